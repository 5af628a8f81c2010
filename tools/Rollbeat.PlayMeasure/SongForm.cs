/*
 * Loads a song's beat grid and converts its positions from beats to seconds, so they can be set
 * against note times. Find builds the record and sorts the hits; ShareOnOnsets depends on that
 * order, because it looks up each time by bisection.
 */
using System.Text.Json;

namespace Rollbeat.PlayMeasure;

/// <summary>A song's declared sections from its beat grid: their order, the times of its intros and breaks, and the times of its hits (drums, bass, chords, lead).</summary>
internal sealed record SongForm(string Order, IReadOnlyList<(double From, double To)> Quiet, IReadOnlyList<double> Onsets)
{
    /// <summary>Share of <paramref name="times"/> within <paramref name="window"/> seconds of a hit.</summary>
    public double ShareOnOnsets(IEnumerable<double> times, double window = 0.02)
    {
        var list = times.ToList();
        // Besides avoiding a division by zero, this keeps Math.Clamp from getting an upper bound
        // of -1, which would throw.
        if (list.Count == 0 || Onsets.Count == 0)
        {
            return 0;
        }

        var on = 0;
        foreach (var t in list)
        {
            // The search gives the first hit at or after t, or Count when t is past them all,
            // hence the clamp. The nearest hit is that one or the one before: with hits at 1.0 and
            // 1.5, t = 1.49 finds index 1, 0.01 s away, and counts.
            var i = Math.Clamp(BinarySearch(t), 0, Onsets.Count - 1);
            var near = Math.Min(Math.Abs(Onsets[i] - t), i > 0 ? Math.Abs(Onsets[i - 1] - t) : double.PositiveInfinity);
            on += near <= window ? 1 : 0;
        }

        return on / (double)list.Count;
    }

    /// <summary>
    /// Lower bound over the half-open range lo to hi; Onsets must be ascending.
    /// </summary>
    private int BinarySearch(double t)
    {
        int lo = 0, hi = Onsets.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Onsets[mid] < t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    public static SongForm? Find(string root, int id)
    {
        var path = Path.Combine(root, "tools", "Rollbeat.ContentForge", "beatgrids", $"song_{id}.json");
        if (!File.Exists(path))
        {
            return null;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var g = doc.RootElement;
        // Seconds per beat: at 120 bpm it is 0.5, so beat 4 with firstBeat 0.1 falls at 2.1 s.
        var beat = 60 / g.GetProperty("bpm").GetDouble();
        var first = g.TryGetProperty("firstBeat", out var fb) ? fb.GetDouble() : 0;
        var kinds = new List<string>();
        var quiet = new List<(double, double)>();
        foreach (var s in g.GetProperty("sections").EnumerateArray())
        {
            var kind = s.GetProperty("kind").GetString() ?? "?";
            // Neighbouring sections of one kind appear once in the order, yet each quiet one still
            // adds its own time range below.
            if (kinds.Count == 0 || kinds[^1] != kind)
            {
                kinds.Add(kind);
            }

            if (kind is "intro" or "break")
            {
                quiet.Add((first + (s.GetProperty("startBeat").GetDouble() * beat), first + (s.GetProperty("endBeat").GetDouble() * beat)));
            }
        }

        var onsets = new List<double>();
        if (g.TryGetProperty("hits", out var hits))
        {
            foreach (var h in hits.EnumerateArray())
            {
                onsets.Add(first + (h.GetProperty("beat").GetDouble() * beat));
            }
        }

        // Needed by the bisection, as the hits are read in file order.
        onsets.Sort();
        return new SongForm(string.Join(" ", kinds), quiet, onsets);
    }
}
