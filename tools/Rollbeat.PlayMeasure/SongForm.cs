using System.Text.Json;

namespace Rollbeat.PlayMeasure;

/// <summary>A song's declared sections from its beat grid: their order, and the times of its intros and breaks.</summary>
internal sealed record SongForm(string Order, IReadOnlyList<(double From, double To)> Quiet)
{
    public static SongForm? Find(string root, int id)
    {
        var path = Path.Combine(root, "tools", "Rollbeat.ContentForge", "beatgrids", $"song_{id}.json");
        if (!File.Exists(path))
        {
            return null;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var g = doc.RootElement;
        var beat = 60 / g.GetProperty("bpm").GetDouble();
        var first = g.TryGetProperty("firstBeat", out var fb) ? fb.GetDouble() : 0;
        var kinds = new List<string>();
        var quiet = new List<(double, double)>();
        foreach (var s in g.GetProperty("sections").EnumerateArray())
        {
            var kind = s.GetProperty("kind").GetString() ?? "?";
            if (kinds.Count == 0 || kinds[^1] != kind)
            {
                kinds.Add(kind);
            }

            if (kind is "intro" or "break")
            {
                quiet.Add((first + (s.GetProperty("startBeat").GetDouble() * beat), first + (s.GetProperty("endBeat").GetDouble() * beat)));
            }
        }

        return new SongForm(string.Join(" ", kinds), quiet);
    }
}
