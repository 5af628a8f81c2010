namespace Rollbeat.Charts;

/// <summary>What a chart is planned for: the song's speed, how demanding it should be, the seed of its choices, and the player no move may be beyond.</summary>
public sealed record ChartPlanOptions
{
    /// <summary>The song's forward speed in world units per second.</summary>
    public required int Speed { get; init; }

    /// <summary>0 the gentlest chart of the ladder, 1 the most demanding (<see cref="ChartLadder.ScoreFor"/>).</summary>
    public double Difficulty { get; init; }

    public long Seed { get; init; }

    /// <summary>The slowest player the chart must be fair to; the quick player is always checked as well.</summary>
    public PlayerModel Player { get; init; } = PlayerModel.Quick;
}
