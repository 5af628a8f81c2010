/*
 * Prints one Markdown table row per song id, scoring the analyser's tempo, beats, downbeats and
 * sections against the song's design. For each id, Run takes the audio path and the true grid from
 * BenchSongs, times one analysis, and hands the found and true times to BeatScore. When aubio is
 * on the PATH, the same file goes through two aubio processes whose text output is parsed and
 * scored by the same functions; otherwise those columns show a dash. Extracted audio goes into one
 * temporary folder, which is removed when the run ends or throws.
 */
using System.Diagnostics;
using System.Globalization;
using Rollbeat.Analysis;

namespace Rollbeat.Bench.Analysis;

/// <summary>
/// `--beat-accuracy [ids]`: the analyser against the true beat grids of the shipped songs, side by
/// side with aubio's `aubio beat` and `aubio tempo` on the same files: beat F-measure within 70 ms
/// (no beats trimmed), tempo error, the median lead of the found beats, the share of true downbeats
/// found and the F-measure of section starts within two beats.
/// </summary>
public static class BeatAccuracy
{
    public static void Run(IReadOnlyList<int> ids)
    {
        var root = BenchSongs.RepoRoot();
        var folder = Directory.CreateTempSubdirectory("rollbeat-beats-").FullName;
        var hasAubio = Which("aubio");
        Console.WriteLine("| song | true BPM | ours BPM | ours err | aubio BPM | aubio err | ours F | aubio F | ours lead | aubio lead | downbeat F | section F | ours ms | aubio ms |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        try
        {
            foreach (var id in ids)
            {
                var file = BenchSongs.AudioFile(root, id, folder);
                var (bpm, beats, downbeats, sections) = BenchSongs.Truth(root, id);
                var clock = Stopwatch.StartNew();
                var a = SongAnalyser.Analyse(file);
                var ours = clock.Elapsed.TotalMilliseconds;
                var fOurs = BeatScore.FMeasure(a.Beats, beats);
                // Turned from seconds to milliseconds; a negative value means the beats were found
                // early, and NaN that no beat matched.
                var leadOurs = BeatScore.MedianOffset(a.Beats, beats) * 1000;
                // Downbeats holds indices into Beats, so they become times before scoring: with
                // beats at 0.5, 1.0 and 1.5 s, index 2 gives 1.5 s.
                var foundDown = a.Downbeats.Select(i => a.Beats[i]).ToList();
                var fDown = BeatScore.FMeasure(foundDown, downbeats);
                // The first section is skipped here and in Truth, so both lists hold only the
                // boundaries after it. The window is two true beats in seconds: 2 * 60 / 120 = 1 s
                // at 120 BPM.
                var fSections = BeatScore.FMeasure(a.Sections.Skip(1).Select(s => s.Start).ToList(), sections, 2 * 60 / bpm);
                string aubioBpm = "-", aubioErr = "-", fAubio = "-", leadAubio = "-", aubioMs = "-";
                if (hasAubio)
                {
                    clock.Restart();
                    var aubioBeats = Aubio("beat", file).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => double.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToList();
                    // Read before the tempo call, so the time covers the beat process and the
                    // parsing of its output, not the second process.
                    aubioMs = F0(clock.Elapsed.TotalMilliseconds);
                    var tempo = double.Parse(Aubio("tempo", file).Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    aubioBpm = F1(tempo);
                    aubioErr = Pct(Math.Abs(tempo - bpm) / bpm);
                    fAubio = F3(BeatScore.FMeasure(aubioBeats, beats));
                    leadAubio = F0(BeatScore.MedianOffset(aubioBeats, beats) * 1000);
                }

                Console.WriteLine($"| {id} | {F1(bpm)} | {F1(a.Bpm)} | {Pct(Math.Abs(a.Bpm - bpm) / bpm)} | {aubioBpm} | {aubioErr} | {F3(fOurs)} | {fAubio} | {F0(leadOurs)} ms | {leadAubio} ms | {F3(fDown)} | {F3(fSections)} | {F0(ours)} | {aubioMs} |");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static string Aubio(string command, string file)
    {
        var info = new ProcessStartInfo("aubio") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(file);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs, because a child that fills an unread pipe
        // blocks and does not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit(120_000);
        return output.GetAwaiter().GetResult();
    }

    internal static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string F0(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string F1(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F3(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.0125 prints as 1.25 %.
    /// </summary>
    private static string Pct(double v) => (100 * v).ToString("0.00", CultureInfo.InvariantCulture) + " %";
}
