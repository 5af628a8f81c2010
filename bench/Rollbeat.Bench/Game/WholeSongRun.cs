using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Bench.Game;

/// <summary>
/// `--whole-song [id] [runs]`: a whole song played by autoplay on the headless host at the game's
/// own frame rate, from the first tap to the results. The first run is the process's first (cold:
/// nothing warmed up before it) and is reported on its own; the others give a warm median. For each
/// run: the speed-up over real time, the cost of a frame, and what the song's frames allocate, from
/// one second after the first tap up to the frame that meets the win marker (median, 99th
/// percentile, largest, how many allocate), and on its own the win marker's frame, which starts the
/// end (the routine that opens the reward panel 2 s later).
/// `--whole-song FILE [runs]` imports an audio file as the player's song first and plays that.
/// `--whole-song [id] [runs] [mode] --chart FILE` plays the song on a chart of its own (a long one,
/// to see what the notes cost); each run also says how many note objects the track made, the
/// managed heap once the track is built, and the process's peak resident memory so far.
/// </summary>
public static class WholeSongRun
{
    /// <summary>The way the autoplay plays: through the pointer unless the command line names keys or pad.</summary>
    public static AutoplayMode Mode { get; set; }

    /// <summary>A chart file to build the run from instead of the song's own, or null.</summary>
    public static string? ChartFile { get; set; }

    public static void Run(int songId, int runs) => Run(songId, runs, null);

    /// <summary>The player's song made from <paramref name="file"/>, played the same way.</summary>
    public static void Run(string file, int runs)
    {
        var data = Directory.CreateTempSubdirectory("rollbeat-whole-").FullName;
        try
        {
            var (song, _) = SongImport.Import(file, MySongLibrary.InDataFolder(data));
            Console.WriteLine(song.Summary());
            Run(song.idLevel, runs, data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Run(int songId, int runs, string? data)
    {
        var results = new List<Result>();
        for (var r = 0; r < Math.Max(1, runs); r++)
        {
            var result = Once(songId, data);
            results.Add(result);
            Console.WriteLine($"  run {r + 1}{(r == 0 ? " (cold)" : string.Empty)}: {result}");
        }

        var cold = results[0];
        Console.WriteLine($"song {songId} cold: {cold.SpeedUp:F0}x real time, {cold.MicrosecondsPerFrame:F1} us per frame");
        if (results.Count > 1)
        {
            var warm = results.Skip(1).Select(x => x.SpeedUp).Order().ToList();
            Console.WriteLine($"song {songId} warm: median {warm[warm.Count / 2]:F0}x real time over {warm.Count} runs (min {warm[0]:F0}x, max {warm[^1]:F0}x)");
        }
    }

    private static Result Once(int songId, string? data)
    {
        var host = new HeadlessHost(new EngineSettings { Seed = 3 }, 1.0 / 60.0);
        var engine = host.Engine;
        engine.SetService<IKeyValueStore>(KeyValueStore.OpenInMemory());
        engine.SetService(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources")));
        engine.SetService<IAudioBackend>(new SilentAudioBackend(engine));
        if (data != null)
        {
            engine.SetService(new AppSystem(new DataFolder(data)));
        }

        RollbeatGame.Install(engine);
        host.BeforeFrame = h => h.FrameTime = 1.0 / Math.Max(1, engine.TargetFrameRate);
        host.Load(SceneNames.Boot);
        host.StepUntil(() => engine.Scene.Name == SceneNames.Gameplay, 200);
        host.StepUntil(() => Managers.Find<LoadDataOpenGame>() == null, 600);

        // The menu's web requests (the promotion; no server answers here) end in wall time, which
        // would land their handling in the middle of a run stepped faster than real time.
        var settle = Stopwatch.StartNew();
        while (engine.Routines.Count > 0 && settle.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }

        if (ChartFile != null)
        {
            engine.SetService(new ChartOverride { idLevel = songId, Json = File.ReadAllText(ChartFile) });
        }

        QuickPlay.Start(engine, songId, data != null ? MYSONGS.instance.Clip(songId) : QuickPlay.BuiltInClip(engine, songId));
        host.StepUntil(() => PlayerController.isStartGame, 5000);
        engine.Scene.CreateObject("Autoplay").AddComponent(new AutoplayDriver { Mode = Mode });
        var ball = PlayerController.instance;
        var gm = GAMEPLAYMANAGER.instance;
        var heapBuilt = GC.GetTotalMemory(true);
        var winSince = -1.0;

        // From the first tap (the ball starts rolling) to the results sliding in.
        host.StepUntil(() => ball.isRun, 600);
        var bytes = new List<long>();
        var startGame = host.Now;
        var score = 0;
        var won = false;
        var winFrame = 0L;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (Managers.Find<EndGameManager>() is not { IsShown: true } && frames < 120 * 1200)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var after = GC.GetAllocatedBytesForCurrentThread();
            score = Math.Max(score, gm.iScore);

            // The player closes the win panel after a look at it, as the program's autoplay does.
            if (gm.REWARDWIN is { ActiveSelf: true })
            {
                if (winSince < 0)
                {
                    winSince = host.Now;
                }
                else if (host.Now - winSince >= 1.5)
                {
                    winSince = -1;
                    gm.Button_OffRewardWin_Click();
                }
            }

            // The song's frames: from a second after the first tap to the one that meets the win
            // marker (after it, the end: a routine to the reward panel, the panel, the results).
            if (!won && !PlayerController.isStartGame)
            {
                won = true;
                winFrame = after - before;
            }
            else if (!won && host.Now - startGame >= 1.0)
            {
                bytes.Add(after - before);
            }

            frames++;
        }

        clock.Stop();
        bytes.Sort();
        var gameSeconds = host.Now - startGame;
        return new Result(
            gameSeconds / clock.Elapsed.TotalSeconds,
            clock.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames),
            frames,
            gameSeconds,
            score,
            Pct(bytes, 0.5),
            Pct(bytes, 0.99),
            bytes.Count > 0 ? bytes[^1] : 0,
            bytes.Count(b => b > 0),
            winFrame,
            ball.lstNote.Count,
            ball.lstNote.ObjectsMade,
            heapBuilt / (1024.0 * 1024.0),
            PeakResident());
    }

    /// <summary>The process's peak resident memory so far in MB (Linux), or 0.</summary>
    private static double PeakResident()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static long Pct(List<long> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

    private readonly record struct Result(double SpeedUp, double MicrosecondsPerFrame, int Frames, double GameSeconds, int Score, long Median, long P99, long Max, int Allocating, long WinFrame, int Notes, int NoteObjects, double HeapBuiltMb, double PeakResidentMb)
    {
        public override string ToString() =>
            $"{Frames} frames, {GameSeconds:F1} s of play at {SpeedUp:F0}x real time ({MicrosecondsPerFrame:F1} us per frame), score {Score}; bytes per frame from the first second up to the win marker: median {Median}, p99 {P99}, max {Max}, frames allocating {Allocating}; the win marker's frame {WinFrame}; {Notes} track objects, {NoteObjects} note objects made, managed heap once built {HeapBuiltMb:F1} MB, peak resident so far {PeakResidentMb:F0} MB";
    }
}
