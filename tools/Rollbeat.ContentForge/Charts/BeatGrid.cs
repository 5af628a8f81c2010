using System.Text.Json;
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>A song's tempo, sections and notable hits, written by the song step.</summary>
public sealed record BeatGrid(
    int Id,
    double Bpm,
    double FirstBeat,
    double LengthSeconds,
    int BeatsPerBar,
    IReadOnlyList<BeatSection> Sections,
    IReadOnlyList<BeatHit> Hits)
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>Song time of a beat, in seconds.</summary>
    public double TimeOf(double beat) => FirstBeat + (beat * SecondsPerBeat);

    /// <summary>The section a beat falls in, or null before the first and after the last.</summary>
    public BeatSection? SectionAt(double beat)
    {
        foreach (var s in Sections)
        {
            if (beat >= s.StartBeat && beat < s.EndBeat)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// What the chart planner knows of the song: its beats (the designed tempo holds exactly), its
    /// sections in seconds with their roles and energies, and its hits as onsets.
    /// </summary>
    public SongMap ToSongMap()
    {
        var (beats, downbeats) = SongMap.Steady(Bpm, FirstBeat, LengthSeconds, BeatsPerBar);
        var sections = Sections
            .Select(s => new SongSection(TimeOf(s.StartBeat), TimeOf(s.EndBeat), Enum.TryParse<SectionRole>(s.Kind, ignoreCase: true, out var role) ? role : SectionRole.Unknown, Math.Clamp(s.Energy, 0, 1)))
            .ToList();
        var onsets = Hits.Select(h => new Onset(TimeOf(h.Beat), Math.Clamp(h.Strength, 0, 1))).ToList();
        return new SongMap(beats, downbeats, sections, onsets, LengthSeconds);
    }

    public static BeatGrid Parse(string json)
    {
        var grid = JsonSerializer.Deserialize<BeatGrid>(json, Options) ?? throw new InvalidDataException("beat grid is null");
        if (grid.Bpm <= 0 || grid.LengthSeconds <= 0 || grid.BeatsPerBar <= 0 || grid.Sections is null || grid.Hits is null)
        {
            throw new InvalidDataException($"beat grid of song {grid.Id} lacks its tempo, length, bar or lists");
        }

        return grid;
    }

    public static string PathFor(string beatGridDir, int id) => Path.Combine(beatGridDir, $"song_{id}.json");
}
