namespace Rollbeat;

/// <summary>
/// What a WAV file's chunks say: its sample format (the extensible header's sub-format where it has
/// one), channels, rate and bits, and where its samples lie. <see cref="DataCut"/> tells a "data"
/// chunk that declared more than the file holds, cut to what is there.
/// </summary>
internal readonly record struct WavLayout(int Format, int Channels, int SampleRate, int Bits, long DataStart, long DataLength, bool DataCut)
{
    public bool IsPcm => Format == WavFile.FormatPcm;

    public bool IsFloat => Format == WavFile.FormatFloat;
}
