using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Desktop;

/// <summary>The program people run: reads the command line, builds the engine, runs it in a window or headless.</summary>
public static class DesktopProgram
{
    public const string DefaultScene = Showcase.ShowcaseScene.Name;

    /// <summary>Every scene the program can start in.</summary>
    public static IReadOnlyList<string> Scenes { get; } = [Showcase.ShowcaseScene.Name, SceneNames.Boot, SceneNames.Gameplay];

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = DesktopCommandLine.Parse(args, Scenes, output, error, out var exitCode);
        if (options == null)
        {
            return exitCode;
        }

        try
        {
            if (options.BenchRender)
            {
                return Bench.RenderBench.Run(options, output);
            }

            var engine = CreateEngine(options, error);
            try
            {
                return options.Headless ? RunHeadless(engine, options) : RunWindow(engine, options);
            }
            finally
            {
                (engine.GetService<IKeyValueStore>() as IDisposable)?.Dispose();
            }
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"{e.Message}; --headless runs without one");
            return 1;
        }
    }

    internal static GameEngine CreateEngine(DesktopOptions options, TextWriter logOut)
    {
        var engine = new GameEngine(new EngineSettings { Seed = options.Seed });
        engine.Log.Sink = e => logOut.WriteLine($"[{e.Level}] {e.Message}");
        engine.SetService(options);
        var data = DataFolder.Resolve(options.DataDir);
        engine.SetService(data);
        engine.SetService<IKeyValueStore>(KeyValueStore.OpenInFolder(data.EnsureExists(), engine.Log.Warning));
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        engine.SetService(resources);
        engine.SetService(new AssetLoader(resources, engine.Log));
        RollbeatGame.Install(engine);
        engine.RegisterScene(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);

        return engine;
    }

    private static int RunHeadless(GameEngine engine, DesktopOptions options)
    {
        AudioServices.InstallSilent(engine);
        var host = new HeadlessHost(engine, 1.0 / (options.Fps ?? engine.TargetFrameRate));
        engine.LoadSceneNow(options.Scene);
        var frames = options.Frames ?? long.MaxValue;
        for (long i = 0; i < frames; i++)
        {
            // Frames last what the game asks for (it raises the rate at boot) unless --fps fixes it.
            if (options.Fps == null)
            {
                host.FrameTime = 1.0 / Math.Max(1, engine.TargetFrameRate);
            }

            host.Step();
        }

        return 0;
    }

    private static int RunWindow(GameEngine engine, DesktopOptions options)
    {
        using var window = new WindowHost(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            FrameRate = options.Fps,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            IconPng = engine.GetService<ResourceStore>()?.LoadBytes("UI/icon", [".png"]),
        });

        window.Open(engine);
        AudioServices.Install(engine, window.AudioDevice);
        engine.LoadSceneNow(options.Scene);
        window.Run(engine);

        // Voices go before the device they play on.
        (engine.GetService<IAudioBackend>() as IDisposable)?.Dispose();
        return 0;
    }

}
