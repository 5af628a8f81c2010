namespace Rollbeat.Charts;

/// <summary>A planned chart, its measure and the measure it aimed at.</summary>
public sealed record ChartPlan(IReadOnlyList<ChartNote> Notes, ChartDifficulty Difficulty, double TargetScore);
