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
    /// <summary>
    /// A frame that follows the music may last this long at most: past it the process was stopped
    /// (a debugger), not slow, and the song went on without it.
    /// </summary>
    private const double MaxLockedFrameTime = 10.0;

    private static readonly AsyncLocal<GameEngine?> CurrentOnThisFlow = new();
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
        AudioClock = new AudioClock();
        Scene = new Scene(this, "(empty)");
        MakeCurrent();
    }

    /// <summary>
    /// The engine that was last made, stepped or given a scene on this flow of control: what the
    /// game's static entry points (a manager's <c>instance</c>) reach. Each test's engine is its own,
    /// so tests can run side by side.
    /// </summary>
    public static GameEngine? Current => CurrentOnThisFlow.Value;

    /// <summary>The game's one-of-a-kind objects, owned by this engine.</summary>
    public EngineRegistry Registry { get; } = new();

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

    /// <summary>The music clock a run's fixed steps follow (see <see cref="Frame"/>).</summary>
    public AudioClock AudioClock { get; }

    /// <summary>
    /// The wall clock, for what must count real time whatever the frames do: network deadlines and
    /// retries, the audio device's pace, dated file names. The headless host of tests puts in one
    /// that follows its frames.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The game is paused (<see cref="Pause"/>): game time stands still, and only objects that run
    /// while paused take their frame hooks, tweens and routines.
    /// </summary>
    public bool IsPaused { get; private set; }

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

        MakeCurrent();
        pendingScene = null;
        IsPaused = false;
        Scene.Unload();
        Routines.Clear();
        TimedCalls.Clear();
        Tweens.Clear();
        Physics.Clear();
        AudioClock.Release();
        Scene = new Scene(this, name);
        build(Scene);
        SceneLoaded?.Invoke(Scene);
        return Scene;
    }

    /// <summary>Makes this the engine the game's static entry points reach on this flow of control.</summary>
    public void MakeCurrent()
    {
        // Only a change is written: setting the value copies the flow's context, which a frame must not.
        if (!ReferenceEquals(CurrentOnThisFlow.Value, this))
        {
            CurrentOnThisFlow.Value = this;
        }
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
    /// Pauses the game from the next frame on: no fixed steps or contacts, and game time
    /// (<see cref="EngineTime.Now"/>) stands still, so every tween, routine and timed call of the
    /// world waits where it stands. Objects marked <see cref="GameObject.RunsWhilePaused"/> (a pause
    /// panel) go on: their start and frame hooks run, and their tweens and routines follow
    /// <see cref="EngineTime.UnpausedNow"/>. Sounds are the caller's to pause.
    /// </summary>
    public void Pause() => IsPaused = true;

    /// <summary>Ends a pause: the world goes on from exactly where it stood.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>
    /// Runs one frame of <paramref name="frameTime"/> seconds: input, fixed steps with contacts, start
    /// and frame hooks, routines, timed calls, tweens. Drawing is the backend's, after this returns.
    /// </summary>
    /// <remarks>
    /// While <see cref="AudioClock"/> follows a playing source the music decides the fixed steps:
    /// as many as bring the step count to the song's time, with no cap, and the frame lasts its
    /// real time, so a slow frame never leaves the run behind the song. Otherwise the frame time is
    /// capped, at most <see cref="EngineSettings.MaxFixedStepsPerFrame"/> steps run, the rest is
    /// dropped and the frame is counted in <see cref="EngineTime.FramesBehind"/>.
    /// </remarks>
    public void Frame(double frameTime)
    {
        MakeCurrent();
        if (!double.IsFinite(frameTime))
        {
            frameTime = 0;
        }

        var following = AudioClock.Source is { IsPlaying: true } && !AudioClock.IsHeld;
        var dt = following ? Math.Clamp(frameTime, 0.0, MaxLockedFrameTime) : Math.Clamp(frameTime, 0.0, Settings.MaxFrameTime);
        if (Overlay is { } overlay)
        {
            HoldFrame(overlay, dt);

            // The game stood still while the song may have gone on: line the steps up with it
            // again rather than rushing the ball through what it missed.
            AudioClock.Realign();
            return;
        }

        if (IsPaused)
        {
            PausedFrame(dt);
            return;
        }

        Time.FrameCount++;
        Time.DeltaTime = (float)dt;
        Time.Now += dt;
        Time.UnpausedNow += dt;
        Input.BeginFrame();

        var scene = Scene;
        var step = Settings.FixedStep;
        var steps = 0;
        if (AudioClock.BeginFrame(dt))
        {
            // Steps stop early if the music stops during one (a miss pauses it), so the count
            // stays that of the steps the music has really been heard for.
            accumulator = 0;
            var target = AudioClock.TargetSteps(step);
            while (AudioClock.StepsTaken < target && AudioClock.StillSounding)
            {
                RunFixedStep(scene, step);
                AudioClock.StepsTaken++;
                steps++;
            }
        }
        else if (!AudioClock.IsHeld)
        {
            accumulator += dt;
            while (accumulator + 1e-9 >= step && steps < Settings.MaxFixedStepsPerFrame)
            {
                accumulator -= step;
                steps++;
                RunFixedStep(scene, step);
            }

            if (accumulator + 1e-9 >= step)
            {
                // More time than the cap allows: drop it rather than spiral, and count the frame.
                Time.FramesBehind++;
                accumulator %= step;
            }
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

    private void RunFixedStep(Scene scene, double step)
    {
        Time.InFixedStep = true;
        scene.RunStarts();
        scene.RunFixedUpdates();
        Physics.Step(step);
        Time.InFixedStep = false;
        Time.FixedStepCount++;
    }

    // The world stands still; what runs while paused takes the frame, on the unpaused clock.
    private void PausedFrame(double dt)
    {
        Time.FrameCount++;
        Time.DeltaTime = (float)dt;
        Time.UnpausedNow += dt;
        Time.FixedStepsThisFrame = 0;
        Input.BeginFrame();

        var scene = Scene;
        MainThread.Run();
        scene.RunStarts(pausedOnly: true);
        scene.RunUpdates(pausedOnly: true);
        Routines.Update(pausedOnly: true);
        Tweens.Update(pausedOnly: true);
        scene.FlushDestroyed();
        Input.EndFrame();

        if (pendingScene != null)
        {
            LoadSceneNow(pendingScene);
        }
    }

    internal void OnObjectSwitchedOff(GameObject go) => Routines.StopAllOf(go);
}
