namespace Rollbeat.Charts;

/// <summary>
/// What a chart asks of a player, measure by measure, so that a song list can climb on each of them
/// and not only on their sum (<see cref="ChartDifficulty.Score"/>). Moves are counted for a player
/// who keeps the comfortable margin and moves as little as the notes allow; moves under
/// <see cref="TrackRow.ComfortMargin"/> units are a nudge and left out.
/// </summary>
/// <param name="MovesPerMinute">Forced moves per minute.</param>
/// <param name="UnitsPerMinute">Sideways distance of those moves per minute.</param>
/// <param name="SpeedNeeded">The 90th percentile of a move's distance over the time it has, units per second.</param>
/// <param name="TightMoves">The 10th percentile of the time a move has, seconds: smaller is harder.</param>
/// <param name="TightestMove">The least time any move has, seconds.</param>
/// <param name="NotesPerSecond">Notes per second of chart.</param>
public sealed record ChartDemand(double MovesPerMinute, double UnitsPerMinute, double SpeedNeeded, double TightMoves, double TightestMove, double NotesPerSecond)
{
    /// <summary>Measures a chart at a song's speed (world units per second).</summary>
    public static ChartDemand Of(IReadOnlyList<ChartNote> notes, int speed)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        var rows = TrackRow.Split(notes, speed);
        var stay = PlaceSet.Point(0);
        var last = 0.0;
        var units = new List<double>();
        var seconds = new List<double>();
        foreach (var row in rows)
        {
            var dt = row.Time - Math.Max(last, row.InPlace);
            last = row.Time;
            if (!row.Constrains || row.BlockedAt >= 0)
            {
                continue;
            }

            var comfort = row.Places.Comfort.IsEmpty ? row.Allowed : row.Places.Comfort;
            double gap;
            if (row.OtherSlider)
            {
                gap = SliderAtBall(stay, comfort);
                stay = comfort;
            }
            else
            {
                var kept = stay.Intersect(comfort);
                gap = kept.IsEmpty ? comfort.DistanceFromNearest(stay) : 0;
                stay = kept.IsEmpty ? comfort.Intersect(stay.Expand(gap + 1e-6)) : kept;
                if (stay.IsEmpty)
                {
                    stay = comfort;
                }
            }

            if (gap >= TrackRow.ComfortMargin && double.IsFinite(gap))
            {
                units.Add(gap);
                seconds.Add(Math.Max(1e-3, dt));
            }
        }

        var length = notes.Count == 0 ? 1 : Math.Max(1, TrackRow.TimeOf(notes[^1], speed));
        var speeds = units.Zip(seconds, (u, s) => u / s).ToList();
        return new ChartDemand(
            units.Count * 60 / length,
            units.Sum() * 60 / length,
            Percentile(speeds, 0.9),
            Percentile([.. seconds], 0.1),
            seconds.Count == 0 ? 0 : seconds.Min(),
            notes.Count / length);
    }

    /// <summary>The farthest the ball must go when a sliding tile of another colour comes to stand wherever in <paramref name="stay"/> the ball is.</summary>
    private static double SliderAtBall(PlaceSet stay, PlaceSet comfort)
    {
        var gap = 0.0;
        foreach (var (lo, hi) in stay.Spans)
        {
            for (var b = lo; b <= hi + 1e-9; b += Math.Max(1, (hi - lo) / 64))
            {
                var free = comfort.Avoiding(b, TrackRules.Tolerance + TrackRow.ComfortMargin);
                gap = Math.Max(gap, free.IsEmpty ? double.PositiveInfinity : free.DistanceFromNearest(PlaceSet.Point(b)));
            }
        }

        return gap;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[(int)Math.Floor(p * (values.Count - 1))];
    }
}
