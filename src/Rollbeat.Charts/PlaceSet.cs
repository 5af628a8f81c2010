namespace Rollbeat.Charts;

/// <summary>
/// A set of sideways places on the track: sorted, separate closed intervals. The fairness check
/// carries one from note to note; every operation returns a new set.
/// </summary>
public sealed class PlaceSet
{
    // Places a tile of another colour leaves free start this far beyond its reach, so that a place
    // in the set is never judged within the tolerance.
    internal const double Clearance = 1e-3;

    private readonly (double Lo, double Hi)[] spans;

    private PlaceSet((double Lo, double Hi)[] spans) => this.spans = spans;

    /// <summary>The whole width the ball can be steered over.</summary>
    public static PlaceSet Track { get; } = new([(-TrackRules.BallClamp, TrackRules.BallClamp)]);

    public static PlaceSet Empty { get; } = new([]);

    public bool IsEmpty => spans.Length == 0;

    public IReadOnlyList<(double Lo, double Hi)> Spans => spans;

    public static PlaceSet Point(double x) => new([(x, x)]);

    /// <summary>Places within <paramref name="reach"/> (the tolerance unless given) of <paramref name="x"/>, on the track.</summary>
    public static PlaceSet Window(double x, double reach = TrackRules.Tolerance) => Track.Within(x - reach, x + reach);

    /// <summary>The places of this set between <paramref name="lo"/> and <paramref name="hi"/>.</summary>
    public PlaceSet Within(double lo, double hi)
    {
        var list = new List<(double, double)>(spans.Length);
        foreach (var (a, b) in spans)
        {
            var l = Math.Max(a, lo);
            var h = Math.Min(b, hi);
            if (l <= h)
            {
                list.Add((l, h));
            }
        }

        return new PlaceSet([.. list]);
    }

    public PlaceSet Intersect(PlaceSet other)
    {
        var list = new List<(double, double)>();
        int i = 0, j = 0;
        while (i < spans.Length && j < other.spans.Length)
        {
            var l = Math.Max(spans[i].Lo, other.spans[j].Lo);
            var h = Math.Min(spans[i].Hi, other.spans[j].Hi);
            if (l <= h)
            {
                list.Add((l, h));
            }

            if (spans[i].Hi < other.spans[j].Hi)
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        return new PlaceSet([.. list]);
    }

    public PlaceSet Union(PlaceSet other) => Merge([.. spans, .. other.spans]);

    /// <summary>The places that stay clear of a tile of another colour at <paramref name="x"/>: more than <paramref name="reach"/> (the tolerance unless given) away.</summary>
    public PlaceSet Avoiding(double x, double reach = TrackRules.Tolerance)
    {
        var from = x - reach - Clearance;
        var to = x + reach + Clearance;
        var list = new List<(double, double)>(spans.Length + 1);
        foreach (var (a, b) in spans)
        {
            if (b < from || a > to)
            {
                list.Add((a, b));
                continue;
            }

            if (a < from)
            {
                list.Add((a, from));
            }

            if (b > to)
            {
                list.Add((to, b));
            }
        }

        return new PlaceSet([.. list]);
    }

    /// <summary>Every place within <paramref name="reach"/> of a place of this set, on the track.</summary>
    public PlaceSet Expand(double reach)
    {
        if (reach <= 0 || IsEmpty)
        {
            return this;
        }

        var grown = new (double, double)[spans.Length];
        for (var k = 0; k < spans.Length; k++)
        {
            grown[k] = (Math.Max(-TrackRules.BallClamp, spans[k].Lo - reach), Math.Min(TrackRules.BallClamp, spans[k].Hi + reach));
        }

        return Merge(grown);
    }

    public bool Contains(double x)
    {
        foreach (var (a, b) in spans)
        {
            if (x >= a && x <= b)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Distance from <paramref name="x"/> to the nearest place of the set (infinite for an empty set).</summary>
    public double DistanceFrom(double x)
    {
        var best = double.PositiveInfinity;
        foreach (var (a, b) in spans)
        {
            best = Math.Min(best, x < a ? a - x : x > b ? x - b : 0);
        }

        return best;
    }

    /// <summary>Distance from the nearest place of <paramref name="from"/> to this set.</summary>
    public double DistanceFromNearest(PlaceSet from)
    {
        var best = double.PositiveInfinity;
        foreach (var (a, b) in from.spans)
        {
            foreach (var (c, d) in spans)
            {
                best = Math.Min(best, b < c ? c - b : a > d ? a - d : 0);
            }
        }

        return best;
    }

    /// <summary>Distance from the farthest place of <paramref name="from"/> to this set: the worst any of them has to go.</summary>
    public double DistanceFromFarthest(PlaceSet from)
    {
        if (IsEmpty)
        {
            return double.PositiveInfinity;
        }

        var worst = 0.0;
        foreach (var (a, b) in from.spans)
        {
            worst = Math.Max(worst, Math.Max(DistanceFrom(a), DistanceFrom(b)));

            // Inside a span, the farthest point lies midway across a gap of this set.
            for (var k = 0; k + 1 < spans.Length; k++)
            {
                var mid = (spans[k].Hi + spans[k + 1].Lo) / 2;
                if (mid > a && mid < b)
                {
                    worst = Math.Max(worst, DistanceFrom(mid));
                }
            }
        }

        return worst;
    }

    public override string ToString() => IsEmpty ? "none" : string.Join(" ", spans.Select(s => FormattableString.Invariant($"[{s.Lo:0.#}, {s.Hi:0.#}]")));

    private static PlaceSet Merge((double Lo, double Hi)[] list)
    {
        if (list.Length <= 1)
        {
            return new PlaceSet(list);
        }

        Array.Sort(list, (p, q) => p.Lo.CompareTo(q.Lo));
        var merged = new List<(double, double)>(list.Length) { list[0] };
        for (var k = 1; k < list.Length; k++)
        {
            var (lo, hi) = merged[^1];
            if (list[k].Lo <= hi)
            {
                merged[^1] = (lo, Math.Max(hi, list[k].Hi));
            }
            else
            {
                merged.Add(list[k]);
            }
        }

        return new PlaceSet([.. merged]);
    }
}
