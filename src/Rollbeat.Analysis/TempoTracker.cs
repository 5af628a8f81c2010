namespace Rollbeat.Analysis;

/// <summary>
/// The beat period through the song. First the metrical level a listener taps, for the song as a
/// whole: each candidate period is scored by how the onsets repeat at it and at twice it (summed
/// over windows of eight seconds, so a tempo that drifts still adds up), under a
/// prior over tempi fitted to listeners' tapping, checked against the bar it would make (three
/// or four of it), and given up for its double (or the level 3/2 as long) where its own pulse is
/// missing or far weaker. Then, within that level, the period as it drifts:
/// the onsets' autocorrelation in windows of eight seconds, one a second, and the path of periods
/// through them that is strongest with the least change (Viterbi), spread to every frame.
/// </summary>
internal static class TempoTracker
{
    public const int Window = 800;
    public const int Hop = 100;

    // Beat periods in frames: 240 down to 40 beats a minute.
    public const double MinLag = 25;
    public const double MaxLag = 150;

    // Periods a half per cent apart; a window's period moves at most this many steps from the last.
    public const double Step = 0.005;
    private const int Reach = 20;

    // Listeners' tapped tempi gather near 130 beats a minute, thinning out over about an octave,
    // more slowly above it than below: a fast song's own beat is tapped up to 200 and more, where
    // a slow song's pulse at twice its tempo rarely is.
    private const double PriorBpm = 130;
    private const double PriorOctaves = 0.6;
    private const double PriorOctavesAbove = 0.8;
    private const double Harmonic = 0.5;
    private const double ChangeCost = 40;

    // A level whose onsets barely repeat at it in any band (kick and bass, the drums, the whole
    // spectrum) is no beat a listener taps: it won on its double's repeat alone, and gives way to
    // that double where the double repeats clearly.
    private const double OwnPulse = 0.2;

    // That double is no slower than this (frames; 55 beats a minute): a slower beat is tapped
    // twice in it.
    private const double SlowestLevel = 60.0 * MelFrames.FramesPerSecond / 55;
    private const double DoublePulse = 0.5;

    // Likewise a level whose pulse is under half that of the one 3/2 as long: in 6/8, or a slow
    // song in triplets or swung, the off-beats repeat at 2/3 of the beat and the prior pulls there.
    private const double SlowerShare = 0.5;

    // A pulse 2/3 as long wins where its beat repeats at least half as strongly and its bar clearly more.
    private const double FasterBeat = 0.5;
    private const double FasterBar = 0.05;

    // Only a fast song's bar is heard that way; in a slow one a swung or triplet off-beat repeats at
    // 2/3 of the beat too, and is no beat.
    private const double FasterMinBpm = 150;

    // Where an even stream of notes fills the bar, a pulse of three of them repeats about as well as
    // the beat of four; the drums tell them apart at the half bar and the bar (two and four beats),
    // which only the true beat's grid holds. The beat 4/3 as long wins where its own repeat is nearly
    // as strong and those two together clearly stronger.
    private const double LongerBeat = 0.9;
    private const double LongerBar = 0.2;

    // Within the chosen level, the tempo may wander this far either way (a song that speeds up by
    // a third stays in reach; a pulse of three sixteenths, 4/3 of the beat, does not).
    public const double Band = 1.3;

    /// <summary>The period (frames per beat) at every frame, how clearly a pulse was heard, and each window's salience per period.</summary>
    /// <param name="bands">Envelopes of parts of the spectrum (kick and bass, the drums) the chosen level's own pulse is also heard in.</param>
    public static TempoPath Track(float[] onset, int from, int to, params float[][] bands) => Track(onset, from, to, null, bands);

    /// <param name="level">The period of the level to follow, where it is already known; null finds it.</param>
    public static TempoPath Track(float[] onset, int from, int to, double? level, params float[][] bands)
    {
        var span = Math.Max(1, to - from);
        var count = Math.Max(1, (int)Math.Ceiling(span / (double)Hop));
        var states = (int)Math.Floor(Math.Log(MaxLag / MinLag) / Step) + 1;
        var lags = new double[states];
        for (var l = 0; l < states; l++)
        {
            lags[l] = MinLag * Math.Exp(l * Step);
        }

        var smooth = Smooth(onset);
        var acf = new double[(int)(2 * MaxLag) + 3];
        var salience = new double[count][];
        var peaks = new double[count];
        var whole = new double[states];
        for (var w = 0; w < count; w++)
        {
            var centre = from + (w * Hop) + (Hop / 2);
            var a = Math.Max(from, centre - (Window / 2));
            var b = Math.Min(to, centre + (Window / 2));
            Autocorrelate(smooth, a, b, acf);
            var s = new double[states];
            var best = 0.0;
            var top = 0.0;
            for (var l = 0; l < states; l++)
            {
                var at = Read(acf, lags[l]);
                best = Math.Max(best, at);
                s[l] = Math.Max(0, at + (Harmonic * Read(acf, 2 * lags[l])));
                top = Math.Max(top, s[l]);
            }

            // Each window counts the same, however loud: its salience over its own best.
            if (top > 0)
            {
                for (var l = 0; l < states; l++)
                {
                    s[l] /= top;
                    whole[l] += s[l];
                }
            }

            salience[w] = s;
            peaks[w] = best;
        }

        var chosen = level ?? Level(whole, smooth, from, to, lags, bands);
        var lo = chosen / Band;
        var hi = chosen * Band;
        foreach (var s in salience)
        {
            for (var l = 0; l < states; l++)
            {
                if (lags[l] < lo || lags[l] > hi)
                {
                    s[l] = 0;
                }
            }
        }

        var path = Viterbi(salience, lags, lo, hi);
        var period = new double[onset.Length];
        for (var t = 0; t < onset.Length; t++)
        {
            var x = (t - from - (Hop / 2)) / (double)Hop;
            if (x <= 0)
            {
                period[t] = lags[path[0]];
            }
            else if (x >= count - 1)
            {
                period[t] = lags[path[count - 1]];
            }
            else
            {
                var i = (int)x;
                var f = x - i;
                period[t] = (lags[path[i]] * (1 - f)) + (lags[path[i + 1]] * f);
            }
        }

        var sorted = peaks.OrderBy(p => p).ToArray();
        return new TempoPath(period, sorted[sorted.Length / 2], salience, lags, from, chosen);
    }

    /// <summary>
    /// The period of the level a listener taps, for the whole song: the strongest repeat of the
    /// onsets at a period and its double under the tempo prior; then, where a pulse two thirds as
    /// long repeats clearly at its own bar (three or four of it) and better than this one's bar, that
    /// pulse: 2/3 of the beat is what a fast song's bar-long accents fall on.
    /// </summary>
    internal static double Level(double[] whole, float[] smooth, int from, int to, double[] lags, params float[][] bands)
    {
        var best = lags[0];
        var bestScore = double.NegativeInfinity;
        for (var l = 0; l < lags.Length; l++)
        {
            if (whole[l] <= 0)
            {
                continue;
            }

            var octaves = Math.Log2(60.0 * MelFrames.FramesPerSecond / lags[l] / PriorBpm);
            var oct = octaves / (octaves > 0 ? PriorOctavesAbove : PriorOctaves);
            var score = Math.Log(whole[l]) - (0.5 * oct * oct);
            if (score > bestScore)
            {
                bestScore = score;
                best = lags[l];
            }
        }

        // The bar is read off the whole song's autocorrelation: it reaches four beats.
        var acf = new double[(int)(4 * MaxLag) + 3];
        Autocorrelate(smooth, from, to, acf);
        var others = new List<double[]>(bands.Length);
        foreach (var b in bands)
        {
            var a = new double[(int)(4 * MaxLag) + 3];
            Autocorrelate(Smooth(b), from, to, a);
            others.Add(a);
        }

        double Own(double l)
        {
            var v = Read(acf, l);
            foreach (var a in others)
            {
                v = Math.Max(v, Read(a, l));
            }

            return v;
        }

        while (2 * best <= SlowestLevel && Own(best) < OwnPulse && Own(2 * best) > DoublePulse)
        {
            best *= 2;
        }

        while (1.5 * best <= MaxLag && Own(best) < SlowerShare * Own(1.5 * best) && Own(1.5 * best) > DoublePulse)
        {
            best *= 1.5;
        }

        double Bar(double l) => Math.Max(Read(acf, 3 * l), Read(acf, 4 * l));
        var faster = best * 2 / 3;
        if (faster >= MinLag && 60.0 * MelFrames.FramesPerSecond / faster >= FasterMinBpm && Read(acf, faster) > FasterBeat * Read(acf, best) && Bar(faster) > Bar(best) + FasterBar)
        {
            best = faster;
        }

        double Drums(double l) => others.Count == 0 ? Read(acf, l) : others.Max(a => Read(a, l));
        double Grid(double l) => Drums(2 * l) + Drums(4 * l);
        var longer = best * 4 / 3;
        if (longer <= MaxLag && Drums(longer) >= LongerBeat * Drums(best) && Grid(longer) > Grid(best) + LongerBar)
        {
            best = longer;
        }

        return best;
    }

    // A little smoothing, so a period between two whole frames is seen as strongly as one on a frame.
    internal static float[] Smooth(float[] onset)
    {
        var smooth = new float[onset.Length];
        for (var t = 0; t < onset.Length; t++)
        {
            float At(int k) => onset[Math.Clamp(k, 0, onset.Length - 1)];
            smooth[t] = (At(t - 2) + At(t + 2) + (4 * (At(t - 1) + At(t + 1))) + (6 * At(t))) / 16f;
        }

        return smooth;
    }

    internal static double Read(double[] acf, double lag)
    {
        var i = (int)lag;
        if (i + 1 >= acf.Length)
        {
            return 0;
        }

        var f = lag - i;
        return (acf[i] * (1 - f)) + (acf[i + 1] * f);
    }

    /// <summary>The autocorrelation of the envelope between two frames, its mean taken away, 1 at lag 0.</summary>
    internal static void Autocorrelate(float[] onset, int lo, int hi, double[] acf)
    {
        Array.Clear(acf);
        var n = hi - lo;
        if (n < 4)
        {
            return;
        }

        double mean = 0;
        for (var t = lo; t < hi; t++)
        {
            mean += onset[t];
        }

        mean /= n;
        var d = new double[n];
        double zero = 0;
        for (var t = 0; t < n; t++)
        {
            d[t] = onset[lo + t] - mean;
            zero += d[t] * d[t];
        }

        if (zero < 1e-12)
        {
            return;
        }

        for (var lag = 1; lag < acf.Length && lag < n; lag++)
        {
            double sum = 0;
            for (var t = 0; t + lag < n; t++)
            {
                sum += d[t] * d[t + lag];
            }

            // Unbiased, so that long lags are not starved by the shorter overlap.
            acf[lag] = sum / zero * n / (n - lag);
        }

        acf[0] = 1;
    }

    private static int[] Viterbi(double[][] salience, double[] lags, double lo, double hi)
    {
        var count = salience.Length;
        var states = lags.Length;
        var first = Array.FindIndex(lags, l => l >= lo);
        var last = Array.FindLastIndex(lags, l => l <= hi);
        if (first < 0 || last < first)
        {
            first = 0;
            last = states - 1;
        }

        var score = (double[])salience[0].Clone();
        var next = new double[states];
        var back = new int[count][];
        for (var w = 1; w < count; w++)
        {
            back[w] = new int[states];
            for (var l = first; l <= last; l++)
            {
                var best = double.NegativeInfinity;
                var arg = l;
                for (var p = Math.Max(first, l - Reach); p <= Math.Min(last, l + Reach); p++)
                {
                    var r = (p - l) * Step / Math.Log(2);
                    var v = score[p] - (ChangeCost * r * r);
                    if (v > best)
                    {
                        best = v;
                        arg = p;
                    }
                }

                next[l] = best + salience[w][l];
                back[w][l] = arg;
            }

            (score, next) = (next, score);
        }

        var path = new int[count];
        var end = first;
        for (var l = first + 1; l <= last; l++)
        {
            if (score[l] > score[end])
            {
                end = l;
            }
        }

        path[count - 1] = end;
        for (var w = count - 1; w > 0; w--)
        {
            path[w - 1] = back[w][path[w]];
        }

        return path;
    }
}
