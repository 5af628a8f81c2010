using System.Diagnostics;
using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Bench.Game;

/// <summary>
/// `--stretch [id] [runs]`: how long the recorder's slowed playback takes to make one stretch of a
/// shipped song (the song made into one channel once, then <see cref="RecorderPlayback.SlowSpan"/> seconds of
/// it slowed to each rate), as medians over the runs and as seconds of song made per second of work;
/// and what one run of the live checker costs on the largest shipped chart.
/// </summary>
public static class StretchRun
{
    public static void Run(int songId, int runs)
    {
        var root = AuthoringProject.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("run from the repository");
        var file = Path.Join(AuthoringProject.GameResources(root), "Music", "song_" + songId.ToString(CultureInfo.InvariantCulture) + ".ogg");
        var clip = AudioDecoder.Decode(Path.GetFileName(file), File.ReadAllBytes(file), null) ?? throw new InvalidOperationException("no audio in " + file);
        var sw = Stopwatch.StartNew();
        var signal = SongSignal.Of(clip);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"song {songId}: {clip.Length:0.0} s, one channel at {signal.SampleRate} Hz made in {sw.Elapsed.TotalMilliseconds:0} ms"));
        var n = (int)Math.Min(signal.Mono.Length, RecorderPlayback.SlowSpan * signal.SampleRate);
        foreach (var rate in new[] { 0.75, 0.5, 0.25 })
        {
            var times = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                sw.Restart();
                _ = Wsola.Stretch(signal.Mono.AsSpan(0, n), signal.SampleRate, rate);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }

            times.Sort();
            var median = times[times.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rate {rate * 100:0} %: {n / (double)signal.SampleRate:0} s of song in {median:0} ms (median of {runs}), {n / (double)signal.SampleRate / (median / 1000):0} s of song a second"));
        }

        var charts = Directory.GetFiles(Path.Join(AuthoringProject.GameResources(root), "LevelMap"), "level_*.json").Where(f => !f.EndsWith(".grid.json", StringComparison.Ordinal) && !f.EndsWith(".autosave.json", StringComparison.Ordinal));
        var largest = charts.OrderByDescending(f => new FileInfo(f).Length).First();
        var notes = ChartVerdict.Check(File.ReadAllText(largest), 800).Report.Notes;
        var checks = new List<double>();
        for (var i = 0; i < Math.Max(5, runs * 4); i++)
        {
            sw.Restart();
            _ = ChartVerdict.Check(notes, 800);
            checks.Add(sw.Elapsed.TotalMilliseconds);
        }

        checks.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"live check of {Path.GetFileName(largest)} ({notes.Count} notes): {checks[checks.Count / 2]:0.00} ms (median of {checks.Count})"));
    }
}
