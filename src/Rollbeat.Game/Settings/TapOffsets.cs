namespace Rollbeat.Game.Settings;

/// <summary>
/// The arithmetic of a tap-along calibration: each tap against its nearest beat, and a robust
/// middle of those offsets. A median, not a mean, so that a stray tap (a double tap, a missed
/// beat) does not move it; the taps far from that median are then left out and the median of the
/// rest is the answer, with their scatter as the spread.
/// </summary>
public static class TapOffsets
{
    /// <summary>Scales a median absolute deviation to a standard deviation for normal scatter.</summary>
    public const double MadToSigma = 1.4826;

    /// <summary>A tap this many spreads from the median is stray.</summary>
    public const double StrayBeyond = 3.0;

    /// <summary>Never call a tap stray closer than this (seconds): very steady taps have a tiny spread.</summary>
    public const double StrayFloor = 0.02;

    /// <summary>
    /// The tap at <paramref name="time"/> against the nearest beat of a grid that starts at
    /// <paramref name="firstBeat"/> with <paramref name="interval"/> seconds between beats: from
    /// minus half an interval (early) to plus half (late).
    /// </summary>
    public static double FromNearestBeat(double time, double firstBeat, double interval)
    {
        if (interval <= 0 || !double.IsFinite(time))
        {
            return 0;
        }

        var phase = (time - firstBeat) / interval;
        return (phase - Math.Floor(phase + 0.5)) * interval;
    }

    public static TapEstimate Estimate(IReadOnlyList<double> offsets)
    {
        ArgumentNullException.ThrowIfNull(offsets);
        if (offsets.Count == 0)
        {
            return TapEstimate.None;
        }

        var all = new double[offsets.Count];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = offsets[i];
        }

        var first = Median(all);
        var reach = Math.Max(StrayFloor, StrayBeyond * Sigma(all, first));
        var kept = new List<double>(all.Length);
        foreach (var x in all)
        {
            if (Math.Abs(x - first) <= reach)
            {
                kept.Add(x);
            }
        }

        var used = kept.ToArray();
        var middle = Median(used);
        return new TapEstimate(middle, Sigma(used, middle), used.Length, all.Length - used.Length);
    }

    private static double Sigma(double[] values, double middle)
    {
        var deviations = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            deviations[i] = Math.Abs(values[i] - middle);
        }

        return MadToSigma * Median(deviations);
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
