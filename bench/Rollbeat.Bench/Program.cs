/*
 * Runs one measurement per start, chosen by the first argument, with later arguments read by
 * position. Some runs supply the exit code themselves; the others give 0 unless they throw.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Rollbeat.Bench.Analysis;
using Rollbeat.Bench.Charts;
using Rollbeat.Bench.Corpus;
using Rollbeat.Bench.Engine;
using Rollbeat.Bench.Game;

// The fallback covers only a missing argument; one that is present but not an integer throws.
int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;

switch (args.Length > 0 ? args[0] : string.Empty)
{
    case "--alloc":
        AllocationProbe.Run();
        return 0;
    // Has to stand before the plain case, where a path would fail to parse as a song id.
    case "--whole-song" when args.Length > 1 && File.Exists(args[1]):
        WholeSongRun.Run(args[1], Arg(2, 5));
        return 0;
    case "--whole-song":
        var chartAt = Array.IndexOf(args, "--chart");
        WholeSongRun.ChartFile = chartAt > 0 && chartAt + 1 < args.Length ? args[chartAt + 1] : null;
        // The mode is read only at index 3: in `--whole-song 4 5 --chart FILE` the flag sits
        // there, so the default mode stays.
        WholeSongRun.Mode = args.Length > 3 && args[3] != "--chart" ? Enum.Parse<Rollbeat.Game.Gameplay.AutoplayMode>(args[3], ignoreCase: true) : default;
        WholeSongRun.Run(Arg(1, 1), Arg(2, 5));
        return 0;
    case "--audio-timing":
        return AudioTiming.Run(Arg(1, 20));
    case "--window-song":
        return WindowSongRun.Run(Arg(1, 4));
    case "--beat-accuracy":
        BeatAccuracy.Run(args.Length > 1 ? [.. args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [.. Enumerable.Range(1, 12)]);
        return 0;
    case "--stretch":
        StretchRun.Run(Arg(1, 5), Arg(2, 5));
        return 0;
    case "--import" when args.Length > 1:
        ImportRun.Run(args[1], Arg(2, 5));
        return 0;
    case "--tempo-compare" when args.Length > 1:
        return TempoCompare.Run([.. args.Skip(1)]);
    case "--corpus":
        return CorpusBench.Run([.. args.Skip(1)]);
    case "--chart-check":
        ChartCheckRun.Run(Arg(1, 1_000_000));
        return 0;
    case "--robustness":
        Robustness.Run();
        return 0;
    // Also reached by `--import` or `--tempo-compare` with nothing after it, since their guards
    // then fail.
    default:
        BenchmarkSwitcher.FromAssembly(typeof(WholeSongRun).Assembly).Run(args);
        return 0;
}
