namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>One committed song as decoded: format, length, levels and an energy envelope of 220-sample frames.</summary>
public sealed record ShippedSong(int Id, int SampleRate, int Channels, double Seconds, double PeakDb, double RmsDb, double Lufs, double MeanLeft, double MeanRight, long Bytes, double[] Envelope)
{
    public const int FrameSamples = 220;

    public double FrameSeconds => (double)FrameSamples / SampleRate;

    /// <summary>Mean power over a span of the song, from the envelope.</summary>
    public double Power(double from, double to)
    {
        var a = Math.Max(0, (int)(from / FrameSeconds));
        var b = Math.Min(Envelope.Length, (int)(to / FrameSeconds));
        if (b <= a)
        {
            return 0;
        }

        double sum = 0;
        for (var i = a; i < b; i++)
        {
            sum += Envelope[i];
        }

        return sum / (b - a);
    }
}
