namespace Rollbeat.Analysis;

/// <summary>
/// Checks the level the beats were found at against what lands on them, as a listener would.
/// <list type="bullet">
/// <item>A fast level whose kick and bass land on every other beat and on nothing between, and
/// whose other beats hold little but hats, is the eighth notes of a beat twice as long: a listener
/// taps the kick, not the hats. (A fast two-beat keeps its level: its snare fills the beats the
/// kick leaves.)</item>
/// <item>Beats whose harmony changes every third of them, where a pulse one and a half of them
/// long lands as strongly as they do, are the quarter notes of a bar of 6/8: its beat is the
/// dotted quarter.</item>
/// <item>A slow level whose half-beats land strongly while the beat is also split in three (hits
/// a third, two thirds or five sixths in: the swung eighths and triplets of beats half as long) is
/// every other beat of fast swing: a beat split both ways is two beats. So is one struck a third
/// or five sixths in but hardly two thirds in, as the swung eighths of beats half as long fall,
/// where its own swung eighth would fall at two thirds.</item>
/// <item>Beats whose snare band lands more strongly half-way between them than on them, while the
/// drums as a whole land there about as strongly, are half a beat off: the snare marks the
/// beat.</item>
/// </list>
/// </summary>
internal static class BeatLevelCheck
{
    // Only a fast level is put to this: a slower song's kick on one and three is its own beat.
    private const double MinBpm = 150;

    // The kick and bass on the weaker beats, against the stronger: next to nothing.
    private const double LowShare = 0.1;

    // And between the beats: next to nothing either (a bass line on the off-beats is a groove of its own).
    private const double LowBetween = 0.2;

    // The snare's band on the weaker beats, against the stronger: clearly less (hats reach into it).
    private const double MidShare = 0.6;

    // The harmony's change at every third beat, over its spread: clearly there (a waltz's is as clear,
    // but its half-beats are empty).
    private const double ThreeBar = 0.8;

    // The onsets on a pulse 3/2 of the beat long, against those on the beat: as many.
    private const double DottedShare = 0.95;

    // Only a slow level is put to that: its double stays a tempo a listener taps.
    private const double MaxSwingBpm = 112;

    // The half-beat against the beat, and the strongest third of the beat against the beat.
    private const double HalfBeat = 0.4;
    private const double SwungHalf = 0.18;

    // A third of the beat counts where it is struck this much more than the sixteenth beside it.
    private const double Clear = 1.5;

    // Between the beats against on them: the snare's band at least as strong, the drums nearly.
    private const double SnareBetween = 0.98;
    private const double DrumsBetween = 0.9;

    /// <summary>Whether the beats (frames) are the eighth notes of beats twice as long.</summary>
    public static bool IsHalfBeat(float[] low, float[] mid, IReadOnlyList<double> beats)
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
        var (midEven, midOdd, _) = Strengths(mid, beats);
        var lowStrong = Math.Max(lowEven, lowOdd);
        var midStrong = Math.Max(midEven, midOdd);
        return lowStrong > 0 && midStrong > 0
            && Math.Min(lowEven, lowOdd) < LowShare * lowStrong
            && lowBetween < LowBetween * (lowEven + lowOdd) / 2
            && Math.Min(midEven, midOdd) < MidShare * midStrong;
    }

    /// <summary>Whether the beats (frames) are every other beat of fast swing.</summary>
    public static bool IsHalfTimeSwing(float[] high, float[] phase, IReadOnlyList<double> beats)
    {
        if (beats.Count < 16 || 60.0 * MelFrames.FramesPerSecond * (beats.Count - 1) / (beats[^1] - beats[0]) > MaxSwingBpm)
        {
            return false;
        }

        double Share(float[] e, double at) => Comb(e, beats, 1, at) / Math.Max(1e-9, Comb(e, beats, 1, 0));

        // A third of the beat struck, and clearly more than the sixteenth beside it (a sixteenth
        // groove's hits spill a frame or two toward the thirds).
        double Third(float[] e, double at, double sixteenth)
        {
            var v = Share(e, at);
            return v > Clear * Share(e, sixteenth) ? v : 0;
        }

        double Thirds(float[] e, params double[] at) => at.Max(a => Third(e, a, a < 0.5 ? 0.25 : 0.75));
        var half = Math.Max(Share(phase, 0.5), Share(high, 0.5));
        var swung = Math.Max(Thirds(phase, 1 / 3.0, 2 / 3.0, 5 / 6.0), Thirds(high, 1 / 3.0, 2 / 3.0, 5 / 6.0));
        var early = Thirds(phase, 1 / 3.0, 5 / 6.0);
        return (half >= HalfBeat && swung >= SwungHalf) || (early >= SwungHalf && Share(phase, 2 / 3.0) < early / 2);
    }

    /// <summary>Whether the beats (frames) lie half a beat off the snare's.</summary>
    public static bool IsOffBeat(float[] mid, float[] phase, IReadOnlyList<double> beats)
    {
        if (beats.Count < 16)
        {
            return false;
        }

        var (midEven, midOdd, midBetween) = Strengths(mid, beats);
        var (drumEven, drumOdd, drumBetween) = Strengths(phase, beats);
        var midOn = (midEven + midOdd) / 2;
        var drumOn = (drumEven + drumOdd) / 2;
        return midOn > 0 && drumOn > 0 && midBetween >= SnareBetween * midOn && drumBetween >= DrumsBetween * drumOn;
    }

    /// <summary>The beats half a beat later: each half-way to the next, the last as far past it, each at its onset peak.</summary>
    public static List<double> HalfLater(float[] phase, IReadOnlyList<double> beats, int to)
    {
        var later = new List<double>(beats.Count);
        for (var i = 0; i < beats.Count; i++)
        {
            var gap = i + 1 < beats.Count ? beats[i + 1] - beats[i] : beats[i] - beats[i - 1];
            var at = beats[i] + (gap / 2);
            if (at < to - 1)
            {
                later.Add(BeatTracker.Peak(phase, (int)Math.Round(at)));
            }
        }

        return later;
    }

    /// <summary>Whether the beats (frames) are the quarter notes of a bar of 6/8, whose beat is 3/2 of theirs.</summary>
    public static bool IsCompound(MelFrames s, float[] phase, IReadOnlyList<double> beats)
    {
        if (beats.Count < 24)
        {
            return false;
        }

        var onBeats = Comb(phase, beats, 1, 0);
        var dotted = Math.Max(Comb(phase, beats, 1.5, 0), Math.Max(Comb(phase, beats, 1.5, 0.5), Comb(phase, beats, 1.5, 1)));
        return onBeats > 0 && dotted >= DottedShare * onBeats && HarmonyEvery(s, beats, 3) > ThreeBar;
    }

    // The mean peak of the envelope on a grid of beats (counted from the found ones, between them
    // by their spacing) every `step` beats from `offset`.
    private static double Comb(float[] e, IReadOnlyList<double> beats, double step, double offset)
    {
        double sum = 0;
        var n = 0;
        for (var p = offset; p < beats.Count - 1; p += step)
        {
            var i = (int)p;
            sum += Peak(e, beats[i] + ((p - i) * (beats[i + 1] - beats[i])));
            n++;
        }

        return n > 0 ? sum / n : 0;
    }

    // How the spectrum below the cymbals changes across a beat, from the beat before to the one after,
    // on every k-th beat at its best phase, in spreads above the mean change.
    internal static double HarmonyEvery(MelFrames s, IReadOnlyList<double> beats, int k)
    {
        const int bands = 28;
        var n = beats.Count;
        var change = new double[n];
        var before = new double[bands];
        var after = new double[bands];
        for (var i = 1; i + 1 < n; i++)
        {
            s.MeanOver((int)beats[i - 1], (int)beats[i], before);
            s.MeanOver((int)beats[i], (int)beats[i + 1], after);
            double ab = 0, aa = 0, bb = 0;
            for (var b = 0; b < bands; b++)
            {
                ab += before[b] * after[b];
                aa += before[b] * before[b];
                bb += after[b] * after[b];
            }

            change[i] = aa > 0 && bb > 0 ? 1 - (ab / Math.Sqrt(aa * bb)) : 0;
        }

        var inner = change.AsSpan(1, n - 2).ToArray();
        var mean = inner.Average();
        var spread = Math.Sqrt(inner.Sum(x => (x - mean) * (x - mean)) / inner.Length);
        if (spread < 1e-12)
        {
            return 0;
        }

        var best = double.NegativeInfinity;
        for (var phase = 0; phase < k; phase++)
        {
            double sum = 0;
            var m = 0;
            for (var i = 1 + phase; i + 1 < n; i += k)
            {
                sum += change[i];
                m++;
            }

            best = Math.Max(best, ((sum / m) - mean) / spread);
        }

        return best;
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
