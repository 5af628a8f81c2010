namespace Rollbeat.PlayMeasure;

/// <summary>A set of places across the track as sorted, disjoint closed intervals.</summary>
internal sealed class Spans
{
    private readonly List<(double Lo, double Hi)> parts;

    private Spans(List<(double Lo, double Hi)> parts) => this.parts = parts;

    public static Spans Of(double lo, double hi) => lo > hi ? new([]) : new([(lo, hi)]);

    public static Spans Point(double x) => Of(x, x);

    public bool IsEmpty => parts.Count == 0;

    public IReadOnlyList<(double Lo, double Hi)> Parts => parts;

    public Spans Intersect(double lo, double hi)
    {
        var list = new List<(double, double)>();
        foreach (var (a, b) in parts)
        {
            var l = Math.Max(a, lo);
            var h = Math.Min(b, hi);
            if (l <= h)
            {
                list.Add((l, h));
            }
        }

        return new(list);
    }

    public Spans Intersect(Spans other)
    {
        var list = new List<(double, double)>();
        foreach (var (lo, hi) in other.parts)
        {
            list.AddRange(Intersect(lo, hi).parts);
        }

        list.Sort();
        return new(list);
    }

    /// <summary>Removes the open interval (lo, hi): a place exactly at its edge is left in.</summary>
    public Spans Remove(double lo, double hi)
    {
        var list = new List<(double, double)>();
        foreach (var (a, b) in parts)
        {
            if (b <= lo || a >= hi)
            {
                list.Add((a, b));
                continue;
            }

            if (a <= lo)
            {
                list.Add((a, lo));
            }

            if (b >= hi)
            {
                list.Add((hi, b));
            }
        }

        return new(list);
    }

    public Spans Expand(double by)
    {
        var list = new List<(double Lo, double Hi)>();
        foreach (var (a, b) in parts)
        {
            var (l, h) = (a - by, b + by);
            if (list.Count > 0 && l <= list[^1].Hi)
            {
                list[^1] = (list[^1].Lo, Math.Max(h, list[^1].Hi));
            }
            else
            {
                list.Add((l, h));
            }
        }

        return new(list);
    }

    /// <summary>
    /// The places at least <paramref name="margin"/> inside every edge the notes set (the track's
    /// own ends are no edge to keep away from); the set itself when that leaves nothing.
    /// </summary>
    public Spans Inside(double margin, double clamp)
    {
        var list = new List<(double, double)>();
        foreach (var (a, b) in parts)
        {
            var l = a <= -clamp ? a : a + margin;
            var h = b >= clamp ? b : b - margin;
            if (l <= h)
            {
                list.Add((l, h));
            }
        }

        return list.Count == 0 ? this : new(list);
    }

    /// <summary>The least distance from any place of <paramref name="from"/> to this set (0 when they meet).</summary>
    public double DistanceFrom(Spans from)
    {
        var best = double.PositiveInfinity;
        foreach (var (a, b) in parts)
        {
            foreach (var (c, d) in from.parts)
            {
                var gap = c > b ? c - b : a > d ? a - d : 0;
                best = Math.Min(best, gap);
            }
        }

        return best;
    }
}
