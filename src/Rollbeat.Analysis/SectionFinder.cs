namespace Rollbeat.Analysis;

/// <summary>
/// Where the song changes: each bar's timbre (its mean mel bands) and loudness, the difference
/// between the bars before each bar line and those after (over four bars and over two), the
/// strongest such lines at least four bars apart, each moved to the sharpest step near it. Each
/// section's energy is its loudness against the loudest section's.
/// </summary>
internal static class SectionFinder
{
    private const int Half = 4;
    private const int MinBars = 4;
    private const double RangeDb = 18;
    private const int Reach = 2;


    // A bar line is a boundary when its change is at least this share of the song's biggest.
    private const double Floor = 0.25;

    public static List<AnalysedSection> Find(MelFrames s, IReadOnlyList<double> beatFrames, IReadOnlyList<int> downbeats, double length)
    {
        var bars = new List<(int From, int To)>();
        for (var i = 0; i + 1 < downbeats.Count; i++)
        {
            bars.Add(((int)Math.Round(beatFrames[downbeats[i]]), (int)Math.Round(beatFrames[downbeats[i + 1]])));
        }

        var cuts = new List<int>();
        if (bars.Count >= 2 * MinBars)
        {
            cuts = Boundaries(s, bars);
        }

        var starts = new List<double> { 0 };
        foreach (var bar in cuts)
        {
            starts.Add(bars[bar].From / (double)MelFrames.FramesPerSecond);
        }

        var loud = new double[starts.Count];
        for (var i = 0; i < starts.Count; i++)
        {
            var from = (int)(starts[i] * MelFrames.FramesPerSecond);
            var to = i + 1 < starts.Count ? (int)(starts[i + 1] * MelFrames.FramesPerSecond) : s.Frames;
            loud[i] = Loudness(s, from, to);
        }

        var top = loud.Max();
        var sections = new List<AnalysedSection>();
        for (var i = 0; i < starts.Count; i++)
        {
            var end = i + 1 < starts.Count ? starts[i + 1] : length;
            var energy = Math.Clamp(0.15 + (0.85 * (1 - ((top - loud[i]) / RangeDb))), 0, 1);
            if (end > starts[i])
            {
                sections.Add(new AnalysedSection(starts[i], end, energy));
            }
        }

        return sections;
    }

    // Bars (by index) at which a new section starts.
    private static List<int> Boundaries(MelFrames s, List<(int From, int To)> bars)
    {
        var dims = MelFrames.Bands + 1;
        var features = new double[bars.Count][];
        for (var i = 0; i < bars.Count; i++)
        {
            var f = new double[dims];
            var (from, to) = bars[i];
            to = Math.Max(from + 1, Math.Min(to, s.Frames));
            for (var t = from; t < to; t++)
            {
                var m = s.Frame(t);
                for (var b = 0; b < MelFrames.Bands; b++)
                {
                    f[b] += m[b];
                }
            }

            for (var b = 0; b < MelFrames.Bands; b++)
            {
                f[b] /= to - from;
            }

            f[MelFrames.Bands] = Loudness(s, from, to) / 6.0;
            features[i] = f;
        }

        // Each dimension to unit spread across the song, so no band outweighs the others.
        for (var d = 0; d < dims; d++)
        {
            var column = features.Select(f => f[d]).ToArray();
            DownbeatFinder.Standardise(column);
            for (var i = 0; i < bars.Count; i++)
            {
                features[i][d] = column[i];
            }
        }

        // Two scales of change: the four bars each side, and the two bars each side for sharp edges.
        var novelty = new double[bars.Count];
        var wide = Difference(features, Half);
        var narrow = Difference(features, Half / 2);
        var wideTop = wide.Max();
        var narrowTop = narrow.Max();
        for (var i = 0; i < bars.Count; i++)
        {
            novelty[i] = (wideTop > 0 ? wide[i] / wideTop : 0) + (narrowTop > 0 ? narrow[i] / narrowTop : 0);
        }

        var top = novelty.Max();
        var threshold = Floor * top;
        var order = Enumerable.Range(1, Math.Max(0, bars.Count - 2)).OrderByDescending(i => novelty[i]).ToList();
        var chosen = new List<int>();
        foreach (var i in order)
        {
            if (novelty[i] < threshold || novelty[i] <= 0)
            {
                break;
            }

            var isPeak = novelty[i] >= novelty[i - 1] && novelty[i] >= novelty[i + 1];
            if (isPeak && chosen.All(c => Math.Abs(c - i) >= MinBars))
            {
                chosen.Add(i);
            }
        }

        // A change that grows over bars (a riser into a drop) lands where it is sharpest: the bar
        // line nearby with the biggest step from one bar to the next.
        var step = Difference(features, 1);
        for (var c = 0; c < chosen.Count; c++)
        {
            var i = chosen[c];
            var best = i;
            for (var k = Math.Max(1, i - Reach); k <= Math.Min(bars.Count - 1, i + Reach); k++)
            {
                if (step[k] > step[best])
                {
                    best = k;
                }
            }

            chosen[c] = best;
        }

        chosen.Sort();
        return [.. chosen.Distinct()];
    }

    // At each bar line, how far the mean features of the bars before differ from those after.
    private static double[] Difference(double[][] features, int half)
    {
        var count = features.Length;
        var dims = features[0].Length;
        var result = new double[count];
        for (var i = 1; i < count; i++)
        {
            var lo = Math.Max(0, i - half);
            var hi = Math.Min(count, i + half);
            double sum = 0;
            for (var d = 0; d < dims; d++)
            {
                double a = 0, b = 0;
                for (var k = lo; k < i; k++)
                {
                    a += features[k][d];
                }

                for (var k = i; k < hi; k++)
                {
                    b += features[k][d];
                }

                var diff = (a / (i - lo)) - (b / (hi - i));
                sum += diff * diff;
            }

            result[i] = Math.Sqrt(sum / dims);
        }

        return result;
    }

    private static double Loudness(MelFrames s, int from, int to)
    {
        from = Math.Clamp(from, 0, s.Frames);
        to = Math.Clamp(to, from, s.Frames);
        double sum = 0;
        for (var t = from; t < to; t++)
        {
            sum += s.Rms[t] * (double)s.Rms[t];
        }

        var ms = to > from ? sum / (to - from) : 0;
        return 10 * Math.Log10(ms + 1e-10);
    }
}
