using System.Globalization;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// A song's beat grid for authoring: a tempo from a first beat (the offset), changes of tempo later
/// in the song, bars of a number of beats, and the named sections the content tool wrote, in beats.
/// Beats count on across a change, so a change moves every grid line after it and none before.
/// Times are song seconds. A grid never changes; an edit makes a new one.
/// </summary>
public sealed class SongGrid
{
    public const double MinBpm = 20;
    public const double MaxBpm = 400;

    /// <summary>The most tempo changes a grid holds.</summary>
    public const int MaxChanges = 256;

    /// <summary>Two tempo changes stand at least this far apart, in seconds.</summary>
    public const double MinChangeGap = 0.05;

    // For each tempo segment: its start time, its tempo and the beat it starts on.
    private readonly double[] starts;
    private readonly double[] bpms;
    private readonly double[] beats;

    public SongGrid(double bpm, double firstBeat = 0, int beatsPerBar = 4, IReadOnlyList<GridSpan>? sections = null, string source = "tempo", IEnumerable<TempoChange>? changes = null)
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

        // Changes in time order, after the first beat, far enough apart, each a tempo in range; the rest are left out.
        var kept = new List<TempoChange>();
        foreach (var c in (changes ?? []).Where(c => double.IsFinite(c.Time) && c.Bpm is >= MinBpm and <= MaxBpm).OrderBy(c => c.Time))
        {
            var last = kept.Count > 0 ? kept[^1].Time : firstBeat;
            if (c.Time - last >= MinChangeGap && kept.Count < MaxChanges)
            {
                kept.Add(c);
            }
        }

        Changes = kept;
        starts = new double[kept.Count + 1];
        bpms = new double[kept.Count + 1];
        beats = new double[kept.Count + 1];
        (starts[0], bpms[0], beats[0]) = (firstBeat, bpm, 0);
        for (var i = 0; i < kept.Count; i++)
        {
            starts[i + 1] = kept[i].Time;
            bpms[i + 1] = kept[i].Bpm;
            beats[i + 1] = beats[i] + ((kept[i].Time - starts[i]) * bpms[i] / 60.0);
        }
    }

    /// <summary>The tempo from the first beat, before any change.</summary>
    public double Bpm { get; }

    /// <summary>The changes of tempo, in time order.</summary>
    public IReadOnlyList<TempoChange> Changes { get; }

    /// <summary>Song time of beat 0, in seconds.</summary>
    public double FirstBeat { get; }

    public int BeatsPerBar { get; }

    public IReadOnlyList<GridSpan> Sections { get; }

    /// <summary>Where the grid came from, for the screen ("beat grid", "--bpm").</summary>
    public string Source { get; }

    /// <summary>Seconds of a beat of the first tempo.</summary>
    public double SecondsPerBeat => 60.0 / Bpm;

    public double SecondsPerBar => SecondsPerBeat * BeatsPerBar;

    /// <summary>The tempo at a song time.</summary>
    public double BpmAt(double time) => bpms[Segment(time)];

    /// <summary>Seconds of a beat at a song time.</summary>
    public double SecondsPerBeatAt(double time) => 60.0 / BpmAt(time);

    public double SecondsPerBarAt(double time) => SecondsPerBeatAt(time) * BeatsPerBar;

    public double TimeOfBeat(double beat)
    {
        var k = beats.Length - 1;
        while (k > 0 && beats[k] > beat)
        {
            k--;
        }

        return starts[k] + ((beat - beats[k]) * 60.0 / bpms[k]);
    }

    public double BeatAt(double time)
    {
        var k = Segment(time);
        return beats[k] + ((time - starts[k]) * bpms[k] / 60.0);
    }

    /// <summary>
    /// The grid time nearest to <paramref name="time"/> at <paramref name="division"/> steps per beat
    /// (1 a beat, 2 half beats, 3 thirds, 4 quarters ... 16), in the tempo of the time's part of the
    /// song; a change of tempo is a grid line itself. Never before the song starts.
    /// </summary>
    public double Snap(double time, int division)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(division, 1);
        var k = Segment(time);
        var step = 60.0 / bpms[k] / division;
        var snapped = starts[k] + (Math.Round((time - starts[k]) / step, MidpointRounding.AwayFromZero) * step);
        if (k + 1 < starts.Length && snapped > starts[k + 1])
        {
            snapped = starts[k + 1];
        }

        while (snapped < 0)
        {
            snapped += step;
        }

        return snapped;
    }

    /// <summary>This grid with the offset (the first beat's time) moved to <paramref name="firstBeat"/>; changes before it go.</summary>
    public SongGrid WithFirstBeat(double firstBeat) =>
        new(Bpm, Math.Max(0, firstBeat), BeatsPerBar, Sections, Source, Changes);

    /// <summary>
    /// This grid with the tempo at <paramref name="time"/> set to <paramref name="bpm"/>: the first
    /// tempo when the time is before any change, else the change the time is in. Clamped to the tempo range.
    /// </summary>
    public SongGrid WithTempoAt(double time, double bpm)
    {
        bpm = Math.Clamp(Math.Round(bpm, 3), MinBpm, MaxBpm);
        var k = Segment(time);
        if (k == 0)
        {
            return new SongGrid(bpm, FirstBeat, BeatsPerBar, Sections, Source, Changes);
        }

        var changes = Changes.ToList();
        changes[k - 1] = changes[k - 1] with { Bpm = bpm };
        return new SongGrid(Bpm, FirstBeat, BeatsPerBar, Sections, Source, changes);
    }

    /// <summary>This grid with a change at <paramref name="time"/> to <paramref name="bpm"/> (the tempo there when not given).</summary>
    public SongGrid WithChange(double time, double? bpm = null) =>
        new(Bpm, FirstBeat, BeatsPerBar, Sections, Source, [.. Changes, new TempoChange(time, bpm ?? BpmAt(time))]);

    /// <summary>This grid without the change the time <paramref name="time"/> lies in (unchanged before the first change).</summary>
    public SongGrid WithoutChangeAt(double time)
    {
        var k = Segment(time);
        return k == 0 ? this : new SongGrid(Bpm, FirstBeat, BeatsPerBar, Sections, Source, Changes.Where((_, i) => i != k - 1));
    }

    /// <summary>The tempo segment a time lies in: 0 up to the first change (and before the first beat).</summary>
    private int Segment(double time)
    {
        var k = starts.Length - 1;
        while (k > 0 && starts[k] > time)
        {
            k--;
        }

        return k;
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

        // The chart's own grid, saved beside it with its timing edits, wins over the content tool's.
        var own = AuthoringProject.ChartGridPath(settings.ResourcesRoot, settings.IdCreate);
        var file = File.Exists(own) ? own : settings.ProjectRoot == null ? null : AuthoringProject.BeatGridFile(settings.ProjectRoot, settings.IdCreate);
        if (file == null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            var grid = Parse(File.ReadAllText(file), out var error, file == own ? "chart grid" : "beat grid");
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
    public static SongGrid? Parse(string json, out string? error, string source = "beat grid")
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

        var changes = new List<TempoChange>();
        var tempos = root["tempoChanges"];
        for (var i = 0; i < tempos.Count && i < MaxChanges; i++)
        {
            changes.Add(new TempoChange(tempos[i]["time"].AsDouble, tempos[i]["bpm"].AsDouble));
        }

        error = null;
        return new SongGrid(bpm, first, perBar, sections, source, changes);
    }

    /// <summary>
    /// The grid as a beat-grid file: the content tool's keys ("bpm", "firstBeat", "beatsPerBar",
    /// "sections"), and "tempoChanges" of "time" and "bpm", which <see cref="Parse"/> reads back.
    /// </summary>
    public string ToJson()
    {
        static string N(double v) => Math.Round(v, 6).ToString("R", CultureInfo.InvariantCulture);
        var sb = new System.Text.StringBuilder();
        sb.Append("{\"bpm\":").Append(N(Bpm)).Append(",\"firstBeat\":").Append(N(FirstBeat))
          .Append(",\"beatsPerBar\":").Append(BeatsPerBar.ToString(CultureInfo.InvariantCulture)).Append(",\"sections\":[");
        for (var i = 0; i < Sections.Count; i++)
        {
            var s = Sections[i];
            sb.Append(i > 0 ? "," : string.Empty).Append("{\"kind\":\"").Append(JsonText(s.Kind)).Append("\",\"startBeat\":").Append(N(s.StartBeat)).Append(",\"endBeat\":").Append(N(s.EndBeat)).Append('}');
        }

        sb.Append("],\"tempoChanges\":[");
        for (var i = 0; i < Changes.Count; i++)
        {
            sb.Append(i > 0 ? "," : string.Empty).Append("{\"time\":").Append(N(Changes[i].Time)).Append(",\"bpm\":").Append(N(Changes[i].Bpm)).Append('}');
        }

        return sb.Append("]}").ToString();
    }

    private static string JsonText(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (c >= ' ')
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
