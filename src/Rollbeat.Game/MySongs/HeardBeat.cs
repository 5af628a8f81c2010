using Rollbeat.Analysis;
using Rollbeat.Charts;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// What the import heard in a song and the planner needs again to lay its chart anew: its beats,
/// bars, sections with their energy, onsets and length. Kept as "analysis.json" in the song's
/// folder, so a change of beat lays the chart again at once without hearing the audio again.
/// </summary>
public sealed record HeardBeat(IReadOnlyList<double> Beats, IReadOnlyList<int> Downbeats, int BeatsPerBar, IReadOnlyList<SongSection> Sections, IReadOnlyList<Onset> Onsets, double LengthSeconds, double Bpm)
{
    public const string FileName = "analysis.json";

    public static HeardBeat Of(SongAnalysis a)
    {
        ArgumentNullException.ThrowIfNull(a);
        var map = SongImport.MapOf(a);
        return new HeardBeat(map.Beats, map.Downbeats, Math.Max(1, a.BeatsPerBar), map.Sections, map.Onsets, map.LengthSeconds, a.Bpm);
    }

    public double FirstDownbeat => Beats[Downbeats.Count > 0 ? Downbeats[0] : 0];

    /// <summary>The tempo of the grid a choice makes: the import's own for the heard beat, so it lays the import's chart again.</summary>
    public double BpmWith(BeatChoice choice, IReadOnlyList<double> beats) => choice.IsHeard ? Bpm : BeatChoice.BpmOf(beats);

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
            beats.Add(JsonValueNode.Number(b));
        }

        var downbeats = JsonValueNode.Array();
        foreach (var d in Downbeats)
        {
            downbeats.Add(JsonValueNode.Number(d));
        }

        var sections = JsonValueNode.Array();
        foreach (var s in Sections)
        {
            sections.Add(JsonValueNode.Array().Add(JsonValueNode.Number(s.Start)).Add(JsonValueNode.Number(s.End)).Add(JsonValueNode.Number(s.Energy)));
        }

        var onsets = JsonValueNode.Array();
        foreach (var o in Onsets)
        {
            onsets.Add(JsonValueNode.Array().Add(JsonValueNode.Number(o.Time)).Add(JsonValueNode.Number(o.Strength)));
        }

        return JsonCompactWriter.Write(JsonValueNode.Object()
            .Set("beats", beats)
            .Set("downbeats", downbeats)
            .Set("beatsPerBar", BeatsPerBar)
            .Set("sections", sections)
            .Set("onsets", onsets)
            .Set("length", LengthSeconds)
            .Set("bpm", Bpm));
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
        var bpm = n["bpm"].AsDouble;
        try
        {
            // The map's own checks: rising beats, downbeats on beats, sections in order, a length past the last beat.
            _ = new SongMap(beats, downbeats, sections, onsets, length);
        }
        catch (ArgumentException)
        {
            return null;
        }

        return perBar is < 1 or > 16 || !(bpm > 0) ? null : new HeardBeat(beats, downbeats, perBar, sections, onsets, length, bpm);
    }
}
