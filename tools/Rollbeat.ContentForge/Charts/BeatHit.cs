namespace Rollbeat.ContentForge.Charts;

/// <summary>A notable sound of a song: which part plays it, on which beat, how strongly (0 to 1).</summary>
public sealed record BeatHit(double Beat, string Part, double Strength);
