using System.Globalization;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// A song's beat grid for authoring: a steady tempo from a first beat, bars of a number of beats,
/// and the named sections the content tool wrote, in beats. Times are song seconds.
/// </summary>
public sealed class SongGrid
{
    public const double MinBpm = 20;
    public const double MaxBpm = 400;

    public SongGrid(double bpm, double firstBeat = 0, int beatsPerBar = 4, IReadOnlyList<GridSpan>? sections = null, string source = "tempo")
    {
        if (!double.IsFinite(bpm) || bpm < MinBpm || bpm > MaxBpm)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, $"a tempo is {MinBpm} to {MaxBpm} beats per minute");
        }

        if (!double.IsFinite(firstBeat) || firstBeat < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(firstBeat), firstBeat, "the first beat is at 0 s or later");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(beatsPerBar, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(beatsPerBar, 16);
        Bpm = bpm;
        FirstBeat = firstBeat;
        BeatsPerBar = beatsPerBar;
        Sections = sections ?? [];
        Source = source;
    }

    public double Bpm { get; }

    /// <summary>Song time of beat 0, in seconds.</summary>
    public double FirstBeat { get; }

    public int BeatsPerBar { get; }

    public IReadOnlyList<GridSpan> Sections { get; }

    /// <summary>Where the grid came from, for the screen ("beat grid", "--bpm").</summary>
    public string Source { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    public double SecondsPerBar => SecondsPerBeat * BeatsPerBar;

    public double TimeOfBeat(double beat) => FirstBeat + (beat * SecondsPerBeat);

    public double BeatAt(double time) => (time - FirstBeat) / SecondsPerBeat;

    /// <summary>
    /// The grid time nearest to <paramref name="time"/> at <paramref name="division"/> steps per beat
    /// (1 a beat, 2 half beats, 4 quarter beats); never before the song starts.
    /// </summary>
    public double Snap(double time, int division)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(division, 1);
        var step = SecondsPerBeat / division;
        var snapped = FirstBeat + (Math.Round((time - FirstBeat) / step, MidpointRounding.AwayFromZero) * step);
        while (snapped < 0)
        {
            snapped += step;
        }

        return snapped;
    }

    /// <summary>The section a time falls in, or null.</summary>
    public GridSpan? SectionAt(double time)
    {
        var beat = BeatAt(time);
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
    /// The grid to snap to while charting: the author's tempo when given, else the song's beat-grid
    /// file in the project. Null when there is neither (<paramref name="problem"/> says why when a file is bad).
    /// </summary>
    public static SongGrid? For(AuthoringSettings settings, out string? problem)
    {
        problem = null;
        if (settings.Bpm is { } bpm)
        {
            return new SongGrid(bpm, source: "--bpm");
        }

        if (settings.ProjectRoot == null)
        {
            return null;
        }

        var file = AuthoringProject.BeatGridFile(settings.ProjectRoot, settings.IdCreate);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var grid = Parse(File.ReadAllText(file), out var error);
            if (grid == null)
            {
                problem = $"{Path.GetFileName(file)}: {error}";
            }

            return grid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.GetFileName(file)}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Reads a beat-grid file as the content tool writes it ("bpm", "firstBeat", "beatsPerBar" and
    /// "sections" of "kind", "startBeat", "endBeat"). Null with the reason when it cannot be used.
    /// </summary>
    public static SongGrid? Parse(string json, out string? error)
    {
        if (!JsonValueNode.TryParse(json, out var root, out var parseError))
        {
            error = "not JSON: " + parseError;
            return null;
        }

        var bpm = root["bpm"].AsDouble;
        var first = root["firstBeat"].AsDouble;
        var perBar = root["beatsPerBar"].IsMissing ? 4 : root["beatsPerBar"].AsInt;
        if (!(bpm >= MinBpm && bpm <= MaxBpm) || !(first >= 0 && double.IsFinite(first)) || perBar is < 1 or > 16)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"tempo {bpm}, first beat {first} or bar of {perBar} beats is out of range");
            return null;
        }

        var sections = new List<GridSpan>();
        var list = root["sections"];
        for (var i = 0; i < list.Count && i < 256; i++)
        {
            var s = list[i];
            var start = s["startBeat"].AsDouble;
            var end = s["endBeat"].AsDouble;
            if (double.IsFinite(start) && double.IsFinite(end) && end > start)
            {
                var kind = s["kind"].AsText;
                sections.Add(new GridSpan(kind.Length > 24 ? kind[..24] : kind, start, end));
            }
        }

        error = null;
        return new SongGrid(bpm, first, perBar, sections, "beat grid");
    }
}
