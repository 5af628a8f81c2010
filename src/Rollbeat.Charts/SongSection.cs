namespace Rollbeat.Charts;

/// <summary>A stretch of a song, in seconds of song time, with its role and its energy from 0 (quiet) to 1 (full).</summary>
public sealed record SongSection(double Start, double End, SectionRole Role, double Energy);
