using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Desktop;

/// <summary>
/// Opt-in marks of the start-up (ROLLBEAT_STARTUP_TRACE=1): one line per moment, stamped with the
/// wall clock in Unix seconds, so a bench can set them against the moment it launched the program:
/// the program's entry, the window, the engine, the first frame on screen, the main scene's first
/// frame (its loading step 0 runs in the next), the first frame of each later loading step and the
/// frame the cover is gone.
/// </summary>
internal sealed class StartupTrace(TextWriter output, Func<DateTime>? clock = null)
{
    /// <summary>The environment variable that turns the marks on.</summary>
    public const string Variable = "ROLLBEAT_STARTUP_TRACE";

    private readonly Func<DateTime> now = clock ?? (() => DateTime.UtcNow);
    private bool firstFrame;
    private bool mainScene;
    private int step;
    private LoadDataOpenGame? cover;
    private bool done;

    /// <summary>The marks when the environment asks for them, else null (and no cost).</summary>
    public static StartupTrace? FromEnvironment(TextWriter output) =>
        Environment.GetEnvironmentVariable(Variable) is "1" or "true" ? new StartupTrace(output) : null;

    public void Mark(string what)
    {
        var seconds = (now() - DateTime.UnixEpoch).TotalSeconds;
        output.WriteLine($"startup: {seconds.ToString("F6", CultureInfo.InvariantCulture)} {what}");
        output.Flush();
    }

    /// <summary>
    /// Marks the moment the main scene has been built (before its first frame is drawn), and each
    /// step of every song's start from the row's press to the run waiting for its first tap.
    /// </summary>
    public void Watch(GameEngine engine)
    {
        engine.SetService(new SongStartMarks(Mark));
        engine.SceneLoaded += scene =>
        {
            if (scene.Name == SceneNames.Gameplay && !mainScene)
            {
                Mark("main scene built");
            }
        };
    }

    /// <summary>Called once a frame has reached the screen: marks what that frame showed for the first time.</summary>
    public void FrameShown(GameEngine engine)
    {
        if (done)
        {
            return;
        }

        if (!firstFrame)
        {
            firstFrame = true;
            Mark($"first frame ({engine.Scene.Name})");
        }

        if (engine.Scene.Name != SceneNames.Gameplay)
        {
            return;
        }

        if (!mainScene)
        {
            mainScene = true;
            Mark("main scene first frame");
        }

        // The cover's component is removed when its fade ends; the one seen last tells.
        if (Managers.Find<LoadDataOpenGame>() is { } live)
        {
            cover = live;
            for (; step < live.Step; step++)
            {
                Mark(step + 1 == 6 ? "step 6 (menu live)" : $"step {step + 1}");
            }
        }
        else if (cover != null)
        {
            done = true;
            Mark("cover gone");
        }
    }
}
