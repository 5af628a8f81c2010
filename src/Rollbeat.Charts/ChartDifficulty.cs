namespace Rollbeat.Charts;

/// <summary>
/// How demanding a chart is, from what its notes make the player do. A forced move is one no player
/// can avoid: the places that survived every row since the last move leave none that survives this
/// one, so the ball has to go elsewhere (counted the fewest ways possible). Tiles of the ball's own
/// colour force nothing: passing one scores as well as taking it. The measure counts moves the same
/// way for a player who keeps a comfortable 10 units inside every edge the judgement allows
/// (<see cref="ComfortMoves"/>): it is those moves a person makes.
/// </summary>
/// <param name="ForcedMoves">Moves the judgement itself forces.</param>
/// <param name="ComfortMoves">Moves forced on a player who keeps the comfortable margin.</param>
/// <param name="RequiredSpeed">The 90th percentile of those moves' distance over the time they have, units per second.</param>
/// <param name="ShortestReaction">The least time any move leaves the quick player to react (<see cref="ChartReport.ShortestReaction"/>).</param>
/// <param name="ReadingTime">The 10th percentile of the time a note stands in place before the ball meets it.</param>
public sealed record ChartDifficulty(
    double Seconds,
    int Notes,
    int WrongColourTiles,
    int ForcedMoves,
    int ComfortMoves,
    double RequiredSpeed,
    double ShortestReaction,
    double ReadingTime)
{
    /// <summary>Forced moves per minute of chart.</summary>
    public double ForcedPerMinute => ForcedMoves * 60 / Seconds;

    /// <summary>Moves per minute of chart for a player who keeps the comfortable margin.</summary>
    public double ComfortPerMinute => ComfortMoves * 60 / Seconds;

    /// <summary>Notes per second.</summary>
    public double Density => Notes / Seconds;

    /// <summary>
    /// The measure: the moves a player makes per minute, the sideways speed they ask for, the
    /// density and how little time notes leave for reading, each scaled by what a demanding chart
    /// asks, summed so that a demanding chart scores about 10.
    /// </summary>
    public double Score =>
        (4.0 * ComfortPerMinute / 60) + (2.5 * RequiredSpeed / 1000) + (2.5 * Density / 4) + (1.0 * Math.Min(2, 0.4 / Math.Max(0.05, ReadingTime)));

    /// <summary>Measures a chart at a song's speed (world units per second).</summary>
    public static ChartDifficulty Of(IReadOnlyList<ChartNote> notes, int speed)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        var rows = TrackRow.Split(notes, speed);
        var wrong = 0;
        foreach (var row in rows)
        {
            for (var k = row.First; k <= row.Last; k++)
            {
                if (notes[k].Kind == NoteKind.ColourTile && notes[k].Color != row.Ball)
                {
                    wrong++;
                }
            }
        }

        // The places the ball can have stayed at since its last forced move, exactly and comfortably.
        var stay = PlaceSet.Point(0);
        var exact = PlaceSet.Point(0);
        var forced = 0;
        var lastConstraint = 0.0;
        var speeds = new List<double>();
        foreach (var row in rows)
        {
            if (!row.Constrains || row.BlockedAt >= 0)
            {
                continue;
            }

            var keptExact = exact.Intersect(row.Allowed);
            if (row.OtherSlider)
            {
                // A sliding tile of another colour may come to stand wherever the ball kept to.
                forced += ChartFairness.WorstSweep(exact, anywhere: false, row.Allowed).Gap > 0 ? 1 : 0;
                exact = row.Allowed;
            }
            else if (keptExact.IsEmpty)
            {
                forced++;
                exact = row.Allowed;
            }
            else
            {
                exact = keptExact;
            }

            double gap;
            var comfort = row.Places.Comfort;
            if (comfort.IsEmpty)
            {
                comfort = row.Allowed;
            }

            if (row.OtherSlider)
            {
                gap = ChartFairness.WorstSweep(stay, anywhere: false, comfort).Gap;
                stay = comfort;
            }
            else
            {
                var kept = stay.Intersect(comfort);
                gap = kept.IsEmpty ? comfort.DistanceFromNearest(stay) : 0;
                stay = kept.IsEmpty ? comfort : kept;
            }

            var dt = Math.Max(1e-3, row.Time - Math.Max(lastConstraint, row.InPlace));
            lastConstraint = row.Time;
            if (gap > 0 && double.IsFinite(gap))
            {
                speeds.Add(gap / dt);
            }
        }

        var reading = new List<double>(notes.Count);
        for (var k = 0; k < notes.Count; k++)
        {
            reading.Add(TrackRow.TimeOf(notes[k], speed) - TrackRow.InPlaceAt(notes, k, speed));
        }

        var seconds = notes.Count == 0 ? 1 : Math.Max(1, TrackRow.TimeOf(notes[^1], speed) - TrackRow.TimeOf(notes[0], speed));
        return new ChartDifficulty(
            seconds,
            notes.Count,
            wrong,
            forced,
            speeds.Count,
            Percentile(speeds, 0.9),
            ChartValidator.Check(notes, speed).ShortestReaction,
            Percentile(reading, 0.1));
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
