namespace Rollbeat.Analysis;

/// <summary>What a song file may be: its channels, sample rate and length.</summary>
public sealed record AnalysisLimits
{
    public static AnalysisLimits Default { get; } = new();

    public int MinSampleRate { get; init; } = 8000;

    public int MaxSampleRate { get; init; } = 96000;

    public int MaxChannels { get; init; } = 2;

    public double MinSeconds { get; init; } = 20;

    public double MaxSeconds { get; init; } = 15 * 60;
}
