namespace Rollbeat.Game.Authoring;

/// <summary>From <paramref name="Time"/> (song seconds) on the song goes at <paramref name="Bpm"/>.</summary>
public readonly record struct TempoChange(double Time, double Bpm);
