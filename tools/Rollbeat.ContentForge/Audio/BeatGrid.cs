/*
 * Holds a song's timing as plain data and carries it to and from JSON. ToJson builds the text by
 * hand, passing fractional numbers through Num and enum names through Lower; Parse reads the same
 * member names back. The two must change together, since Parse looks up each member by name and
 * throws if one is absent. A round trip keeps values only to the decimals ToJson asks for: three
 * for tempo and seconds, one for beats, two for energy and strength.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Where the beats, sections and notable hits of a song are; the chart step places notes from it.</summary>
internal sealed record BeatGrid(
    int Id,
    double Bpm,
    double FirstBeat,
    double LengthSeconds,
    int BeatsPerBar,
    IReadOnlyList<GridSection> Sections,
    IReadOnlyList<Hit> Hits)
{
    /// <summary>
    /// At 120 BPM a beat lasts 0.5 s.
    /// </summary>
    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>The grid as compact JSON with members in a fixed order and numbers in invariant form.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"id\":").Append(Id.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"bpm\":").Append(Num(Bpm, 3));
        sb.Append(",\"firstBeat\":").Append(Num(FirstBeat, 3));
        sb.Append(",\"lengthSeconds\":").Append(Num(LengthSeconds, 3));
        sb.Append(",\"beatsPerBar\":").Append(BeatsPerBar.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"sections\":[");
        for (var i = 0; i < Sections.Count; i++)
        {
            var s = Sections[i];
            sb.Append(i == 0 ? "" : ",");
            // Enum names are C# identifiers, so they need no JSON escaping. Renaming a member
            // changes the file format, and Parse then rejects files that carry the old name.
            sb.Append("{\"kind\":\"").Append(Lower(s.Kind.ToString())).Append('"');
            sb.Append(",\"startBeat\":").Append(Num(s.StartBeat, 1));
            sb.Append(",\"endBeat\":").Append(Num(s.EndBeat, 1));
            sb.Append(",\"energy\":").Append(Num(s.Energy, 2)).Append('}');
        }

        // The header and sections share the first line and each hit gets a line of its own. With
        // no hits the array closes at once as [].
        sb.Append("],\n\"hits\":[");
        for (var i = 0; i < Hits.Count; i++)
        {
            var h = Hits[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("{\"beat\":").Append(Num(h.Beat, 1));
            sb.Append(",\"part\":\"").Append(Lower(h.Part.ToString())).Append('"');
            sb.Append(",\"strength\":").Append(Num(h.Strength, 2)).Append('}');
        }

        sb.Append("]}\n");
        return sb.ToString();
    }

    public static BeatGrid Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // ToList runs the query now. It must finish before the method returns, because the lazy
        // Select reads from the document, which is disposed on return.
        var sections = root.GetProperty("sections").EnumerateArray()
            .Select(s => new GridSection(
                Enum.Parse<SectionRole>(s.GetProperty("kind").GetString()!, ignoreCase: true),
                s.GetProperty("startBeat").GetDouble(),
                s.GetProperty("endBeat").GetDouble(),
                s.GetProperty("energy").GetDouble()))
            .ToList();
        var hits = root.GetProperty("hits").EnumerateArray()
            .Select(h => new Hit(
                h.GetProperty("beat").GetDouble(),
                Enum.Parse<HitPart>(h.GetProperty("part").GetString()!, ignoreCase: true),
                h.GetProperty("strength").GetDouble()))
            .ToList();
        return new BeatGrid(
            root.GetProperty("id").GetInt32(),
            root.GetProperty("bpm").GetDouble(),
            root.GetProperty("firstBeat").GetDouble(),
            root.GetProperty("lengthSeconds").GetDouble(),
            root.GetProperty("beatsPerBar").GetInt32(),
            sections,
            hits);
    }

    /// <summary>
    /// Parse ignores case, so the lowered names still map back to their enum members.
    /// </summary>
    private static string Lower(string s) => s.ToLowerInvariant();

    /// <summary>Rounded, always with a decimal point, so the files read the same on every machine.</summary>
    private static string Num(double v, int decimals)
    {
        // The format has one fixed decimal and optional further ones: with three decimals, 128
        // gives "128.0" and 0.1255 gives at most three digits after the point. Math.Max keeps the
        // repeat count from going negative when decimals is 0.
        var text = Math.Round(v, decimals, MidpointRounding.AwayFromZero).ToString("0.0" + new string('#', Math.Max(0, decimals - 1)), CultureInfo.InvariantCulture);
        // A small negative such as -0.04 at one decimal rounds to negative zero, which would print
        // as "-0.0".
        return text == "-0.0" ? "0.0" : text;
    }
}
