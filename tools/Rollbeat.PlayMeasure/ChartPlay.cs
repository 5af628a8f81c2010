namespace Rollbeat.PlayMeasure;

/// <summary>
/// Plays a chart by the game's rules with a player who moves as little as the notes allow and keeps
/// a comfortable 10 units inside every edge a row sets: the places it can be at shrink to what each
/// row lets live, and when none of them survives a row the ball must move, by the least distance, in
/// the time from the previous row (or from the moment the row's notes have flown into place, if
/// later). Each such move is a decision.
/// </summary>
internal static class ChartPlay
{
    public static ChartFigures Measure(IReadOnlyList<PlayNote> notes, int speed)
    {
        var times = notes.Select(n => n.Y / speed).ToList();
        var inPlace = new double[notes.Count];
        var landing = new List<double>();
        for (var k = 0; k < notes.Count; k++)
        {
            inPlace[k] = k < GameRules.NotesAhead ? 0 : times[k - GameRules.NotesAhead] + GameRules.FlyIn;
            landing.Add(times[k] - inPlace[k]);
        }

        var moves = new List<Move>();
        var rows = new List<Row>();
        var stay = Spans.Point(0);
        var ball = 0;
        var lastRow = 0.0;
        var changes = new List<double>();
        var k0 = 0;
        while (k0 < notes.Count)
        {
            var k1 = k0;
            while (k1 + 1 < notes.Count && notes[k1 + 1].Y == notes[k0].Y)
            {
                k1++;
            }

            var t = times[k0];
            var allowed = Spans.Of(-GameRules.Clamp, GameRules.Clamp);
            var sliders = new List<int>();
            var rowInPlace = 0.0;
            var newColour = -1;
            for (var k = k0; k <= k1; k++)
            {
                var n = notes[k];
                rowInPlace = Math.Max(rowInPlace, inPlace[k]);
                switch (n.Kind)
                {
                    case 0:
                        newColour = n.Colour;
                        break;
                    case 1 when n.Colour != ball && n.Slides:
                        sliders.Add(k);
                        break;
                    case 1 when n.Colour != ball:
                        allowed = allowed.Remove(n.X - GameRules.Tolerance, n.X + GameRules.Tolerance);
                        break;
                    case 2:
                        allowed = allowed.Intersect(-GameRules.Tolerance, GameRules.Tolerance);
                        break;
                    case 3:
                        allowed = allowed.Intersect(n.LaneX - GameRules.Tolerance, n.LaneX + GameRules.Tolerance);
                        break;
                }
            }

            var dt = t - Math.Max(lastRow, rowInPlace);
            double gap;
            if (sliders.Count > 0)
            {
                // The sliding tile may be anywhere: the worst place it can stand, from the best place the ball kept.
                gap = SliderAtBall(allowed.Inside(GameRules.Comfort, GameRules.Clamp), stay);
                stay = allowed;
            }
            else
            {
                var comfort = allowed.Inside(GameRules.Comfort, GameRules.Clamp);
                gap = comfort.IsEmpty ? double.PositiveInfinity : comfort.DistanceFrom(stay);
                stay = gap == 0 ? stay.Intersect(comfort) : comfort.Intersect(stay.Expand(gap + 1e-6));
            }

            if (gap > 0)
            {
                moves.Add(new Move(k0, t, gap, dt));
            }

            rows.Add(new Row(k0, dt, allowed, sliders.Count > 0));

            if (newColour >= 0)
            {
                changes.Add(t);
                ball = newColour;
            }

            lastRow = t;
            k0 = k1 + 1;
        }

        return new ChartFigures(notes.Count, times.Count == 0 ? 0 : times[^1], moves, landing, changes, rows, [.. notes.Where(n => n.Kind != 0).Select(n => n.Y / speed)]);
    }

    /// <summary>
    /// The least time to spare a player has over the whole chart, and the note where: it may stand
    /// anywhere it can reach in time and the notes let live, and each row asks it to cover the
    /// distance from the nearest of those places after its reaction.
    /// </summary>
    public static (double Slack, int Note) LeastSlack(IReadOnlyList<Row> rows, Mover who)
    {
        var at = Spans.Point(0);
        var least = (double.PositiveInfinity, -1);
        foreach (var row in rows)
        {
            var reach = who.UnitsPerSecond * Math.Max(0, row.Seconds - who.ReactionSeconds);
            var gap = row.Slider ? WorstSlider(row.Allowed, at) : row.Allowed.DistanceFrom(at);
            if (gap > 0)
            {
                var slack = who.Slack(gap, row.Seconds);
                if (slack < least.Item1)
                {
                    least = (slack, row.Note);
                }
            }

            var next = row.Slider ? row.Allowed : row.Allowed.Intersect(at.Expand(reach));
            at = next.IsEmpty ? row.Allowed.Intersect(at.Expand(gap + 1e-6)) : next;
        }

        return least;
    }

    /// <summary>The farthest the ball must go when a sliding tile of another colour comes to stand wherever in <paramref name="at"/> the ball is.</summary>
    private static double SliderAtBall(Spans allowed, Spans at)
    {
        var gap = 0.0;
        foreach (var (lo, hi) in at.Parts)
        {
            for (var b = lo; b <= hi + 1e-9; b += Math.Max(1, (hi - lo) / 64))
            {
                var free = allowed.Remove(b - GameRules.Tolerance, b + GameRules.Tolerance);
                gap = Math.Max(gap, free.IsEmpty ? double.PositiveInfinity : free.DistanceFrom(Spans.Point(b)));
            }
        }

        return gap;
    }

    private static double WorstSlider(Spans allowed, Spans from)
    {
        var gap = 0.0;
        for (var p = -GameRules.SlideRange; p <= GameRules.SlideRange; p += 1)
        {
            var free = allowed.Remove(p - GameRules.Tolerance, p + GameRules.Tolerance);
            gap = Math.Max(gap, free.IsEmpty ? double.PositiveInfinity : free.DistanceFrom(from));
        }

        return gap;
    }
}
