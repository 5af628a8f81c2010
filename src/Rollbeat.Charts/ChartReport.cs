namespace Rollbeat.Charts;

/// <summary>What a check found, with the records it read and how tight its hardest move is.</summary>
public sealed class ChartReport
{
    internal ChartReport(IReadOnlyList<ChartNote> notes, IReadOnlyList<ChartFinding> findings, double hardestMove, int hardestMoveIndex, double shortestReaction)
    {
        ShortestReaction = shortestReaction;
        Notes = notes;
        Findings = findings;
        HardestMove = hardestMove;
        HardestMoveIndex = hardestMoveIndex;
    }

    /// <summary>The records as the game reads them, one per array entry (a missing or broken value reads as 0).</summary>
    public IReadOnlyList<ChartNote> Notes { get; }

    public IReadOnlyList<ChartFinding> Findings { get; }

    public bool IsValid => Findings.Count == 0;

    /// <summary>
    /// Time the hardest sideways move needs over the time it has (reaction included): above 1 the
    /// move cannot be made; 0 when no note asks for a move.
    /// </summary>
    public double HardestMove { get; }

    /// <summary>Index of the note the hardest move leads to, or -1.</summary>
    public int HardestMoveIndex { get; }

    /// <summary>
    /// The least time any move leaves the player to see it and react, once the swipe itself is
    /// taken off (seconds; 0 when no note asks for a move): at or above the player's reaction time
    /// for a fair chart.
    /// </summary>
    public double ShortestReaction { get; }

    public override string ToString() => IsValid ? "valid" : string.Join(Environment.NewLine, Findings);
}
