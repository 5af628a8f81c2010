using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>The limiter and loudness control that every song passes through.</summary>
public sealed class MasteringTests
{
    private const double Ceiling = -1.8;

    /// <summary>Signals that a limiter tends to get wrong: peaks at the very edges, dense peaks, steady overload.</summary>
    public static TheoryData<string> Signals => ["spike in silence", "spike on first sample", "spike on last sample", "dense spikes", "loud sine"];

    [Theory]
    [MemberData(nameof(Signals))]
    public void LimiterKeepsEverySampleUnderTheCeiling(string signal)
    {
        var buf = Make(signal);
        Mastering.Limit(buf, Ceiling);
        Assert.True(Mastering.PeakDb(buf.L, buf.R) <= Ceiling + 1e-4, $"peak {Mastering.PeakDb(buf.L, buf.R):F3} dBFS");
    }

    [Fact]
    public void LimiterLeavesQuietMaterialAwayFromAPeakAlone()
    {
        var buf = Sine(44100, 0.1);
        buf.L[30000] = 1.5f;
        var before = buf.L[5000];
        Mastering.Limit(buf, Ceiling);
        Assert.Equal(before, buf.L[5000]);
        Assert.Equal(-1.8, Mastering.PeakDb(buf.L, buf.R), 0.01);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.9)]
    public void MasterReachesTheTargetLoudnessUnderTheCeiling(double amplitude)
    {
        // A kick-like pattern: short loud bursts over a quiet bed, so limiting takes loudness away.
        var buf = Sine(44100 * 3, amplitude * 0.1);
        for (var beat = 0; beat < 6; beat++)
        {
            for (var i = 0; i < 2000; i++)
            {
                buf.L[(beat * 22050) + i] += (float)(amplitude * Math.Sin(i * 0.02));
                buf.R[(beat * 22050) + i] += (float)(amplitude * Math.Sin(i * 0.02));
            }
        }

        Mastering.Master(buf, -16.0, Ceiling);
        Assert.Equal(-16.0, Loudness.IntegratedLufs(buf.L, buf.R, 44100), 0.15);
        Assert.True(Mastering.PeakDb(buf.L, buf.R) <= Ceiling + 1e-4);
    }

    [Theory]
    [InlineData(997, -20, 1.0, -20.0)]
    [InlineData(997, -20, 0.0, -23.01)] // one channel alone is 3 dB quieter
    [InlineData(100, -20, 1.0, -21.82)] // the lows count for less
    [InlineData(10000, -20, 1.0, -16.65)] // the highs for more
    public void Loudness_is_measured_the_broadcast_way(double hz, double db, double rightShare, double lufs)
    {
        var buf = new StereoBuffer(44100 * 5);
        var a = Math.Pow(10, db / 20);
        for (var i = 0; i < buf.Length; i++)
        {
            var v = (float)(a * Math.Sin(2 * Math.PI * hz * i / 44100.0));
            (buf.L[i], buf.R[i]) = (v, (float)(v * rightShare));
        }

        Assert.Equal(lufs, Loudness.IntegratedLufs(buf.L, buf.R, 44100), 0.02);

        // Silence does not count toward loudness: two seconds of it leave the measure where it was,
        // but for the few blocks that straddle the end of the tone.
        var padded = new StereoBuffer(buf.Length + (44100 * 2));
        Array.Copy(buf.L, padded.L, buf.Length);
        Array.Copy(buf.R, padded.R, buf.Length);
        Assert.Equal(lufs, Loudness.IntegratedLufs(padded.L, padded.R, 44100), 0.2);
    }

    [Fact]
    public void MasteringTakesOutADcOffsetAndKeepsTheSound()
    {
        var buf = Sine(44100 * 4, 0.3);
        for (var i = 0; i < buf.Length; i++)
        {
            buf.L[i] += 0.05f;
            buf.R[i] -= 0.03f;
        }

        Mastering.RemoveDc(buf);
        var tail = buf.L.Skip(44100).ToArray();
        Assert.InRange(tail.Average(v => (double)v), -1e-3, 1e-3);
        Assert.InRange(buf.R.Skip(44100).Average(v => (double)v), -1e-3, 1e-3);

        // The 220 Hz tone passes as it was.
        Assert.Equal(0.3, tail.Max(), 0.01);
    }

    private static StereoBuffer Make(string signal)
    {
        var buf = new StereoBuffer(4410);
        switch (signal)
        {
            case "spike in silence":
                buf.L[2000] = 1.0f;
                break;
            case "spike on first sample":
                buf.R[0] = -2.0f;
                break;
            case "spike on last sample":
                buf.L[^1] = 3.0f;
                break;
            case "dense spikes":
                for (var i = 0; i < buf.Length; i += 37)
                {
                    buf.L[i] = 1.2f + (i % 5 * 0.3f);
                    buf.R[i + 1 < buf.Length ? i + 1 : i] = -1.1f;
                }

                break;
            default:
                buf = Sine(4410, 2.0);
                break;
        }

        return buf;
    }

    private static StereoBuffer Sine(int length, double amplitude)
    {
        var buf = new StereoBuffer(length);
        for (var i = 0; i < length; i++)
        {
            buf.L[i] = buf.R[i] = (float)(amplitude * Math.Sin(2 * Math.PI * 220 * i / 44100.0));
        }

        return buf;
    }
}
