using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;

namespace Rollbeat.Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame time, scripted pointer and keys, seeded randomness,
/// as fast as the machine can. Tests read as steps: do, step frames, assert.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>A host on an engine of its own, whose wall clock follows the frames (<see cref="WallClock"/>).</summary>
    public HeadlessHost(EngineSettings? settings = null, double frameTime = 1.0 / 60.0)
    {
        Engine = new GameEngine(settings);
        FrameTime = frameTime;
        WallClock = new FrameWallClock();
        Engine.WallClock = WallClock;
    }

    public HeadlessHost(GameEngine engine, double frameTime = 1.0 / 60.0)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }

    /// <summary>The wall clock that moves on by each frame's time, when this host made the engine; null otherwise.</summary>
    public FrameWallClock? WallClock { get; }

    /// <summary>Seconds each frame lasts; may change between steps (slow frames, lag).</summary>
    public double FrameTime { get; set; }

    /// <summary>Runs before each frame; scripts use it to act at a given frame.</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

    public Scene Scene => Engine.Scene;

    public InputState Input => Engine.Input;

    public long Frame => Engine.Time.FrameCount;

    public double Now => Engine.Time.Now;

    public Scene Load(string sceneName) => Engine.LoadSceneNow(sceneName);

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it.</summary>
    public Scene Load(string sceneName, Action<Scene> build)
    {
        Engine.RegisterScene(sceneName, build);
        return Engine.LoadSceneNow(sceneName);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(this);
            WallClock?.Advance(FrameTime);
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Steps for at least <paramref name="seconds"/>: game time, and the frames' own time while an overlay or a pause holds the game.</summary>
    public void StepSeconds(double seconds)
    {
        var left = seconds - 1e-9;
        while (left > 0)
        {
            var before = Engine.Time.Now;
            var held = Engine.Overlay != null || Engine.IsPaused;
            Step();
            left -= held ? Math.Clamp(FrameTime, 0.0, Engine.Settings.MaxFrameTime) : Engine.Time.Now - before;
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/>; fails loudly past it.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new HostStepLimitException($"{what ?? "condition"} not reached within {maxFrames} frames (frame {Frame}, t = {Now:F3} s)");
    }

    public void PointerDown(Vector2 at) => Input.FeedPointerDown(at);

    public void PointerMove(Vector2 at) => Input.FeedPointerMove(at);

    public void PointerUp(Vector2 at) => Input.FeedPointerUp(at);

    /// <summary>Presses and releases within one frame, then steps that frame.</summary>
    public void Tap(Vector2 at)
    {
        Input.FeedPointerDown(at);
        Input.FeedPointerUp(at);
        Step();
    }

    /// <summary>The window gains or loses the input focus before the next frame.</summary>
    public void SetFocus(bool focused) => Input.FeedFocus(focused);

    /// <summary>The window is minimised or hidden (false), or shown again (true), before the next frame.</summary>
    public void SetShown(bool shown) => Input.FeedShown(shown);

    /// <summary>A gamepad button pressed now, seen as pressed in the next frame, released after it.</summary>
    public void PressPad(PadButton button)
    {
        Input.FeedPad(true);
        Input.FeedPadDown(button);
        Step();
        Input.FeedPadUp(button);
    }

    /// <summary>A key pressed now, seen as pressed in the next frame, released after it.</summary>
    public void PressKey(Key key)
    {
        Input.FeedKeyDown(key);
        Step();
        Input.FeedKeyUp(key);
    }
}
