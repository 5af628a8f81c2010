namespace Rollbeat.ContentForge.Charts;

/// <summary>A stretch of a song, in beats: intro, build, drop, break or outro.</summary>
public sealed record BeatSection(string Kind, double StartBeat, double EndBeat, double Energy);
