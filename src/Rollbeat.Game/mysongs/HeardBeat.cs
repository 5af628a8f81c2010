using Rollbeat.Analysis;
using Rollbeat.Charts;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// What the import heard in a song and the planner needs again to lay its chart anew: its beats,
/// bars, sections with their energy, onsets and length. Kept as "analysis.json" in the song's
/// folder, so a change of beat lays the chart again at once without hearing the audio again.
/// </summary>
public sealed record HeardBeat(IReadOnlyList<double> Beats, IReadOnlyList<int> Downbeats, int BeatsPerBar, IReadOnlyList<SongSection> Sections, IReadOnlyList<Onset> Onsets, double LengthSeconds)
{
    public const string FileName = "analysis.json";

    public static HeardBeat Of(SongAnalysis a)
    {
        ArgumentNullException.ThrowIfNull(a);
        var map = SongImport.MapOf(a);
        return new HeardBeat(map.Beats, map.Downbeats, Math.Max(1, a.BeatsPerBar), map.Sections, map.Onsets, map.LengthSeconds);
    }

    public double FirstDownbeat => Beats[Downbeats.Count > 0 ? Downbeats[0] : 0];

    /// <summary>The planner's map with the grid the choice makes of the heard beats.</summary>
    public SongMap MapWith(BeatChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        var (beats, downbeats) = Grid(choice);
        return new SongMap(beats, downbeats, Sections, Onsets, Math.Max(LengthSeconds, beats[^1] + 0.01));
    }

    public (List<double> Beats, List<int> Downbeats) Grid(BeatChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        return choice.Apply(Beats, FirstDownbeat, BeatsPerBar, LengthSeconds);
    }

    public string ToJson()
    {
        var beats = JsonValueNode.Array();
        foreach (var b in Beats)
        {
            beats.Add(JsonValueNode.Number(Math.Round(b, 5)));
        }

        var downbeats = JsonValueNode.Array();
        foreach (var d in Downbeats)
        {
            downbeats.Add(JsonValueNode.Number(d));
        }

        var sections = JsonValueNode.Array();
        foreach (var s in Sections)
        {
            sections.Add(JsonValueNode.Array().Add(JsonValueNode.Number(Math.Round(s.Start, 4))).Add(JsonValueNode.Number(Math.Round(s.End, 4))).Add(JsonValueNode.Number(Math.Round(s.Energy, 4))));
        }

        var onsets = JsonValueNode.Array();
        foreach (var o in Onsets)
        {
            onsets.Add(JsonValueNode.Array().Add(JsonValueNode.Number(Math.Round(o.Time, 5))).Add(JsonValueNode.Number(Math.Round(o.Strength, 4))));
        }

        return JsonCompactWriter.Write(JsonValueNode.Object()
            .Set("beats", beats)
            .Set("downbeats", downbeats)
            .Set("beatsPerBar", BeatsPerBar)
            .Set("sections", sections)
            .Set("onsets", onsets)
            .Set("length", LengthSeconds));
    }

    /// <summary>The hearing in an "analysis.json" text, or null when it is not a whole one (the song is then heard again).</summary>
    public static HeardBeat? Parse(string json)
    {
        if (!JsonValueNode.TryParse(json, out var n, out _) || n.Kind != JsonNodeKind.Object)
        {
            return null;
        }

        var beats = n["beats"].Children.Select(b => b.AsDouble).ToList();
        var downbeats = n["downbeats"].Children.Select(d => d.AsInt).ToList();
        var sections = n["sections"].Children.Select(s => new SongSection(s[0].AsDouble, s[1].AsDouble, SectionRole.Unknown, s[2].AsDouble)).ToList();
        var onsets = n["onsets"].Children.Select(o => new Onset(o[0].AsDouble, o[1].AsDouble)).ToList();
        var length = n["length"].AsDouble;
        var perBar = n["beatsPerBar"].AsInt;
        try
        {
            // The map's own checks: rising beats, downbeats on beats, sections in order, a length past the last beat.
            _ = new SongMap(beats, downbeats, sections, onsets, length);
        }
        catch (ArgumentException)
        {
            return null;
        }

        return perBar is < 1 or > 16 ? null : new HeardBeat(beats, downbeats, perBar, sections, onsets, length);
    }
}
