namespace Rollbeat.Analysis;

/// <summary>
/// Beats and tempo decided together over the whole song by a bar-pointer style hidden Markov
/// model decoded with Viterbi: a state is a period (whole frames) and how far into the beat the
/// song is; the pointer moves one frame a frame, and only as it passes a beat may the period move
/// to a neighbour, at a cost that grows with the change. A beat earns what the phase envelope
/// holds there (kick and snare counted above the densest part) less a fixed charge, and what the
/// tempo tracker heard at that period there; so the phase cannot slip where the music keeps it, and
/// the tempo follows where the music changes it.
/// </summary>
internal static class BeatTracker
{
    // The charge of a beat, in spreads of the phase envelope: beats on weak frames cost the chain.
    private const double BeatCharge = 0.6;

    // How much the windowed tempo salience counts at each beat.
    private const double TempoWeight = 1.0;

    // Cost of a period change at a beat, per unit of relative change.
    private const double ChangeCost = 100;

    // Periods this much beyond the tracker's path stay open to the model.
    private const double Margin = 1.1;

    /// <summary>Beat frames (with a fraction, from the onset peak) between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static List<double> Track(float[] phase, TempoPath tempo, int from, int to)
    {
        var n = to - from;
        if (n <= 2)
        {
            return [];
        }

        double lo = double.MaxValue, hi = 0;
        for (var t = from; t < to; t++)
        {
            lo = Math.Min(lo, tempo.Period[t]);
            hi = Math.Max(hi, tempo.Period[t]);
        }

        var pMin = Math.Max(8, (int)Math.Floor(lo / Margin));
        var pMax = Math.Max(pMin, (int)Math.Ceiling(hi * Margin));
        var k = pMax - pMin + 1;
        var buffers = new double[k][];
        for (var i = 0; i < k; i++)
        {
            buffers[i] = new double[pMin + i];
        }

        // Per period, the salience term at each window: read once, not per frame.
        var windows = tempo.Salience.Length;
        var term = new double[windows, k];
        for (var w = 0; w < windows; w++)
        {
            for (var i = 0; i < k; i++)
            {
                term[w, i] = TempoWeight * Math.Log(0.05 + tempo.SalienceAt(tempo.From + (w * TempoTracker.Hop), pMin + i));
            }
        }

        var reach = new int[k];
        for (var i = 0; i < k; i++)
        {
            reach[i] = Math.Max(1, (int)Math.Round(0.05 * (pMin + i)));
        }

        var back = new short[n * k];
        var wrapping = new double[k];
        for (var t = from; t < to; t++)
        {
            var w = Math.Clamp((t - tempo.From) / TempoTracker.Hop, 0, windows - 1);
            for (var i = 0; i < k; i++)
            {
                wrapping[i] = buffers[i][t % (pMin + i)];
            }

            var gain = phase[t] - BeatCharge;
            var row = (t - from) * k;
            for (var i = 0; i < k; i++)
            {
                var best = double.NegativeInfinity;
                var arg = i;
                var p = pMin + i;
                for (var j = Math.Max(0, i - reach[i]); j <= Math.Min(k - 1, i + reach[i]); j++)
                {
                    var v = wrapping[j] - (ChangeCost * Math.Abs(((pMin + j) / (double)p) - 1));
                    if (v > best)
                    {
                        best = v;
                        arg = j;
                    }
                }

                buffers[i][t % p] = best + gain + term[w, i];
                back[row + i] = (short)arg;
            }
        }

        // The best state at the end: its period and the frame of its last beat.
        var last = to - 1;
        var bi = 0;
        var bslot = 0;
        var bestEnd = double.NegativeInfinity;
        for (var i = 0; i < k; i++)
        {
            var b = buffers[i];
            for (var s = 0; s < b.Length; s++)
            {
                if (b[s] > bestEnd)
                {
                    bestEnd = b[s];
                    bi = i;
                    bslot = s;
                }
            }
        }

        var pEnd = pMin + bi;
        var phi = ((last - bslot) % pEnd + pEnd) % pEnd;
        var beat = last - phi;
        var frames = new List<int>();
        var cur = bi;
        while (beat >= from)
        {
            frames.Add(beat);
            var prev = back[((beat - from) * k) + cur];
            beat -= pMin + prev;
            cur = prev;
        }

        frames.Reverse();
        var beats = new List<double>(frames.Count);
        foreach (var t in frames)
        {
            beats.Add(Peak(phase, t));
        }

        return beats;
    }

    // The onset peak's own position near a beat frame (within two frames), between frames.
    internal static double Peak(float[] o, int t)
    {
        var m = t;
        for (var j = Math.Max(1, t - 2); j <= Math.Min(o.Length - 2, t + 2); j++)
        {
            if (o[j] > o[m] * 1.05f)
            {
                m = j;
            }
        }

        if (m <= 0 || m >= o.Length - 1)
        {
            return m;
        }

        var a = o[m - 1];
        var b = o[m];
        var c = o[m + 1];
        if (b < a || b < c)
        {
            return m;
        }

        var d = a - (2 * b) + c;
        return d < 0 ? m + Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5) : m;
    }
}
