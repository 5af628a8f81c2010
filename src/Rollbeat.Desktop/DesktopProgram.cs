using Rollbeat.Analysis;
using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Core;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Desktop;

/// <summary>The program people run: reads the command line, builds the engine, runs it in a window or headless.</summary>
public static class DesktopProgram
{
    /// <summary>The game itself, from its boot scene.</summary>
    public const string DefaultScene = SceneNames.Boot;

    /// <summary>The game with one song's track built and seen from the gameplay camera (--song N).</summary>
    public const string TrackScene = "track";

    /// <summary>The chart recorder for one song (--song N).</summary>
    public const string AuthoringScene = SceneNames.Authoring;

    /// <summary>Every scene the program can start in.</summary>
    public static IReadOnlyList<string> Scenes { get; } = [SceneNames.Boot, SceneNames.Gameplay, TrackScene, AuthoringScene, Showcase.ShowcaseScene.Name];

    /// <param name="logTo">Once the command line is read: the error output to use instead (a log file's and the console's).</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<DesktopOptions, TextWriter, TextWriter>? logTo = null)
    {
        var trace = StartupTrace.FromEnvironment(error);
        trace?.Mark("program entered");
        NativeHeap.KeepOneArena();
        var options = DesktopCommandLine.Parse(args, Scenes, output, error, out var exitCode);
        if (options == null)
        {
            return exitCode;
        }

        trace?.Mark("command line read");
        error = logTo?.Invoke(options, error) ?? error;

        if (options.DataDir != null && DataFolderProblem(options.DataDir) is { } why)
        {
            error.WriteLine($"--data-dir {options.DataDir} cannot be used: {why}");
            return 1;
        }

        using var signals = new QuitSignals(error.WriteLine);
        try
        {
            if (options.BenchRender)
            {
                return Bench.RenderBench.Run(options, output);
            }

            if (options.Import != null)
            {
                return ImportSong(options, options.Import, output, error);
            }

            // The content server starts on a worker, the web client is made on one and the code compiles
            // on others; in a window the engine is made on one more while the main thread opens the
            // window. None waits for the rest.
            JitWarmup.Start(typeof(GameEngine).Assembly, typeof(RollbeatGame).Assembly, options.Headless ? typeof(GameEngine).Assembly : typeof(WindowHost).Assembly);
            var servers = ContentServers.Begin(options);
            var webMaking = Task.Run(() => new WebRequestClient(WebRequestSettings.Default));
            // The store opens first on the engine's worker: the window opens at the size kept in it.
            var storeOpen = new TaskCompletionSource<IKeyValueStore>(TaskCreationOptions.RunContinuationsAsynchronously);
            var making = options.Headless || options.Scene == AuthoringScene
                ? Task.FromResult(CreateEngine(options, error, storeOpen))
                : Task.Run(() => CreateEngine(options, error, storeOpen));
            GameEngine? engine = null;
            if (options.Scene == AuthoringScene && !Authoring(making.Result, options, error))
            {
                servers.Abandon();
                webMaking.Result.Dispose();
                (making.Result.GetService<IKeyValueStore>() as IDisposable)?.Dispose();
                return CommandLineUsage.UsageExitCode;
            }

            trace?.Mark("workers started");
            using var window = options.Headless ? null : NewWindow(options, () => SavedWindowOf(making, storeOpen.Task), () => engine != null && QuitRequested(engine), trace == null ? null : () => trace.FrameShown(engine!));
            try
            {
                window?.Prepare();
                trace?.Mark("window open");
            }
            catch (WindowUnavailableException)
            {
                servers.Abandon();
                webMaking.GetAwaiter().GetResult().Dispose();
                (making.GetAwaiter().GetResult().GetService<IKeyValueStore>() as IDisposable)?.Dispose();
                throw;
            }

            using var web = webMaking.GetAwaiter().GetResult();
            engine = making.GetAwaiter().GetResult();
            trace?.Mark("engine made");
            trace?.Watch(engine);
            engine.SetService(signals);
            engine.SetService(web);
            var server = servers.Finish(engine);
            AdNetworks.Install(engine, options);
            try
            {
                var code = window == null ? RunHeadless(engine, options) : RunWindow(window, engine, options, trace);
                if (engine.GetService<SyncProbe>() is { } probe)
                {
                    output.WriteLine(probe.Report());
                }

                if (signals.ExitCode is { } signalled)
                {
                    return signalled;
                }

                return code == 0 && LaunchPlans.Problem(engine) != null ? 1 : code;
            }
            finally
            {
                (engine.GetService<IKeyValueStore>() as IDisposable)?.Dispose();

                // Downloads in flight end first, so the server has no request to wait for.
                web.Dispose();
                ContentServers.Stop(server);
            }
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"{e.Message}; --headless runs without one");
            return 1;
        }
    }

    /// <summary>Why a folder given for the saved progress cannot hold it (cannot be made, not a folder, not writable); null when it can.</summary>
    internal static string? DataFolderProblem(string path)
    {
        try
        {
            var folder = new DataFolder(path);
            for (var p = folder.Path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            {
                if (File.Exists(p))
                {
                    return p == folder.Path ? "it is a file, not a folder" : $"{p} is a file, not a folder";
                }
            }

            var full = folder.EnsureExists();
            var probe = Path.Combine(full, $".write-test-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static bool QuitRequested(GameEngine engine) =>
        LaunchPlans.ShouldQuit(engine) || (engine.GetService<QuitSignals>()?.QuitRequested ?? false);


    /// <summary>--import: the song made and kept as a drop on the window would, one line for scripts; 1 with the reason when the file is refused.</summary>
    private static int ImportSong(DesktopOptions options, string file, TextWriter output, TextWriter error)
    {
        var library = MySongLibrary.InDataFolder(DataFolder.Resolve(options.DataDir).EnsureExists());
        library.Load(error.WriteLine);
        try
        {
            var (song, _) = SongImport.Import(file, library);
            output.WriteLine(song.Summary());
            return 0;
        }
        catch (SongRefusedException e)
        {
            error.WriteLine($"refused {file}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"refused {file}: the data folder cannot be written ({e.Message})");
            return 1;
        }
    }

    internal static GameEngine CreateEngine(DesktopOptions options, TextWriter logOut, TaskCompletionSource<IKeyValueStore>? storeOpen = null)
    {
        // A new seed each start unless one is given; logged, so that a start can be played again.
        var seed = options.Seed ?? Random.Shared.Next(1, int.MaxValue);
        var engine = new GameEngine(new EngineSettings { Seed = seed });
        engine.Log.Sink = e => logOut.WriteLine($"[{e.Level}] {e.Message}");
        engine.Log.Info($"random seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)} (--seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)} repeats it)");
        engine.SetService(options);
        var data = DataFolder.Resolve(options.DataDir);
        engine.SetService(data);
        // The recorder's test-plays go through the game's own progress code; they must not change a player's saves.
        // A default folder that cannot be used leaves the progress in memory, and the game says so.
        IKeyValueStore store = options.Scene == AuthoringScene ? KeyValueStore.OpenInMemory() : KeyValueStore.OpenInFolder(data.Path, engine.Log.Warning);
        engine.SetService(store);
        storeOpen?.TrySetResult(store);
        var resources = new ResourceStore(ResourceFolder);
        if (options is { Chart: { } chart, Play: { } song })
        {
            // The level builder takes this chart for the song instead of its resource.
            engine.SetService(new Rollbeat.Game.Gameplay.ChartOverride { idLevel = song, Json = File.ReadAllText(chart) });
        }

        engine.SetService(resources);
        engine.SetService(new AssetLoader(resources, engine.Log));
        engine.SetService(new AppSystem(data, DesktopLinks.Settings, null, engine.Log.Info));
        RollbeatGame.Install(engine);
        engine.RegisterScene(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        LaunchPlans.Install(engine, options);
        if (options.Hitches.Count > 0)
        {
            engine.SetService(new HitchPlan(options.Hitches));
        }

        return engine;
    }

    /// <summary>Settles the song and the folders of the authoring scene before it opens; false, with the reason written, when it cannot.</summary>
    private static bool Authoring(GameEngine engine, DesktopOptions options, TextWriter error)
    {
        var catalogue = engine.RequireService<ResourceStore>().LoadText("AssetData") ?? string.Empty;
        var settings = AuthoringProject.Resolve(options.Song ?? 0, options.Resources, options.Bpm, catalogue, [Directory.GetCurrentDirectory(), AppContext.BaseDirectory], out var problem);
        if (settings == null)
        {
            error.WriteLine($"--scene {AuthoringScene}: {problem}");
            return false;
        }

        // Taps are placed with the audio offset the player calibrated: read from the saved settings when there are any.
        var saved = Path.Combine(engine.RequireService<DataFolder>().Path, KeyValueStore.DefaultFileName);
        if (File.Exists(saved))
        {
            settings = new AuthoringSettings { IdCreate = settings.IdCreate, ResourcesRoot = settings.ResourcesRoot, ProjectRoot = settings.ProjectRoot, Bpm = settings.Bpm, PlayerStore = KeyValueStore.Open(saved, engine.Log.Warning) };
        }

        engine.SetService(settings);
        engine.Log.Info($"recorder: song {settings.IdCreate}, charts written to {Path.Join(settings.ResourcesRoot, "LevelMap")}");
        return true;
    }

    private static int RunHeadless(GameEngine engine, DesktopOptions options)
    {
        AudioServices.InstallSilent(engine);
        AudioOutputs.Install(engine, false);
        var host = new HeadlessHost(engine, 1.0 / (options.Fps ?? Math.Max(1, engine.TargetFrameRate)));
        engine.LoadSceneNow(StartScene(options));
        var frames = options.Frames ?? long.MaxValue;
        var hitches = engine.GetService<HitchPlan>();
        var frameTime = host.FrameTime;
        for (long i = 0; i < frames && !QuitRequested(engine); i++)
        {
            // Frames last what the game asks for (it raises the rate at boot) unless --fps fixes it;
            // a player's "no cap" runs headless at the game's own rate.
            if (options.Fps == null)
            {
                frameTime = 1.0 / (engine.TargetFrameRate > 0 ? engine.TargetFrameRate : DATAMANAGER.DefaultFrameRate);
            }

            // A stall headless is a frame that lasts that much longer.
            host.FrameTime = frameTime + ((hitches?.TakeDue(engine.Time.Now, HitchPlan.RunSongTime()) ?? 0) / 1000.0);
            host.Step();
        }

        return 0;
    }

    // The window opens as the player left it, unless the command line says otherwise. The saved
    // size is read by the engine's worker while the native window opens hidden.
    private static WindowHost NewWindow(DesktopOptions options, Func<SavedWindow> saved, Func<bool> quitWhen, Action? frameShown) => new(new WindowOptions
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Fullscreen = options.Fullscreen,
        Placement = () => Placement(options, saved()),
        FrameRate = options.Fps,
        MaxFrames = options.Frames,
        ScreenshotPath = options.Screenshot,
        IconPng = new ResourceStore(ResourceFolder).LoadBytes("UI/icon", [".png"]),
        QuitWhen = quitWhen,
        FrameShown = frameShown,
    });

    private static int RunWindow(WindowHost window, GameEngine engine, DesktopOptions options, StartupTrace? trace)
    {
        window.Open(engine);
        trace?.Mark("fonts and audio ready");
        if (engine.GetService<AssetLoader>() is { } loader && window.Textures is { } textures)
        {
            // Pictures decode on workers from the moment they load, not on the main thread at their first draw.
            loader.TextureLoaded += textures.Prefetch;
        }

        AudioServices.Install(engine, window.AudioDevice);
        AudioOutputs.Install(engine, window.AudioDevice != null);
        engine.GetService<HitchPlan>()?.InstallWindowStalls(engine);
        engine.LoadSceneNow(StartScene(options));
        trace?.Mark("first scene built");
        window.Run(engine);

        // Voices go before the device they play on.
        (engine.GetService<IAudioBackend>() as IDisposable)?.Dispose();
        return 0;
    }

    internal static WindowPlacement Placement(DesktopOptions options, SavedWindow saved) => new(
        !options.WindowGiven && saved.HasSize ? saved.Width : options.WindowWidth,
        !options.WindowGiven && saved.HasSize ? saved.Height : options.WindowHeight,
        options.Fullscreen || (!options.WindowGiven && saved.Fullscreen));

    // The store is the first thing the engine's worker opens; should the engine fail before it,
    // the engine says why and the window takes its defaults.
    private static SavedWindow SavedWindowOf(Task<GameEngine> making, Task<IKeyValueStore> storeOpen)
    {
        Task.WaitAny([storeOpen, making], TimeSpan.FromSeconds(5));
        return storeOpen.IsCompletedSuccessfully ? DATAMANAGER.ReadSavedWindow(storeOpen.Result) : default;
    }

    private static string ResourceFolder => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The track view is the game from its boot scene with a plan that builds the song.</summary>
    private static string StartScene(DesktopOptions options) => options.Scene == TrackScene ? SceneNames.Boot : options.Scene;
}
