namespace Rollbeat.Charts;

/// <summary>One broken rule. <paramref name="Index"/> is the record's index, or -1 for the whole chart.</summary>
public sealed record ChartFinding(int Index, ChartRule Rule, string Message)
{
    public override string ToString() => Index < 0 ? $"{Rule}: {Message}" : $"#{Index} {Rule}: {Message}";
}
