/*
 * Gives the benches a song's audio path and its true timing, both read from the source tree.
 * RepoRoot finds the root folder that AudioFile and Truth take as an argument, so it is called
 * first. AudioFile may write into the caller's folder, which stays the caller's to delete, while
 * Truth only reads a JSON grid and computes times from it.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Rollbeat.Bench.Analysis;

/// <summary>The twelve shipped songs as audio files on disk, with the beat grids their designs give.</summary>
public static class BenchSongs
{
    public static string RepoRoot()
    {
        // Climbs from the running binary's folder until a parent holds the solution file; running
        // out of parents leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rollbeat.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the bench runs inside the source tree");
    }

    /// <summary>The song's Ogg file, taken out of its pack into <paramref name="folder"/> when it ships as one.</summary>
    public static string AudioFile(string root, int id, string folder)
    {
        var builtIn = Path.Combine(root, "src", "Rollbeat.Game", "resources", "Music", $"song_{id}.ogg");
        if (File.Exists(builtIn))
        {
            // A built-in song is returned in place, so callers must not change or delete the path
            // they get.
            return builtIn;
        }

        var target = Path.Combine(folder, $"song_{id}.ogg");
        using var zip = ZipFile.OpenRead(Path.Combine(root, "content", $"song_{id}"));
        zip.GetEntry($"song_{id}.ogg")!.ExtractToFile(target, overwrite: true);
        return target;
    }

    /// <summary>True beats, downbeats and section starts (seconds) of a song's design.</summary>
    public static (double Bpm, List<double> Beats, List<double> Downbeats, List<double> Sections) Truth(string root, int id)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "tools", "Rollbeat.ContentForge", "beatgrids", $"song_{id}.json")));
        var g = doc.RootElement;
        var bpm = g.GetProperty("bpm").GetDouble();
        var first = g.GetProperty("firstBeat").GetDouble();
        var perBar = g.GetProperty("beatsPerBar").GetInt32();
        var sections = g.GetProperty("sections").EnumerateArray().ToList();
        var lastBeat = sections.Max(s => s.GetProperty("endBeat").GetDouble());
        var beats = new List<double>();
        var downbeats = new List<double>();
        // The end beat is exclusive: a last endBeat of 16 gives beats 0 to 15, with beat 0 a
        // downbeat.
        for (var k = 0; k < lastBeat; k++)
        {
            // One constant tempo is assumed: a first beat at 0.5 s and 120 BPM put beat 3 at 0.5 +
            // 180 / 120 = 2.0 s.
            var t = first + (k * 60 / bpm);
            beats.Add(t);
            if (k % perBar == 0)
            {
                downbeats.Add(t);
            }
        }

        var starts = sections.Skip(1).Select(s => first + (s.GetProperty("startBeat").GetDouble() * 60 / bpm)).ToList();
        return (bpm, beats, downbeats, starts);
    }
}
