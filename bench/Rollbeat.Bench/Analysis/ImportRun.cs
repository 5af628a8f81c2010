using System.Diagnostics;
using System.Globalization;
using Rollbeat.Game.MySongs;

namespace Rollbeat.Bench.Analysis;

/// <summary>
/// `--import FILE [runs]`: the whole import of a file (hash, audio kept, analysis, chart planned,
/// staged and committed) into a fresh library, timed; with the process's resident memory before the
/// first run and its high-water mark after all of them.
/// </summary>
public static class ImportRun
{
    public static void Run(string file, int runs)
    {
        var before = Resident("VmRSS");
        var times = new List<double>();
        string line = string.Empty;
        for (var r = 0; r < runs; r++)
        {
            var folder = Directory.CreateTempSubdirectory("rollbeat-import-").FullName;
            try
            {
                var library = new MySongLibrary(folder);
                var clock = Stopwatch.StartNew();
                var (song, _) = SongImport.Import(file, library);
                times.Add(clock.Elapsed.TotalMilliseconds);
                line = song.Summary();
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        var peak = Resident("VmHWM");
        times.Sort();
        Console.WriteLine(line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"import of {Path.GetFileName(file)}: median {times[times.Count / 2]:0} ms over {runs} runs (min {times[0]:0}, max {times[^1]:0}); resident {before / 1024.0:0} MB before, peak {peak / 1024.0:0} MB, {(peak - before) / 1024.0:0} MB above"));
    }

    // A line of /proc/self/status in kB.
    private static long Resident(string key)
    {
        foreach (var l in File.ReadLines("/proc/self/status"))
        {
            if (l.StartsWith(key + ":", StringComparison.Ordinal))
            {
                return long.Parse(l[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
