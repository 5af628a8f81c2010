namespace Rollbeat.ContentForge.Audio;

/// <summary>What a decoded Vorbis file measures: format, length, peak, loudness (RMS and integrated LUFS) and the mean of each channel (its DC offset).</summary>
internal sealed record DecodedAudio(int SampleRate, int Channels, double Seconds, double PeakDb, double RmsDb, double Lufs, double MeanLeft, double MeanRight)
{
    /// <summary>The larger of the two channels' offsets from zero.</summary>
    public double DcOffset => Math.Max(Math.Abs(MeanLeft), Math.Abs(MeanRight));
}
