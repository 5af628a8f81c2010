using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>
/// Where each measure of a chart's demand should stand at a step of the ladder, from the gentlest
/// chart to the most demanding, so that the song list climbs on every one of them: moves,
/// sideways distance, speed needed, how tight the tight moves are, and notes per second.
/// </summary>
internal static class LadderAim
{
    /// <summary>The least time a move has at a step of the ladder: a breath before each move in the gentlest charts, none in the most demanding.</summary>
    public static double MinMoveSeconds(double difficulty) => 0.8 - (0.55 * Math.Clamp(difficulty, 0, 1));

    /// <summary>Units the moves past tiles of another colour go wider at a step of the ladder, so that the speed they need climbs too.</summary>
    public static int WiderMoves(double difficulty) => (int)Math.Round(90 * Math.Clamp(difficulty, 0, 1));

    /// <summary>The longest a chart at a step of the ladder goes without a decision: the rule's gap at the gentlest, less up the list.</summary>
    public static double DecisionGap(double difficulty) => ChartLadder.DecisionGap - (2.5 * Math.Clamp(difficulty, 0, 1));

    /// <summary>The intensities from which forced moves may fall between the beats, tried for each song.</summary>
    public static IReadOnlyList<double> OffBeatSteps { get; } = [0.55, 0.3, 0];

    // The speed needed and the tight moves are the hardest to hold to a tempo: they weigh double.
    private static readonly (Func<ChartDemand, double> Of, double Gentlest, double Hardest, double Weight)[] Measures =
    [
        (d => d.MovesPerMinute, 12, 56, 1),
        (d => d.UnitsPerMinute, 600, 3000, 1),
        (d => d.SpeedNeeded, 150, 470, 3),
        (d => d.TightMoves, 0.48, 0.25, 2),
        (d => d.NotesPerSecond, 1.8, 3.8, 4),
    ];

    private const double ScoreWeight = 8;

    /// <summary>How far a chart at a song's speed is from the aim at <paramref name="difficulty"/> (0 to 1), its composite measure aimed at <paramref name="score"/> when given: the weighted sum of each measure's distance over its span, the ladder's composite measure among them.</summary>
    public static Func<IReadOnlyList<ChartNote>, ChartDifficulty, double> For(double difficulty, int speed, double? score = null) => (notes, measure) =>
    {
        var demand = ChartDemand.Of(notes, speed);

        // The ladder's own measure still counts: a locked song must ask more than a free one.
        var miss = ScoreWeight * Math.Abs(measure.Score - (score ?? ChartLadder.ScoreFor(difficulty))) / (ChartLadder.HardestScore - ChartLadder.GentlestScore);
        foreach (var (of, gentlest, hardest, weight) in Measures)
        {
            var aim = gentlest + ((hardest - gentlest) * difficulty);
            miss += weight * Math.Abs(of(demand) - aim) / Math.Abs(hardest - gentlest);
        }

        return miss;
    };
}
