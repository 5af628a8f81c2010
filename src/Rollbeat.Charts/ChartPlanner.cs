namespace Rollbeat.Charts;

/// <summary>
/// Turns a song's beats, sections and onsets into a chart that asks for decisions and climbs to a
/// chosen difficulty. One pass lays the chart out at a given intensity (<see cref="PlannerRun"/>);
/// the planner tries a range of intensities and keeps the chart whose measure comes nearest the
/// difficulty's target, then checks it for every player it must be fair to.
/// </summary>
public static class ChartPlanner
{
    /// <summary>Seconds from the first tap before the first note, to settle the thumb.</summary>
    public const double LeadIn = 1.5;

    // The intensities tried: a coarse sweep, then a finer look around the best.
    private const int CoarseSteps = 10;
    private const double FineStep = 0.04;
    private const int SeedsPerIntensity = 2;
    private const double MissingKindCost = 1.0;

    /// <summary>The latest moment a note may be met so that the win marker comes before the song ends.</summary>
    public static double LastNoteTime(SongMap map, int speed)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.LengthSeconds - (TrackRules.WinRestDistance / speed) - 1.0;
    }

    /// <summary>
    /// The chart of one song. Deterministic for a seed; every note sits on a beat or half-beat, and
    /// the chart passes the checker for <see cref="ChartPlanOptions.Player"/> and the quick player.
    /// </summary>
    public static ChartPlan Plan(SongMap map, ChartPlanOptions options)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Speed);
        var target = ChartLadder.ScoreFor(options.Difficulty);
        var tried = new List<(double Miss, int Order, double Intensity, List<ChartNote> Notes, ChartDifficulty Measure)>();

        void Try(double intensity)
        {
            intensity = Math.Clamp(intensity, 0, 1);
            for (var s = 0; s < (options.Miss is null ? SeedsPerIntensity : 6 * SeedsPerIntensity); s++)
            {
                var seed = options.Seed + (long)Math.Round(intensity * 1000) * 7919L + (s * 104_729L);
                var notes = new PlannerRun(map, options, intensity, seed).Run();
                if (notes.Count == 0)
                {
                    continue;
                }

                // A chart that leaves a kind of note out counts as farther from its aim.
                var measure = ChartDifficulty.Of(notes, options.Speed);
                tried.Add(((options.Miss?.Invoke(notes, measure) ?? Math.Abs(measure.Score - target)) + (MissingKindCost * MissingKinds(notes)), tried.Count, intensity, notes, measure));
            }
        }

        // An aim of several measures is met by fewer charts: look at more of them.
        var steps = options.Miss is null ? CoarseSteps : 2 * CoarseSteps;
        for (var i = 0; i <= steps; i++)
        {
            Try(i / (double)steps);
        }

        if (tried.Count == 0)
        {
            throw new InvalidOperationException("the song holds no beat a note can stand on");
        }

        var best = tried.MinBy(t => (t.Miss, t.Order)).Intensity;
        Try(best - FineStep);
        Try(best + FineStep);

        foreach (var (_, _, _, notes, measure) in tried.OrderBy(t => t.Miss).ThenBy(t => t.Order))
        {
            if (IsFair(notes, options))
            {
                return new ChartPlan(notes, measure, target);
            }
        }

        throw new InvalidOperationException("no planned chart passes the checker");
    }

    /// <summary>How many of the five kinds of note (colour changes, tiles, sliding tiles, centre tiles, lanes) a chart lacks.</summary>
    public static int MissingKinds(IReadOnlyList<ChartNote> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        bool changes = false, tiles = false, slides = false, centres = false, lanes = false;
        foreach (var n in notes)
        {
            changes |= n.Kind == NoteKind.ColourChange;
            tiles |= n.Kind == NoteKind.ColourTile && !n.Slides;
            slides |= n.Slides;
            centres |= n.Kind == NoteKind.CentreTile;
            lanes |= n.Kind == NoteKind.LaneTile;
        }

        return (changes ? 0 : 1) + (tiles ? 0 : 1) + (slides ? 0 : 1) + (centres ? 0 : 1) + (lanes ? 0 : 1);
    }

    private static bool IsFair(IReadOnlyList<ChartNote> notes, ChartPlanOptions options) =>
        ChartValidator.Check(notes, options.Speed, options.Player).IsValid
        && (options.Player == PlayerModel.Quick || ChartValidator.Check(notes, options.Speed, PlayerModel.Quick).IsValid)
        && ChartValidator.Check(notes, options.Speed, PlayerModel.Keys).IsValid;
}
