using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.Authoring;

/// <summary>A test-play asked for: the song, the chart to build the track from (from the recorder's time on), its audio, and who plays.</summary>
public sealed record TestPlayRequest(int IdLevel, TestPlayChart Chart, AudioClip? Clip, bool Autoplay)
{
    public string ChartJson => Chart.Json;

    public int NoteCount => Chart.NoteCount;
}
