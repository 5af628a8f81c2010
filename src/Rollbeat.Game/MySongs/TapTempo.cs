namespace Rollbeat.Game.MySongs;

/// <summary>
/// Tempo and phase from taps along a song: each tap given its beat number (a missed beat skips
/// one, a double tap is dropped), then a robust line through them, the median of the pairwise
/// slopes for the period and the median of what is left for the phase, as the offset calibration
/// takes the median of its taps. A stray tap moves neither; taps scattered too wide give nothing.
/// </summary>
public static class TapTempo
{
    /// <summary>Taps needed before they set a beat.</summary>
    public const int MinTaps = 8;

    /// <summary>Taps kept for a fit: the latest ones, so the player may start over by tapping on.</summary>
    public const int MaxTaps = 64;

    /// <summary>Taps scattered wider than this (seconds, as a standard deviation) were not with one beat.</summary>
    public const double MaxSpread = 0.05;

    /// <summary>The slowest and fastest beat a tap-along may set, in seconds between beats (30 to 300 BPM).</summary>
    public const double MinPeriod = 0.2;

    public const double MaxPeriod = 2.0;

    public readonly record struct Fit(double Period, double Phase, double Spread, int Used)
    {
        public double Bpm => 60.0 / Period;
    }

    /// <summary>The beat the taps (song times in seconds, rising) set, or null when there are too few or they are too uneven.</summary>
    public static Fit? Estimate(IReadOnlyList<double> taps)
    {
        ArgumentNullException.ThrowIfNull(taps);
        if (taps.Count < MinTaps)
        {
            return null;
        }

        var gaps = new List<double>();
        for (var i = 1; i < taps.Count; i++)
        {
            gaps.Add(taps[i] - taps[i - 1]);
        }

        var guess = Median(gaps);
        if (!(guess >= MinPeriod * 0.5))
        {
            return null;
        }

        // Beat numbers: a gap of about two beats is a missed tap, one well under a beat a double tap.
        var times = new List<double> { taps[0] };
        var numbers = new List<int> { 0 };
        for (var i = 1; i < taps.Count; i++)
        {
            var step = (int)Math.Round((taps[i] - times[^1]) / guess);
            if (step < 1)
            {
                continue;
            }

            times.Add(taps[i]);
            numbers.Add(numbers[^1] + step);
        }

        if (times.Count < MinTaps)
        {
            return null;
        }

        var slopes = new List<double>();
        for (var i = 0; i < times.Count; i++)
        {
            for (var j = i + 1; j < times.Count; j++)
            {
                slopes.Add((times[j] - times[i]) / (numbers[j] - numbers[i]));
            }
        }

        var period = Median(slopes);
        if (!(period is >= MinPeriod and <= MaxPeriod))
        {
            return null;
        }

        var starts = new List<double>();
        for (var i = 0; i < times.Count; i++)
        {
            starts.Add(times[i] - (period * numbers[i]));
        }

        var phase = Median(starts);
        var deviations = starts.Select(s => Math.Abs(s - phase)).ToList();
        var spread = 1.4826 * Median(deviations);
        var used = deviations.Count(d => d <= Math.Max(0.02, 3 * spread));
        if (spread > MaxSpread || used < MinTaps)
        {
            return null;
        }

        // The phase as the tapped beat nearest the song's start that is not before it.
        var first = phase - (Math.Floor(phase / period) * period);
        return new Fit(period, first, spread, used);
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
