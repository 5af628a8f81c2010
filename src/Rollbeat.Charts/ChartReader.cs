using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rollbeat.Charts;

/// <summary>
/// The one reader of chart texts, in two modes. Strict, for the checker: every departure from the
/// recorded shape is a finding. Lax, for the game, which plays downloaded and old charts, players'
/// songs and hand-edited files: comments and trailing commas are allowed, a missing key or a value
/// that is no number reads 0, a number stored as text (or true and false) reads by its value, the
/// whole-number keys are truncated toward zero; only a text that is no JSON document is refused.
/// </summary>
public static class ChartReader
{
    /// <summary>The largest chart text the game reads, in characters and in UTF-8 bytes.</summary>
    public const int LaxMaxBytes = 32 * 1024 * 1024;

    private static readonly JsonDocumentOptions StrictOptions = new() { MaxDepth = 16 };

    private static readonly JsonDocumentOptions LaxOptions = new()
    {
        MaxDepth = 64,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads strictly: what cannot be read as recorded is a finding and reads 0.</summary>
    internal static List<ChartNote> Read(string json, List<ChartFinding> findings)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, StrictOptions);
        }
        catch (JsonException e)
        {
            findings.Add(new ChartFinding(-1, ChartRule.Json, e.Message));
            return [];
        }

        using (doc)
        {
            return ReadList(doc.RootElement, findings);
        }
    }

    /// <summary>
    /// Reads the way the game builds a track: false with the reason only when <paramref name="json"/>
    /// is no JSON document (or over <see cref="LaxMaxBytes"/>); a document that is not a chart reads
    /// as no notes.
    /// </summary>
    public static bool TryReadLax(string json, out List<ChartNote> notes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(json);
        notes = [];
        error = LaxDocument(json, out var doc);
        if (doc == null)
        {
            return false;
        }

        using (doc)
        {
            notes = ReadList(doc.RootElement, null);
        }

        return true;
    }

    private static string? LaxDocument(string json, out JsonDocument? doc)
    {
        doc = null;
        if (json.Length > LaxMaxBytes)
        {
            return $"document of {json.Length} characters is over the cap of {LaxMaxBytes}";
        }

        // Encoding first lets the cap count what is parsed; an unpaired surrogate becomes U+FFFD.
        ReadOnlyMemory<byte> utf8 = Encoding.UTF8.GetBytes(json);
        if (utf8.Length > LaxMaxBytes)
        {
            return $"document of {utf8.Length} bytes is over the cap of {LaxMaxBytes}";
        }

        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        try
        {
            doc = JsonDocument.Parse(utf8, LaxOptions);
            // A string that holds a broken escape (half a surrogate pair) makes the document unreadable,
            // wherever it stands, as it does for every other document the game reads.
            RefuseBrokenText(doc.RootElement);
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            doc?.Dispose();
            doc = null;
            return e.Message;
        }
    }

    private static void RefuseBrokenText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    RefuseBrokenText(member.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    RefuseBrokenText(item);
                }

                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    /// <summary>The records under "ListNote"; <paramref name="findings"/> is null when reading laxly.</summary>
    private static List<ChartNote> ReadList(JsonElement root, List<ChartFinding>? findings)
    {
        var notes = new List<ChartNote>();
        if (root.ValueKind != JsonValueKind.Object)
        {
            findings?.Add(new ChartFinding(-1, ChartRule.Shape, "the chart is not a JSON object"));
            return notes;
        }

        if (!root.TryGetProperty(ChartKeys.ListNote, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            findings?.Add(new ChartFinding(-1, ChartRule.Shape, $"\"{ChartKeys.ListNote}\" is missing or not an array"));
            return notes;
        }

        notes.Capacity = list.GetArrayLength();
        var i = 0;
        foreach (var record in list.EnumerateArray())
        {
            notes.Add(ReadRecord(record, i, findings));
            i++;
        }

        return notes;
    }

    private static ChartNote ReadRecord(JsonElement record, int index, List<ChartFinding>? findings)
    {
        if (record.ValueKind != JsonValueKind.Object)
        {
            findings?.Add(new ChartFinding(index, ChartRule.Shape, "the record is not an object"));
            return default;
        }

        Span<double> p = stackalloc double[3];
        if (!record.TryGetProperty(ChartKeys.Position, out var pos) || pos.ValueKind != JsonValueKind.Array || (findings != null && pos.GetArrayLength() != 3))
        {
            findings?.Add(new ChartFinding(index, ChartRule.Shape, $"\"{ChartKeys.Position}\" is not an array of three numbers"));
        }
        else
        {
            var k = 0;
            foreach (var v in pos.EnumerateArray())
            {
                if (k == 3)
                {
                    break;
                }

                p[k] = findings == null ? Lax(v) : Strict(v, whole: false, $"\"{ChartKeys.Position}\"[{k}]", index, findings);
                k++;
            }
        }

        Span<double> values = stackalloc double[ChartKeys.Numbers.Count];
        for (var k = 0; k < values.Length; k++)
        {
            var key = ChartKeys.Numbers[k];
            if (!record.TryGetProperty(key, out var v))
            {
                findings?.Add(new ChartFinding(index, ChartRule.Shape, $"\"{key}\" is missing"));
            }
            else
            {
                values[k] = findings == null ? Lax(v) : Strict(v, whole: key != ChartKeys.XPosCheck, $"\"{key}\"", index, findings);
            }
        }

        return new ChartNote(
            p[0],
            p[1],
            p[2],
            (NoteKind)ChartNote.Truncate(values[0]),
            (NoteColour)ChartNote.Truncate(values[1]),
            values[2],
            ChartNote.Truncate(values[3]),
            ChartNote.Truncate(values[4]));
    }

    /// <summary>A finite JSON number (a whole one where <paramref name="whole"/>), else a finding and 0.</summary>
    private static double Strict(JsonElement v, bool whole, string what, int index, List<ChartFinding> findings)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var value) || !double.IsFinite(value))
        {
            findings.Add(new ChartFinding(index, ChartRule.Shape, $"{what} is not a number"));
            return 0;
        }

        if (whole && (value != Math.Truncate(value) || Math.Abs(value) > int.MaxValue))
        {
            findings.Add(new ChartFinding(index, ChartRule.Shape, $"{what} is {value}, not a whole number"));
            return 0;
        }

        return value;
    }

    /// <summary>Any value as a finite number: a number, a number written as text, true as 1; else 0.</summary>
    private static double Lax(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.TryGetDouble(out var d) && double.IsFinite(d) ? d : 0,
        JsonValueKind.String => double.TryParse(v.GetString().AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0,
        JsonValueKind.True => 1,
        _ => 0,
    };
}
