namespace Rollbeat.Analysis;

/// <summary>
/// The beat period through the song, allowed to drift: the onset envelope's autocorrelation in
/// windows of eight seconds, one a second, read at periods spaced evenly in tempo (between whole
/// frames by interpolation), each weighted by how likely a tempo is and helped by its own double;
/// then the path of periods through the windows that is strongest with the least change (Viterbi),
/// spread to every frame.
/// </summary>
internal static class TempoTracker
{
    public const int Window = 800;
    public const int Hop = 100;

    // Beat periods in frames: 240 down to 40 beats a minute.
    public const double MinLag = 25;
    public const double MaxLag = 150;

    // Periods a half per cent apart; a window's period moves at most this many steps from the last.
    private const double Step = 0.005;
    private const int Reach = 20;

    // Tempos near 130 beats a minute are the likeliest; a period's double adds half its strength.
    private const double PriorBpm = 130;
    private const double PriorOctaves = 0.6;
    private const double Harmonic = 0.5;
    private const double ChangeCost = 40;

    /// <summary>The period (frames per beat) at every frame, and how clearly a pulse was heard between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static (double[] Period, double Pulse) Track(float[] onset, int from, int to)
    {
        var span = Math.Max(1, to - from);
        var count = Math.Max(1, (int)Math.Ceiling(span / (double)Hop));
        var states = (int)Math.Floor(Math.Log(MaxLag / MinLag) / Step) + 1;
        var lags = new double[states];
        var weight = new double[states];
        for (var l = 0; l < states; l++)
        {
            lags[l] = MinLag * Math.Exp(l * Step);
            var bpm = 60.0 * MelFrames.FramesPerSecond / lags[l];
            var oct = Math.Log2(bpm / PriorBpm) / PriorOctaves;
            weight[l] = Math.Exp(-0.5 * oct * oct);
        }

        // A little smoothing, so a period between two whole frames is seen as strongly as one on a frame.
        var smooth = new float[onset.Length];
        for (var t = 0; t < onset.Length; t++)
        {
            float At(int k) => onset[Math.Clamp(k, 0, onset.Length - 1)];
            smooth[t] = (At(t - 2) + At(t + 2) + (4 * (At(t - 1) + At(t + 1))) + (6 * At(t))) / 16f;
        }

        var acf = new double[(int)(2 * MaxLag) + 3];
        var salience = new double[count][];
        var peaks = new double[count];
        for (var w = 0; w < count; w++)
        {
            var centre = from + (w * Hop) + (Hop / 2);
            var lo = Math.Max(from, centre - (Window / 2));
            var hi = Math.Min(to, centre + (Window / 2));
            Autocorrelate(smooth, lo, hi, acf);
            var s = new double[states];
            var best = 0.0;
            var top = 0.0;
            for (var l = 0; l < states; l++)
            {
                var at = Read(acf, lags[l]);
                s[l] = Math.Max(0, at + (Harmonic * Read(acf, 2 * lags[l]))) * weight[l];
                best = Math.Max(best, at);
                top = Math.Max(top, s[l]);
            }

            // Each window counts the same, however loud: its salience over its own best.
            if (top > 0)
            {
                for (var l = 0; l < states; l++)
                {
                    s[l] /= top;
                }
            }

            salience[w] = s;
            peaks[w] = best;
        }

        var path = Viterbi(salience, lags);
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
        return (period, sorted[sorted.Length / 2]);
    }

    private static double Read(double[] acf, double lag)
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
    private static void Autocorrelate(float[] onset, int lo, int hi, double[] acf)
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
        double zero = 0;
        for (var t = lo; t < hi; t++)
        {
            var d = onset[t] - mean;
            zero += d * d;
        }

        if (zero < 1e-12)
        {
            return;
        }

        for (var lag = 1; lag < acf.Length && lag < n; lag++)
        {
            double sum = 0;
            for (var t = lo; t + lag < hi; t++)
            {
                sum += (onset[t] - mean) * (onset[t + lag] - mean);
            }

            // Unbiased, so that long lags are not starved by the shorter overlap.
            acf[lag] = sum / zero * n / (n - lag);
        }

        acf[0] = 1;
    }

    private static int[] Viterbi(double[][] salience, double[] lags)
    {
        var count = salience.Length;
        var states = lags.Length;
        var score = (double[])salience[0].Clone();
        var next = new double[states];
        var back = new int[count][];
        for (var w = 1; w < count; w++)
        {
            back[w] = new int[states];
            for (var l = 0; l < states; l++)
            {
                var best = double.NegativeInfinity;
                var arg = l;
                for (var p = Math.Max(0, l - Reach); p <= Math.Min(states - 1, l + Reach); p++)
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
        var end = 0;
        for (var l = 1; l < states; l++)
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
