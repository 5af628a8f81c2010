namespace Rollbeat.Analysis;

/// <summary>
/// Which beat of every bar is its first: bars start where the kick lands hardest and where the
/// harmony changes, so each of the bar's phases is scored by the low bands' onsets and the change
/// of the spectrum across its beats, and the best phase holds for the song.
/// </summary>
internal static class DownbeatFinder
{
    public static List<int> Find(MelFrames s, float[] lowOnset, IReadOnlyList<double> beats, int beatsPerBar)
    {
        var count = beats.Count;
        var result = new List<int>();
        if (count == 0)
        {
            return result;
        }

        var low = new double[count];
        var change = new double[count];
        var before = new double[MelFrames.Bands];
        var after = new double[MelFrames.Bands];
        for (var b = 0; b < count; b++)
        {
            var t = (int)Math.Round(beats[b]);
            var peak = 0f;
            for (var k = Math.Max(0, t - 3); k <= Math.Min(lowOnset.Length - 1, t + 3); k++)
            {
                peak = Math.Max(peak, lowOnset[k]);
            }

            low[b] = peak;
            if (b >= 2 && b + 2 < count)
            {
                s.MeanOver((int)beats[b - 2], (int)beats[b], before);
                s.MeanOver((int)beats[b], (int)beats[b + 2], after);
                change[b] = Distance(before, after);
            }
        }

        Standardise(low);
        Standardise(change);
        var best = 0;
        var bestScore = double.NegativeInfinity;
        for (var phase = 0; phase < beatsPerBar; phase++)
        {
            double sum = 0;
            var k = 0;
            for (var b = phase; b < count; b += beatsPerBar)
            {
                sum += low[b] + change[b];
                k++;
            }

            var score = k > 0 ? sum / k : 0;
            if (score > bestScore)
            {
                bestScore = score;
                best = phase;
            }
        }

        for (var b = best; b < count; b += beatsPerBar)
        {
            result.Add(b);
        }

        return result;
    }

    // One minus the cosine of the two spectra's angle.
    private static double Distance(double[] a, double[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }

        return aa > 0 && bb > 0 ? 1 - (ab / Math.Sqrt(aa * bb)) : 0;
    }

    internal static void Standardise(double[] v)
    {
        if (v.Length == 0)
        {
            return;
        }

        var mean = v.Average();
        var sd = Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / v.Length);
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = sd > 1e-12 ? (v[i] - mean) / sd : 0;
        }
    }
}
