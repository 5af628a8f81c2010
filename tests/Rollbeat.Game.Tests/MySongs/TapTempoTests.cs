using Rollbeat.Game.MySongs;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>Tempo and phase from a player's taps: robust to a stray, a missed beat and a double tap; nothing from too few or scattered taps.</summary>
public class TapTempoTests
{
    // A steady player's scatter, seeded so each run taps alike.
    private static List<double> Taps(double period, double phase, int count, double jitter, int seed = 7, int from = 3)
    {
        var random = new Random(seed);
        return [.. Enumerable.Range(from, count).Select(i => phase + (i * period) + ((random.NextDouble() - 0.5) * 2 * jitter))];
    }

    public static TheoryData<string, List<double>, double, double> Cases()
    {
        var missed = Taps(0.5, 0.2, 16, 0.01);
        missed.RemoveAt(6);
        var doubled = Taps(0.5, 0.2, 16, 0.01);
        doubled.Insert(5, doubled[4] + 0.06);
        doubled.Sort();
        var stray = Taps(0.5, 0.2, 16, 0.01);
        stray[9] += 0.21;
        return new()
        {
            { "steady at 120 BPM", Taps(0.5, 0.2, 12, 0.01), 0.5, 0.2 },
            { "eight taps are enough", Taps(0.5, 0.2, 8, 0.005), 0.5, 0.2 },
            { "fast: 180 BPM", Taps(1.0 / 3, 0.05, 20, 0.008), 1.0 / 3, 0.05 },
            { "slow: 62 BPM", Taps(60.0 / 62, 0.7, 10, 0.015), 60.0 / 62, 0.7 },
            { "a missed beat", missed, 0.5, 0.2 },
            { "a double tap", doubled, 0.5, 0.2 },
            { "a stray tap", stray, 0.5, 0.2 },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TapsSetTempoAndPhase(string name, List<double> taps, double period, double phase)
    {
        var fit = TapTempo.Estimate(taps);
        Assert.True(fit.HasValue, name);
        Assert.InRange(fit.Value.Period, period - 0.002, period + 0.002);

        // The phase as the first beat of the song: within 10 ms of the tapped grid's.
        var first = phase - (Math.Floor(phase / period) * period);
        Assert.InRange(fit.Value.Phase, first - 0.01, first + 0.01);
        Assert.InRange(fit.Value.Phase, 0, fit.Value.Period);
    }

    [Fact]
    public void TooFewTapsOrTapsOffAnyBeatSetNothing()
    {
        Assert.Null(TapTempo.Estimate(Taps(0.5, 0.2, TapTempo.MinTaps - 1, 0.0)));
        Assert.Null(TapTempo.Estimate([]));

        // Taps at random moments, and taps that lose the beat and find another half-way.
        var random = new Random(3);
        var scattered = new List<double> { 1 };
        for (var i = 0; i < 20; i++)
        {
            scattered.Add(scattered[^1] + 0.3 + (random.NextDouble() * 0.5));
        }

        Assert.Null(TapTempo.Estimate(scattered));
        var lost = Taps(0.5, 0.2, 8, 0.005).Concat(Taps(0.5, 0.45, 8, 0.005, from: 12)).ToList();
        Assert.Null(TapTempo.Estimate(lost));

        // Eight taps of which two are one double tap: seven beats, not enough.
        var seven = Taps(0.5, 0.2, 7, 0.0);
        seven.Add(seven[^1] + 0.05);
        Assert.Null(TapTempo.Estimate(seven));
    }
}
