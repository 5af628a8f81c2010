using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.Authoring;

/// <summary>A test-play asked for: the song, the chart text to build the track from, its audio, and who plays.</summary>
public sealed record TestPlayRequest(int IdLevel, string ChartJson, AudioClip? Clip, bool Autoplay, int NoteCount);
