/*
 * Measures beat tracking over a generated corpus in three stages started by Run: Build renders the
 * pieces, Score turns each into a Result, and Report groups the Results into Markdown tables.
 * Building ends for the whole selection before scoring begins, because Score reads the .mid and
 * .wav that Build leaves in the folder. Files there are named after the piece and kept between
 * runs, so two pieces must not share a name. Build and Score work on several pieces at once;
 * Report runs alone on the sorted results.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Rollbeat.Analysis;
using Rollbeat.Bench.Analysis;

namespace Rollbeat.Bench.Corpus;

/// <summary>
/// `--corpus [FOLDER] [--only TEXT] [--workers N]`: builds every render of the recipe into FOLDER (a scratch
/// folder, made again only where the recipe changed), then scores the analyser and aubio on each
/// against the beats MMA wrote: F-measure at 70 ms (no beats trimmed), CMLt, AMLt and the tempo
/// within 4 %; per style, per tempo band and per metre, then the renders that missed.
/// </summary>
public static class CorpusBench
{
    private const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    /// <summary>
    /// Returns 2 when mma or fluidsynth is missing and 0 once the report is printed, whatever the
    /// scores are. A tool that fails during the build ends the run with an exception instead.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        // The folder is taken only as the first argument; when that begins with "--" it is an
        // option, and the temp folder is used.
        var folder = args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : Path.Combine(Path.GetTempPath(), "rollbeat-corpus");
        var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
        var asked = args.SkipWhile(a => a != "--workers").Skip(1).FirstOrDefault();
        // Without --workers, half the cores are used, held between 1 and 6: 1 core gives 1, 8
        // cores give 4, 32 cores give 6.
        var workers = asked != null ? int.Parse(asked, CultureInfo.InvariantCulture) : Math.Max(1, Math.Min(6, Environment.ProcessorCount / 2));
        foreach (var tool in new[] { "mma", "fluidsynth" })
        {
            if (!BeatAccuracy.Which(tool))
            {
                Console.Error.WriteLine($"--corpus needs {tool} (Debian: mma, fluidsynth, fluid-soundfont-gm)");
                return 2;
            }
        }

        var recipe = Path.Combine(BenchSongs.RepoRoot(), "bench", "Rollbeat.Bench", "Corpus", "recipe.txt");
        var pieces = CorpusRecipe.Read(recipe).Where(p => only == null || p.Name.Contains(only, StringComparison.Ordinal)).ToList();
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(pieces, new ParallelOptions { MaxDegreeOfParallelism = workers }, p => Build(p, folder));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"corpus: {pieces.Count} renders in {folder} ({clock.Elapsed.TotalSeconds:0} s to build what changed)"));

        // Unlike the two tools above, aubio is optional: without it Score skips its part and the
        // table rows show dashes in its columns.
        var hasAubio = BeatAccuracy.Which("aubio");
        var results = new ConcurrentBag<Result>();
        Parallel.ForEach(pieces, new ParallelOptions { MaxDegreeOfParallelism = workers }, p => results.Add(Score(p, folder, hasAubio)));
        // The bag holds results in whatever order the workers finished, so sorting by name keeps
        // reports of two runs comparable line by line.
        Report([.. results.OrderBy(r => r.Piece.Name, StringComparer.Ordinal)], hasAubio);
        return 0;
    }

    /// <summary>
    /// Makes the .mma, .mid and .wav of one piece, or nothing when the stored source still matches.
    /// </summary>
    private static void Build(CorpusPiece p, string folder)
    {
        var mma = Path.Combine(folder, p.Name + ".mma");
        var wav = Path.Combine(folder, p.Name + ".wav");
        var source = p.Source();
        // Freshness is judged by the MMA text: the stored .mma must equal what the piece would
        // write now, so a changed chord, tempo or bar count makes a new render.
        if (File.Exists(wav) && File.Exists(mma) && File.ReadAllText(mma) == source)
        {
            return;
        }

        File.WriteAllText(mma, source);
        Exec("mma", folder, mma);
        // Reads the .mid that mma wrote beside its source. The -ni switches turn off MIDI input
        // and the interactive shell, which would otherwise wait for a user, and -F renders to the
        // file instead of playing.
        Exec("fluidsynth", folder, "-ni", "-F", wav, "-r", "44100", SoundFont, Path.ChangeExtension(mma, ".mid"));
        if (!File.Exists(wav))
        {
            throw new InvalidOperationException($"{p.Name}: fluidsynth wrote no audio");
        }
    }

    /// <summary>
    /// Takes the truth from the MIDI file, not from the audio, with p.TapBeats as the step so that
    /// 6/8 is judged on dotted quarters, then runs the analyser and, if present, aubio on the same
    /// .wav.
    /// </summary>
    private static Result Score(CorpusPiece p, string folder, bool hasAubio)
    {
        var wav = Path.Combine(folder, p.Name + ".wav");
        var truth = MidiBeats.Beats(File.ReadAllBytes(Path.Combine(folder, p.Name + ".mid")), p.TapBeats);
        var r = new Result { Piece = p, Truth = truth };
        var clock = Stopwatch.StartNew();
        try
        {
            var a = SongAnalyser.Analyse(wav);
            r.Ours = [.. a.Beats];
            r.OursBpm = a.Bpm;
        }
        catch (SongRefusedException e)
        {
            // A refusal is a result, not a failure of the run: the beats stay empty and the tempo
            // 0, so the render scores F 0, counts in the averages and is listed among the misses
            // with this message.
            r.OursError = e.Message;
        }

        // Wall time taken while other workers are busy, and it includes renders that were refused.
        r.OursMs = clock.Elapsed.TotalMilliseconds;
        if (hasAubio)
        {
            // aubio gives the same answer for the same file: kept beside the render.
            var cache = Path.Combine(folder, p.Name + ".aubio");
            if (!File.Exists(cache) || File.GetLastWriteTimeUtc(cache) < File.GetLastWriteTimeUtc(wav))
            {
                File.WriteAllText(cache, BeatAccuracy.Aubio("tempo", wav).Trim() + "\n" + BeatAccuracy.Aubio("beat", wav));
            }

            var lines = File.ReadAllLines(cache);
            var tempo = lines[0].Split(' ');
            // Only the first word of the line is the number; an unreadable one becomes 0, which
            // TempoRight counts as wrong for a piece with one tempo.
            r.AubioBpm = tempo.Length > 0 && double.TryParse(tempo[0], CultureInfo.InvariantCulture, out var t) ? t : 0;
            r.Aubio = [.. lines.Skip(1).Where(l => l.Trim().Length > 0).Select(l => double.Parse(l.Trim(), CultureInfo.InvariantCulture))];
        }

        return r;
    }

    private static void Report(List<Result> all, bool hasAubio)
    {
        Console.WriteLine();
        Console.WriteLine("## All renders");
        Header("set");
        Row("all", all, hasAubio);
        Console.WriteLine();
        Console.WriteLine("## By metre");
        Header("metre");
        foreach (var g in all.GroupBy(r => r.Piece.Metre).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            Row(g.Key, [.. g], hasAubio);
        }

        // Pieces with a tempo change are also counted in the row of their metre, so the rows of
        // this table add up to more than the total.
        Row("tempo change", [.. all.Where(r => r.Piece.Then > 0)], hasAubio);
        Console.WriteLine();
        Console.WriteLine("## By tempo band (tapped beats a minute at the start)");
        Header("band");
        // Bands include their lower end and exclude the upper, so 90 falls in the second. The last
        // bound is 201 to let 200 in, and the label arithmetic prints 60-89 for the first band and
        // 180-200 for the last.
        foreach (var (lo, hi) in new[] { (60, 90), (90, 120), (120, 150), (150, 180), (180, 201) })
        {
            Row($"{lo}-{Math.Min(hi, 200) - (hi > 200 ? 0 : 1)}", [.. all.Where(r => r.Piece.TapBpm >= lo && r.Piece.TapBpm < hi)], hasAubio);
        }

        Console.WriteLine();
        Console.WriteLine("## By style");
        Header("style");
        foreach (var g in all.GroupBy(r => r.Piece.Label).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            Row(g.Key, [.. g], hasAubio);
        }

        Console.WriteLine();
        Console.WriteLine("## Renders below F 0.95 or with the tempo wrong (ours)");
        Console.WriteLine("| render | true BPM | ours BPM | ratio | ours F | CMLt | AMLt | aubio BPM | aubio F |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Either fault is enough to be listed: beats can be well placed with a wrong reported
        // tempo, or the tempo right with the beats off.
        foreach (var r in all.Where(r => r.F(r.Ours) < 0.95 || !r.TempoRight(true)))
        {
            var (c, a) = Continuity.Score(r.Ours, r.Truth);
            // The ratio shows the kind of tempo error: near 2.000 is a doubling, near 0.500 a
            // halving. For a tempo change it compares with the starting tempo only.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Piece.Name} | {r.Piece.TapBpm:0.#} | {r.OursBpm:0.0} | {r.OursBpm / r.Piece.TapBpm:0.000} | {r.F(r.Ours):0.000} | {c:0.00} | {a:0.00} | {r.AubioBpm:0.0} | {r.F(r.Aubio):0.000} |{(r.OursError != null ? " refused: " + r.OursError : string.Empty)}"));
        }

        var ms = all.Select(r => r.OursMs).Order().ToList();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ours: median {ms[ms.Count / 2]:0} ms an analysis of about 45 s ({Environment.ProcessorCount} cores, {Math.Max(1, Math.Min(6, Environment.ProcessorCount / 2))} at once)"));
    }

    private static void Header(string what)
    {
        Console.WriteLine($"| {what} | n | ours F>=0.95 | ours mean F | ours CMLt | ours AMLt | ours tempo ok | aubio F>=0.95 | aubio mean F | aubio CMLt | aubio AMLt | aubio tempo ok |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
    }

    /// <summary>
    /// Prints nothing for an empty group, since the averages below would throw on one; a band or
    /// tempo-change row without renders is thus left out.
    /// </summary>
    private static void Row(string name, List<Result> rs, bool hasAubio)
    {
        if (rs.Count == 0)
        {
            return;
        }

        // Yields the five cells of one tracker, in the order Header names them; the dashes used
        // without aubio must keep the same count. Means are taken over renders, so a slow piece
        // with few beats weighs as much as a fast one.
        string Side(bool ours)
        {
            var f = rs.Select(r => r.F(ours ? r.Ours : r.Aubio)).ToList();
            var cont = rs.Select(r => Continuity.Score(ours ? r.Ours : r.Aubio, r.Truth)).ToList();
            return string.Create(CultureInfo.InvariantCulture, $"{Pct(f.Count(x => x >= 0.95), rs.Count)} | {f.Average():0.000} | {cont.Average(c => c.CmlT):0.000} | {cont.Average(c => c.AmlT):0.000} | {Pct(rs.Count(r => r.TempoRight(ours)), rs.Count)}");
        }

        Console.WriteLine($"| {name} | {rs.Count} | {Side(true)} | {(hasAubio ? Side(false) : "- | - | - | - | -")} |");
    }

    /// <summary>
    /// The share with its count, such as "25 % (1)" for 1 of 4; n must not be 0.
    /// </summary>
    private static string Pct(int k, int n) => string.Create(CultureInfo.InvariantCulture, $"{100.0 * k / n:0} % ({k})");

    private static void Exec(string tool, string folder, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var proc = Process.Start(info)!;
        // Both pipes are drained while the tool runs; a tool that filled an unread pipe would
        // block and WaitForExit would never return.
        var output = proc.StandardOutput.ReadToEndAsync();
        var error = proc.StandardError.ReadToEndAsync();
        proc.WaitForExit();
        if (proc.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} failed: {error.GetAwaiter().GetResult()}{output.GetAwaiter().GetResult()}");
        }
    }

    /// <summary>
    /// Holds one piece's truth and both trackers' answers. The defaults of no beats and tempo 0
    /// stand when a tracker gave nothing, so the scores need no null checks.
    /// </summary>
    private sealed class Result
    {
        public required CorpusPiece Piece { get; init; }

        public required List<double> Truth { get; init; }

        public List<double> Ours { get; set; } = [];

        public double OursBpm { get; set; }

        public string? OursError { get; set; }

        public double OursMs { get; set; }

        public List<double> Aubio { get; set; } = [];

        public double AubioBpm { get; set; }

        public double F(List<double> beats) => BeatScore.FMeasure(beats, Truth);

        /// <summary>One tempo: the reported tempo within 4 %; a change: each steady half's median beat gap within 4 %.</summary>
        public bool TempoRight(bool ours)
        {
            if (Piece.Then == 0)
            {
                var bpm = ours ? OursBpm : AubioBpm;
                // The margin is on the true tempo: for 120 it accepts 115.2 to 124.8, so 60 or 240
                // fails.
                return Math.Abs(bpm - Piece.TapBpm) <= 0.04 * Piece.TapBpm;
            }

            var beats = ours ? Ours : Aubio;
            // The second half is steady from the beat where the true gap has settled at its last
            // value (a ramp may take longer than its bars say, or end with the song).
            var change = Truth[Truth.Count / 2];
            // The last true gap stands for the final tempo. Walking back from the end while gaps
            // stay within 1 % of it finds the first settled beat: with 20 beats whose gaps settle
            // after index 14, settle stops at 14.
            var last = Truth.Count > 2 ? Truth[^1] - Truth[^2] : 0;
            var settle = Truth.Count - 2;
            while (settle > Truth.Count / 2 && Math.Abs(Truth[settle] - Truth[settle - 1] - last) <= 0.01 * last)
            {
                settle--;
            }

            // At least four settled gaps must remain, or the piece counts as wrong: with 20 beats,
            // settle may be 15 at most. The first half ends at the middle beat, as the change
            // comes halfway through the bars.
            return settle < Truth.Count - 4 && Half(beats, Truth[0], change) && Half(beats, Truth[settle], Truth[^1]);
        }

        /// <summary>
        /// Compares median gaps, so a few missed or extra beats do not decide the outcome, and
        /// where the beats fall within the period is not tested here.
        /// </summary>
        private bool Half(List<double> beats, double from, double to)
        {
            static double? Gap(List<double> b, double from, double to)
            {
                var gaps = new List<double>();
                for (var i = 1; i < b.Count; i++)
                {
                    if (b[i - 1] >= from && b[i] <= to)
                    {
                        gaps.Add(b[i] - b[i - 1]);
                    }
                }

                gaps.Sort();
                // Fewer than three gaps give no median, and Half then answers false.
                return gaps.Count > 2 ? gaps[gaps.Count / 2] : null;
            }

            var want = Gap(Truth, from, to);
            var got = Gap(beats, from, to);
            return want != null && got != null && Math.Abs(got.Value - want.Value) <= 0.04 * want.Value;
        }
    }
}
