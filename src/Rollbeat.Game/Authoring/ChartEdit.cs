using Rollbeat.Charts;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// One change to the chart being recorded: a note placed or a note taken out, at its index in track
/// order. <paramref name="Number"/> is the name the placed note was given ("1", "2", ...).
/// </summary>
public readonly record struct ChartEdit(bool Added, int Index, ChartNote Note, int Number)
{
    /// <summary>The edit that takes this one back.</summary>
    public ChartEdit Inverse => this with { Added = !Added };
}
