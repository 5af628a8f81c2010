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

    /// <summary>Seconds every note stands in place before the ball meets it, at the least.</summary>
    public double ReadingSeconds { get; init; } = 0.03;

    /// <summary>When set, the longest a chart goes without a decision (a move the notes force) outside its breaks.</summary>
    public double? DecisionGap { get; init; }

    /// <summary>When set, the longest a chart goes without a colour change.</summary>
    public double? ColourChangeGap { get; init; }

    /// <summary>Every move the notes force is within the player's reach from wherever a ball that moves as little as it can has kept to, not only from the planned line.</summary>
    public bool EveryMoveInReach { get; init; }

    /// <summary>With <see cref="EveryMoveInReach"/>: the least time a row that forces a move leaves since the row before it.</summary>
    public double MinMoveSeconds { get; init; }

    /// <summary>Units a move past a tile of another colour goes beyond the least it must, on top of what the intensity asks.</summary>
    public int WiderMoves { get; init; }

    /// <summary>The intensity from which forced moves may fall between the beats as well as on them.</summary>
    public double OffBeatMovesFrom { get; init; } = 0.55;

    /// <summary>When set, how far a planned chart is from its aim (smaller is nearer), in place of the distance of its measure from the ladder's target.</summary>
    public Func<IReadOnlyList<ChartNote>, ChartDifficulty, double>? Miss { get; init; }
}
