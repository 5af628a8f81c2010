using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>
/// Where each measure of a chart's demand should stand at a step of the ladder, from the gentlest
/// chart to the most demanding, so that the song list climbs on every one of them: moves,
/// sideways distance, speed needed, how tight the tight moves are, and notes per second.
/// </summary>
internal static class LadderAim
{
    private static readonly (Func<ChartDemand, double> Of, double Gentlest, double Hardest)[] Measures =
    [
        (d => d.MovesPerMinute, 12, 56),
        (d => d.UnitsPerMinute, 600, 3000),
        (d => d.SpeedNeeded, 150, 470),
        (d => d.TightMoves, 0.48, 0.25),
        (d => d.NotesPerSecond, 1.8, 3.8),
    ];

    /// <summary>How far a chart at a song's speed is from the aim at <paramref name="difficulty"/> (0 to 1): the sum of each measure's distance over its span.</summary>
    public static Func<IReadOnlyList<ChartNote>, ChartDifficulty, double> For(double difficulty, int speed) => (notes, _) =>
    {
        var demand = ChartDemand.Of(notes, speed);
        var miss = 0.0;
        foreach (var (of, gentlest, hardest) in Measures)
        {
            var aim = gentlest + ((hardest - gentlest) * difficulty);
            miss += Math.Abs(of(demand) - aim) / Math.Abs(hardest - gentlest);
        }

        return miss;
    };
}
