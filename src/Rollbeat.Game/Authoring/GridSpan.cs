namespace Rollbeat.Game.Authoring;

/// <summary>A named stretch of a song (intro, build, drop...), in beats from its first beat.</summary>
public sealed record GridSpan(string Kind, double StartBeat, double EndBeat);
