namespace Rollbeat.Engine.Audio;

/// <summary>What the header of a 16-bit PCM WAV file says: format and where the samples lie.</summary>
public readonly record struct WavFormat(int Channels, int SampleRate, int DataOffset, int DataLength)
{
    public long Frames => DataLength / (2L * Channels);

    public double Seconds => Frames / (double)SampleRate;
}
