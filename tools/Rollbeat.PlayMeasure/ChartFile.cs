using System.Text.Json;

namespace Rollbeat.PlayMeasure;

/// <summary>
/// Reads a chart the way the game's builder does: the array under "ListNote", each record by key,
/// a missing key as 0, y truncated to a whole number.
/// </summary>
internal static class ChartFile
{
    public static List<PlayNote> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var notes = new List<PlayNote>();
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ListNote", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return notes;
        }

        foreach (var r in list.EnumerateArray())
        {
            double x = 0, y = 0;
            if (r.TryGetProperty("position", out var pos) && pos.ValueKind == JsonValueKind.Array)
            {
                var p = pos.EnumerateArray().ToList();
                x = p.Count > 0 ? (float)p[0].GetDouble() : 0;
                y = p.Count > 1 ? (int)Math.Truncate(p[1].GetDouble()) : 0;
            }

            notes.Add(new PlayNote(
                notes.Count,
                x,
                y,
                (int)Math.Truncate(Number(r, "typeball")),
                (int)Number(r, "color"),
                (float)Number(r, "xposcheck"),
                (int)Number(r, "ismove") == 1));
        }

        return notes;
    }

    private static double Number(JsonElement r, string key) =>
        r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
}
