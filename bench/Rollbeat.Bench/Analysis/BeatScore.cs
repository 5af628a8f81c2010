namespace Rollbeat.Bench.Analysis;

/// <summary>Scores of found beats against true ones: the F-measure within a window, each true beat matched at most once.</summary>
public static class BeatScore
{
    public static double FMeasure(IReadOnlyList<double> found, IReadOnlyList<double> truth, double window = 0.070)
    {
        if (found.Count == 0 || truth.Count == 0)
        {
            return 0;
        }

        var used = new bool[truth.Count];
        var hits = 0;
        var j = 0;
        foreach (var t in found)
        {
            while (j < truth.Count && truth[j] < t - window)
            {
                j++;
            }

            for (var k = j; k < truth.Count && truth[k] <= t + window; k++)
            {
                if (!used[k])
                {
                    used[k] = true;
                    hits++;
                    break;
                }
            }
        }

        var p = hits / (double)found.Count;
        var r = hits / (double)truth.Count;
        return p + r > 0 ? 2 * p * r / (p + r) : 0;
    }

    /// <summary>The median of found-minus-true over the beats that matched: a steady lead or lag.</summary>
    public static double MedianOffset(IReadOnlyList<double> found, IReadOnlyList<double> truth, double window = 0.070)
    {
        var offsets = new List<double>();
        foreach (var t in found)
        {
            var nearest = truth.MinBy(x => Math.Abs(x - t));
            if (Math.Abs(nearest - t) <= window)
            {
                offsets.Add(t - nearest);
            }
        }

        offsets.Sort();
        return offsets.Count > 0 ? offsets[offsets.Count / 2] : double.NaN;
    }
}
