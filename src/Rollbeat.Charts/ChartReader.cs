/*
 * Turns chart JSON into notes, adding each problem to the caller's findings list and carrying on
 * where it can. Read checks the document and its "ListNote" array, then hands each entry to
 * ReadRecord, which puts 0 in place of a bad value. Only structure and number form are judged
 * here; ChartValidator checks ranges and playability afterwards, on the same notes and findings.
 */
using System.Text.Json;

namespace Rollbeat.Charts;

/// <summary>Reads a chart text strictly: every departure from the recorded shape is a finding.</summary>
internal static class ChartReader
{
    /// <summary>
    /// ReadRecord takes the parsed values by position, so this order must match its final
    /// constructor call: slot 0 is "typeball", slot 4 "ismove".
    /// </summary>
    private static readonly string[] NumberKeys = ["typeball", "color", "xposcheck", "indexoff", "ismove"];

    public static List<ChartNote> Read(string json, List<ChartFinding> findings)
    {
        var notes = new List<ChartNote>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            // Index -1 marks a finding about the whole chart, which sorts ahead of those for
            // records.
            findings.Add(new ChartFinding(-1, ChartRule.Json, e.Message));
            return notes;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                findings.Add(new ChartFinding(-1, ChartRule.Shape, "the chart is not a JSON object"));
                return notes;
            }

            if (!root.TryGetProperty("ListNote", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                findings.Add(new ChartFinding(-1, ChartRule.Shape, "\"ListNote\" is missing or not an array"));
                return notes;
            }

            var i = 0;
            foreach (var record in list.EnumerateArray())
            {
                // A broken record still adds a note, so a note's index equals its array position,
                // which the findings refer to.
                notes.Add(ReadRecord(record, i, findings));
                i++;
            }
        }

        return notes;
    }

    private static ChartNote ReadRecord(JsonElement record, int index, List<ChartFinding> findings)
    {
        if (record.ValueKind != JsonValueKind.Object)
        {
            findings.Add(new ChartFinding(index, ChartRule.Shape, "the record is not an object"));
            return default;
        }

        double x = 0, y = 0, z = 0;
        if (!record.TryGetProperty("position", out var pos) || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 3)
        {
            findings.Add(new ChartFinding(index, ChartRule.Shape, "\"position\" is not an array of three numbers"));
        }
        else
        {
            var p = new double[3];
            var k = 0;
            foreach (var v in pos.EnumerateArray())
            {
                // The length check above keeps k within p. The finite test catches a literal such
                // as 1e999, which can parse to infinity.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out p[k]) || !double.IsFinite(p[k]))
                {
                    findings.Add(new ChartFinding(index, ChartRule.Shape, $"\"position\"[{k}] is not a number"));
                    p[k] = 0;
                }

                k++;
            }

            (x, y, z) = (p[0], p[1], p[2]);
        }

        var values = new double[NumberKeys.Length];
        for (var k = 0; k < NumberKeys.Length; k++)
        {
            var key = NumberKeys[k];
            if (!record.TryGetProperty(key, out var v))
            {
                findings.Add(new ChartFinding(index, ChartRule.Shape, $"\"{key}\" is missing"));
            }
            else if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out values[k]) || !double.IsFinite(values[k]))
            {
                findings.Add(new ChartFinding(index, ChartRule.Shape, $"\"{key}\" is not a number"));
                values[k] = 0;
            }
            else if (key != "xposcheck" && (values[k] != Math.Truncate(values[k]) || Math.Abs(values[k]) > int.MaxValue))
            {
                findings.Add(new ChartFinding(index, ChartRule.Shape, $"\"{key}\" is {values[k]}, not a whole number"));
                values[k] = 0;
            }
        }

        // Casting to an enum does not check that the value is defined: "typeball" 7 passes through
        // here and ChartValidator reports it under Kind.
        return new ChartNote(x, y, z, (NoteKind)(int)values[0], (NoteColour)(int)values[1], values[2], (int)values[3], (int)values[4]);
    }
}
