namespace Rollbeat.Analysis;

/// <summary>
/// Checks the level the beats were found at against what lands on them. A fast level whose kick
/// and bass land on every other beat and on nothing between, and whose other beats hold little
/// but hats, is the eighth notes of a beat twice as long: a listener taps the kick, not the hats.
/// (A fast two-beat keeps its level: its snare fills the beats the kick leaves.)
/// </summary>
internal static class BeatLevelCheck
{
    // Only a fast level is put to this: a slower song's kick on one and three is its own beat.
    private const double MinBpm = 150;

    // The kick and bass on the weaker beats, against the stronger: next to nothing.
    private const double LowShare = 0.1;

    // And between the beats: next to nothing either (a bass line on the off-beats is a groove of its own).
    private const double LowBetween = 0.2;

    // The whole drum kit on the weaker beats, against the stronger: clearly less.
    private const double DrumShare = 0.3;

    /// <summary>Whether the beats (frames) are the eighth notes of beats twice as long.</summary>
    public static bool IsHalfBeat(float[] low, float[] phase, IReadOnlyList<double> beats)
    {
        if (beats.Count < 16)
        {
            return false;
        }

        var bpm = 60.0 * MelFrames.FramesPerSecond * (beats.Count - 1) / (beats[^1] - beats[0]);
        if (bpm < MinBpm)
        {
            return false;
        }

        var (lowEven, lowOdd, lowBetween) = Strengths(low, beats);
        var (drumEven, drumOdd, _) = Strengths(phase, beats);
        var lowStrong = Math.Max(lowEven, lowOdd);
        var drumStrong = Math.Max(drumEven, drumOdd);
        return lowStrong > 0 && drumStrong > 0
            && Math.Min(lowEven, lowOdd) < LowShare * lowStrong
            && lowBetween < LowBetween * (lowEven + lowOdd) / 2
            && Math.Min(drumEven, drumOdd) < DrumShare * drumStrong;
    }

    // The envelope's mean peak on even beats, on odd beats, and half-way between beats.
    private static (double Even, double Odd, double Between) Strengths(float[] e, IReadOnlyList<double> beats)
    {
        double even = 0, odd = 0, between = 0;
        int ne = 0, no = 0, nb = 0;
        for (var i = 0; i < beats.Count; i++)
        {
            if (i % 2 == 0)
            {
                even += Peak(e, beats[i]);
                ne++;
            }
            else
            {
                odd += Peak(e, beats[i]);
                no++;
            }

            if (i + 1 < beats.Count)
            {
                between += Peak(e, (beats[i] + beats[i + 1]) / 2);
                nb++;
            }
        }

        return (even / Math.Max(1, ne), odd / Math.Max(1, no), between / Math.Max(1, nb));
    }

    // The envelope's highest value within two frames of a time.
    private static double Peak(float[] e, double at)
    {
        var c = (int)Math.Round(at);
        var m = 0f;
        for (var k = Math.Max(0, c - 2); k <= Math.Min(e.Length - 1, c + 2); k++)
        {
            m = Math.Max(m, e[k]);
        }

        return m;
    }
}
