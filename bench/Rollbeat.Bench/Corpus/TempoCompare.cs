/*
 * Prints one table row for each file and then the totals. Run asks the analyser first, then the
 * three outside tools through Exec, and First reduces their text to a number, with 0 meaning no
 * answer. The outside tools act as a jury: a file counts towards the totals only where they all
 * answered and agree. Files are handled one after another because they share one scratch WAV.
 */
using System.Diagnostics;
using System.Globalization;
using Rollbeat.Analysis;
using Rollbeat.Bench.Analysis;

namespace Rollbeat.Bench.Corpus;

/// <summary>
/// `--tempo-compare FILE...`: the tempo of each recording by the analyser, `aubio tempo`, `bpm`
/// (bpm-tools, fed raw samples by sox) and `soundstretch -bpm` (fed a WAV by sox); where the three
/// others agree within 4 %, whether ours does too (at the same tempo, not its double or half).
/// </summary>
public static class TempoCompare
{
    private static readonly AnalysisLimits ShortLimits = AnalysisLimits.Default with { MinSeconds = 4 };

    public static int Run(IReadOnlyList<string> files)
    {
        var scratch = Directory.CreateTempSubdirectory("rollbeat-tempo-").FullName;
        Console.WriteLine("| file | ours | aubio | bpm | soundstretch | others agree | ours agrees |");
        Console.WriteLine("|---|---:|---:|---:|---:|---|---|");
        int agree = 0, oursToo = 0;
        try
        {
            foreach (var file in files)
            {
                double ours;
                var shortFile = false;
                try
                {
                    ours = SongAnalyser.Analyse(file).Bpm;
                }
                catch (SongRefusedException)
                {
                    // A jingle shorter than a song is refused by the game, but its tempo is still
                    // worth comparing: heard again without the length limit, and marked.
                    ours = 0;
                    // A second refusal has some other cause than the length limit; ours then stays
                    // 0 and the file is still compared.
                    try
                    {
                        ours = SongAnalyser.Analyse(file, ShortLimits).Bpm;
                        shortFile = true;
                    }
                    catch (SongRefusedException)
                    {
                    }
                }

                var aubio = First(BeatAccuracy.Aubio("tempo", file));
                var wav = Path.Combine(scratch, "x.wav");
                Exec("sox", file, "-r", "44100", "-c", "1", wav);
                // A shell is needed for the pipe. The raw stream has no header, so its rate,
                // sample type and single channel are spelled out for sox.
                var bpm = First(Exec("sh", "-c", $"sox '{wav}' -t raw -r 44100 -e float -b 32 -c 1 - | bpm"));
                // Picks the number after "rate" on the line that reports it; without such a line
                // the result is 0.
                var stretch = Exec("soundstretch", wav, "-bpm").Split('\n').Where(l => l.Contains("Detected BPM rate", StringComparison.Ordinal)).Select(l => First(l.Split("rate")[1])).FirstOrDefault();
                var others = new[] { aubio, bpm, stretch }.Where(v => v > 0).ToList();
                // The highest may exceed the lowest by 4 %: 100, 101 and 103 agree, 100, 101 and
                // 105 do not. A tool that gave 0 was dropped above, so the count falls short of
                // three.
                var together = others.Count == 3 && others.Max() <= others.Min() * 1.04;
                // The middle of the three sorted values, used only when they agree; the default
                // covers shorter lists.
                var mid = others.Order().ElementAtOrDefault(1);
                var same = together && Math.Abs(ours - mid) <= 0.04 * mid;
                agree += together ? 1 : 0;
                oursToo += same ? 1 : 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {Path.GetFileName(file)} | {ours:0.0}{(shortFile ? " (short)" : string.Empty)} | {aubio:0.0} | {bpm:0.0} | {stretch:0.0} | {(together ? "yes" : "no")} | {(together ? (same ? "yes" : $"no (x{ours / mid:0.00})") : "-")} |"));
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        Console.WriteLine($"the three others agree on {agree} of {files.Count}; ours agrees with them on {oursToo} of those {agree}");
        Console.WriteLine("(short): shorter than a song, so refused on import; its tempo heard without the length limit");
        return 0;
    }

    /// <summary>
    /// Reads the first word as a number, so "120.5 bpm" gives 120.5; empty text or a message gives
    /// 0.
    /// </summary>
    private static double First(string text)
    {
        var word = text.Trim().Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return word != null && double.TryParse(word, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>
    /// Returns standard output followed by standard error, so a result is found on either stream.
    /// The exit code is not looked at: a tool's failure shows only as text without the expected
    /// number.
    /// </summary>
    private static string Exec(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit(300_000);
        return output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult();
    }
}
