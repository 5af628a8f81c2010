namespace Rollbeat.Analysis;

/// <summary>
/// Beats by dynamic programming over the onset envelope: each frame's best chain of beats ending
/// there, every step between two beats charged by how far it strays from the local period (which
/// may drift), so the chain keeps to strong onsets and to a steady pulse at once.
/// </summary>
internal static class BeatTracker
{
    private const double Tightness = 400;

    /// <summary>Beat frames (with a fraction, from the onset peak) between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static List<double> Track(float[] onset, double[] period, int from, int to)
    {
        var n = to - from;
        if (n <= 2)
        {
            return [];
        }

        var score = new double[n];
        var back = new int[n];
        for (var i = 0; i < n; i++)
        {
            var t = from + i;
            var p = period[t];
            var lo = i - (int)Math.Round(2 * p);
            var hi = i - (int)Math.Round(p / 2);
            var best = 0.0;
            var arg = -1;
            for (var j = Math.Max(0, lo); j <= hi; j++)
            {
                var r = Math.Log((i - j) / p);
                var v = score[j] - (Tightness * r * r);
                if (arg < 0 || v > best)
                {
                    best = v;
                    arg = j;
                }
            }

            // A chain may start only within its first two periods; later, skipping is paid for.
            if (arg >= 0 && (best > 0 || lo > 0))
            {
                score[i] = onset[t] + best;
                back[i] = arg;
            }
            else
            {
                score[i] = onset[t];
                back[i] = -1;
            }
        }

        // The last beat: the best-scoring frame within the final period.
        var lastPeriod = period[to - 1];
        var end = Math.Max(0, n - (int)Math.Round(lastPeriod));
        for (var i = end + 1; i < n; i++)
        {
            if (score[i] > score[end])
            {
                end = i;
            }
        }

        var frames = new List<int>();
        for (var i = end; i >= 0; i = back[i])
        {
            frames.Add(from + i);
        }

        frames.Reverse();
        var beats = new List<double>(frames.Count);
        foreach (var t in frames)
        {
            beats.Add(Peak(onset, t));
        }

        return beats;
    }

    // The onset peak's own position near a beat frame, between frames.
    private static double Peak(float[] o, int t)
    {
        if (t <= 0 || t >= o.Length - 1)
        {
            return t;
        }

        var a = o[t - 1];
        var b = o[t];
        var c = o[t + 1];
        if (b < a || b < c)
        {
            return t;
        }

        var d = a - (2 * b) + c;
        return d < 0 ? t + Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5) : t;
    }
}
