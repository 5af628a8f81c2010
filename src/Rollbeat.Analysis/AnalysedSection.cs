namespace Rollbeat.Analysis;

/// <summary>A stretch of the song between two boundaries heard in it, in seconds, with its energy from 0 (quiet) to 1 (full).</summary>
public readonly record struct AnalysedSection(double Start, double End, double Energy);
