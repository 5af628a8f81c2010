namespace Rollbeat.Charts;

/// <summary>A sound that starts at a moment of the song, with its strength from 0 to 1: the song's energy and onset curve, sampled where something happens.</summary>
public readonly record struct Onset(double Time, double Strength);
