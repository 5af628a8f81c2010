using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Bench.Game;

/// <summary>
/// `--whole-song [id] [runs]`: a whole song played by autoplay on the headless host at 60 frames a
/// second, from the first tap to the win. Prints the speed-up over real time (median of the runs)
/// and what the frames allocate, apart for frames with and without a note contact.
/// </summary>
public static class WholeSongRun
{
    public static void Run(int songId, int runs)
    {
        var speedUps = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            speedUps.Add(Once(songId, r == runs - 1));
        }

        speedUps.Sort();
        Console.WriteLine($"song {songId}: median {speedUps[speedUps.Count / 2]:F0}x real time over {runs} runs (min {speedUps[0]:F0}x, max {speedUps[^1]:F0}x)");
    }

    private static double Once(int songId, bool report)
    {
        var host = new HeadlessHost(new EngineSettings { Seed = 3 }, 1.0 / 60.0);
        var engine = host.Engine;
        engine.SetService<IKeyValueStore>(KeyValueStore.OpenInMemory());
        engine.SetService(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources")));
        engine.SetService<IAudioBackend>(new SilentAudioBackend(engine));
        RollbeatGame.Install(engine);
        host.Load(SceneNames.Boot);
        host.StepUntil(() => engine.Scene.Name == SceneNames.Gameplay, 200);
        host.StepUntil(() => LoadDataOpenGame.instance == null || LoadDataOpenGame.instance.IsDestroyed, 600);
        QuickPlay.Start(engine, songId, QuickPlay.BuiltInClip(engine, songId));
        host.StepUntil(() => PlayerController.isStartGame, 5000);
        engine.Scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
        var ball = PlayerController.instance!;
        var reward = engine.Scene.Find("GAMEPLAY/REWARDWIN")!;

        // Warm up through the first notes (the camera's pool of moves fills in 4 s), then measure the rest.
        host.StepUntil(() => ball.idNoting > 60, 5000);
        var quiet = new List<long>();
        var busy = new List<long>();
        var startGame = host.Now;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!reward.ActiveSelf && frames < 60 * 400)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var count = ball.idNoting;
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            (ball.idNoting == count ? quiet : busy).Add(bytes);
            frames++;
        }

        clock.Stop();
        var gameSeconds = host.Now - startGame;
        var speedUp = gameSeconds / clock.Elapsed.TotalSeconds;
        if (report)
        {
            quiet.Sort();
            busy.Sort();
            Console.WriteLine($"  {frames} frames, {gameSeconds:F1} s of play in {clock.Elapsed.TotalMilliseconds:F0} ms, score {GAMEPLAYMANAGER.instance!.iScore}");
            Console.WriteLine($"  frames without a contact: {quiet.Count}, bytes median {Median(quiet)}, p99 {Pct(quiet, 0.99)}, max {quiet[^1]}, frames allocating anything {quiet.Count(b => b > 0)}");
            Console.WriteLine($"  frames with a contact: {busy.Count}, bytes median {Median(busy)}, max {(busy.Count > 0 ? busy[^1] : 0)}");
        }

        return speedUp;
    }

    private static long Median(List<long> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];

    private static long Pct(List<long> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
}
