using Rollbeat.PlayMeasure;

namespace Rollbeat.ContentForge.Tests.PlayMeasure;

/// <summary>The play measure's figures of a song's audio, on made-up signals.</summary>
public class SongSoundTests
{
    private const int Rate = 8000;

    /// <summary>A sine of <paramref name="hz"/> whose level follows <paramref name="levels"/>, one a second.</summary>
    private static SongSound Sine(double hz, params double[] levels)
    {
        var samples = new float[levels.Length * Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(levels[i / Rate] * Math.Sin(2 * Math.PI * hz * i / Rate));
        }

        return SongSound.FromSamples(samples, Rate);
    }

    [Theory]
    [InlineData(100, 0.99, 1.0)]
    [InlineData(2000, 0.0, 0.01)]
    public void TheShareBelow250HzIsTheShareOfEnergyThere(double hz, double low, double high) =>
        Assert.InRange(Sine(hz, 0.5, 0.5, 0.5).ShareBelow(250), low, high);

    [Fact]
    public void TheFormHeardFollowsTheLoudnessAndFoldsShortRuns()
    {
        // Quiet 10 s, loud 10 s, a 2 s dip (too short to count), loud 8 s, quiet 10 s.
        double[] levels = [.. Enumerable.Repeat(0.02, 10), .. Enumerable.Repeat(0.8, 10), .. Enumerable.Repeat(0.2, 2), .. Enumerable.Repeat(0.8, 8), .. Enumerable.Repeat(0.02, 10)];
        Assert.Equal("LHL", Sine(440, levels).Form());
    }

    [Fact]
    public void EnvelopesThatRiseAndFallTogetherCorrelateAndShiftedOnesDoNot()
    {
        double[] a = [.. Enumerable.Repeat(0.1, 10), .. Enumerable.Repeat(0.8, 10), .. Enumerable.Repeat(0.1, 10)];
        double[] late = [.. Enumerable.Repeat(0.1, 20), .. Enumerable.Repeat(0.8, 10)];
        var ea = Sine(440, a).Envelope();
        Assert.Equal(30, ea.Length);
        Assert.Equal(1.0, SongSound.EnvelopeCorrelation(ea, Sine(220, [.. a.Select(v => v / 2), 0.5, 0.5]).Envelope()), 2);
        Assert.True(SongSound.EnvelopeCorrelation(ea, Sine(440, late).Envelope()) < 0);
    }
}
