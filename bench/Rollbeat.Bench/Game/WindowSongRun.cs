using System.Diagnostics;
using Rollbeat.Engine.Storage;
using Rollbeat.Tests.Shared;

namespace Rollbeat.Bench.Game;

/// <summary>
/// `--window-song [id]`: the desktop program plays a whole song in a real window (a display is
/// needed: run it under Xvfb), from the menu through the download to the results, autoplay steering,
/// the music on a private paced sound server when one starts. Prints the wall time from start to quit,
/// what was saved, and the program's own report of the run (its frames and seconds, and how the
/// ball kept time with the music).
/// </summary>
public static class WindowSongRun
{
    public static int Run(int songId)
    {
        if (!Display.Available)
        {
            Console.WriteLine("window song: no DISPLAY (run it under xvfb-run)");
            return 1;
        }

        using var sink = PacedSink.TryStart(out var reason);
        if (sink == null)
        {
            Console.WriteLine($"window song: silent audio ({reason})");
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-window-song-");
        try
        {
            var clock = Stopwatch.StartNew();
            var (exit, output) = ProgramProcess.Run(
                ["--play", songId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--quit-after-results", "--sync-report", "--data-dir", dir.FullName],
                TimeSpan.FromMinutes(10),
                sink == null ? null : new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server });
            var wall = clock.Elapsed.TotalSeconds;
            using (var store = KeyValueStore.OpenInFolder(dir.FullName))
            {
                Console.WriteLine($"song {songId}: exit {exit}, {wall:F1} s from start to quit, score {store.GetInt($"KEY_LEVEL_SCORE{songId}")}, stars {store.GetInt($"KEY_LEVEL_STAR{songId}")}");
            }

            foreach (var line in output.Split('\n').Where(l => l.StartsWith("sync:", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal)))
            {
                Console.WriteLine($"  {line.TrimEnd()}");
            }

            return exit;
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
