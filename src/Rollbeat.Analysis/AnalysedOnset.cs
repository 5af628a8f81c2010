namespace Rollbeat.Analysis;

/// <summary>A sound that starts at a moment of the song, with its strength from 0 to 1.</summary>
public readonly record struct AnalysedOnset(double Time, double Strength);
