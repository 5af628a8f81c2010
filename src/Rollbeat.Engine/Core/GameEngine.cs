using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Timing;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Core;

/// <summary>
/// The engine: one clock, one scene at a time, and the frame that runs them. A host (the headless
/// host in tests, the window backend in the program) feeds input and calls <see cref="Frame"/>.
/// </summary>
public sealed class GameEngine
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> services = [];
    private double accumulator;
    private string? pendingScene;

    public GameEngine(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        if (Settings.FixedStep <= 0 || Settings.MaxFixedStepsPerFrame < 1)
        {
            throw new ArgumentException("the fixed step must be positive and at least one step allowed per frame");
        }

        Time = new EngineTime(Settings.FixedStep);
        Log = new EngineLog();
        Log.FrameSource = () => Time.FrameCount;
        Random = new GameRandom(Settings.Seed);
        Input = new InputState();
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        MainThread = new MainThreadQueue(Log);
        Scene = new Scene(this, "(empty)");
    }

    public EngineSettings Settings { get; }

    public EngineTime Time { get; }

    public EngineLog Log { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public RoutineRunner Routines { get; }

    public TimedCallRunner TimedCalls { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Work handed over from other threads, run at the start of the next frame's updates.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The overlay that holds the game now (a video ad), or null.</summary>
    public IScreenOverlay? Overlay { get; private set; }

    /// <summary>Frames an overlay has taken instead of the game.</summary>
    public long HeldFrames { get; private set; }

    /// <summary>The scene that is loaded now.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Frames per second the host aims for; the game sets it, the window backend honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Names every scene the game can load with the code that builds it.</summary>
    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        pendingScene = name;
    }

    /// <summary>Replaces the current scene at once (before the first frame, or from a host).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        pendingScene = null;
        Scene.Unload();
        Routines.Clear();
        TimedCalls.Clear();
        Tweens.Clear();
        Physics.Clear();
        Scene = new Scene(this, name);
        build(Scene);
        SceneLoaded?.Invoke(Scene);
        return Scene;
    }

    /// <summary>Shared services a backend provides (audio, textures, resources), by type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is installed");

    /// <summary>
    /// Puts <paramref name="overlay"/> above the game from the next frame on: the game's frame stops
    /// running, and what its audio sources play pauses until the overlay closes. One at a time.
    /// </summary>
    public void ShowOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (Overlay != null)
        {
            throw new InvalidOperationException("an overlay is already up");
        }

        Overlay = overlay;
        foreach (var source in Scene.FindAll<AudioSource>())
        {
            source.HoldPlaying();
        }
    }

    /// <summary>Takes <paramref name="overlay"/> down; the game goes on where it stood, its sounds resume.</summary>
    public void CloseOverlay(IScreenOverlay overlay)
    {
        if (!ReferenceEquals(Overlay, overlay))
        {
            return;
        }

        Overlay = null;
        foreach (var source in Scene.FindAll<AudioSource>())
        {
            source.ResumeHeld();
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="frameTime"/> seconds: input, fixed steps with contacts, start
    /// and frame hooks, routines, timed calls, tweens. Drawing is the backend's, after this returns.
    /// </summary>
    public void Frame(double frameTime)
    {
        var dt = Math.Clamp(frameTime, 0.0, Settings.MaxFrameTime);
        if (Overlay is { } overlay)
        {
            HoldFrame(overlay, dt);
            return;
        }

        Time.FrameCount++;
        Time.DeltaTime = (float)dt;
        Time.Now += dt;
        Input.BeginFrame();

        var scene = Scene;
        var step = Settings.FixedStep;
        accumulator += dt;
        var steps = 0;
        while (accumulator + 1e-9 >= step && steps < Settings.MaxFixedStepsPerFrame)
        {
            accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            scene.RunStarts();
            scene.RunFixedUpdates();
            Physics.Step(step);
            Time.InFixedStep = false;
            Time.FixedStepCount++;
        }

        if (accumulator + 1e-9 >= step)
        {
            // More time than the cap allows: drop it rather than spiral, and count the frame.
            Time.FramesBehind++;
            accumulator %= step;
        }

        Time.FixedStepsThisFrame = steps;

        MainThread.Run();
        scene.RunStarts();
        scene.RunUpdates();
        Routines.Update();
        TimedCalls.Update();
        Tweens.Update();
        scene.FlushDestroyed();
        Input.EndFrame();

        if (pendingScene != null)
        {
            LoadSceneNow(pendingScene);
        }
    }

    // The game stands still: no game time, fixed steps, hooks, routines, timed calls or tweens.
    private void HoldFrame(IScreenOverlay overlay, double dt)
    {
        HeldFrames++;
        Input.BeginFrame();
        overlay.Update(dt);
        Input.EndFrame();
    }

    internal void OnObjectSwitchedOff(GameObject go) => Routines.StopAllOf(go);
}
