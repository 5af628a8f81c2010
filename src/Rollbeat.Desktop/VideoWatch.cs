using System.Diagnostics;
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Online;
using Rollbeat.Game.Startup;

namespace Rollbeat.Desktop;

/// <summary>
/// --watch-video: once the menu is live and a video has loaded, presses the menu's free-diamonds
/// video button as a player would, lets the video run to its end, closes it and checks that the
/// reward was paid; then the program quits. For checking a content server end to end. It is not a
/// component: the game's components stand still under the video, and this must close it. The host
/// steps it through <see cref="LaunchPlans.ShouldQuit"/>, which it asks after every frame.
/// </summary>
public sealed class VideoWatch(GameEngine engine)
{
    /// <summary>How long to wait for the first video to load from the content server, in seconds of the clock on the wall (loading is not game time).</summary>
    public const double LoadSeconds = 60;

    private readonly Stopwatch waiting = Stopwatch.StartNew();
    private int diamondsBefore = -1;
    private bool closed;

    public bool Done { get; private set; }

    /// <summary>Why the video could not be watched, when it could not.</summary>
    public string? Problem { get; private set; }

    /// <summary>One step, after a frame.</summary>
    public void Step()
    {
        if (Done)
        {
            return;
        }

        var menuLive = engine.Scene?.Name == Rollbeat.Game.Scenes.SceneNames.Gameplay && (Managers.Find<LoadDataOpenGame>() == null || LoadDataOpenGame.instance.IsDestroyed);
        if (diamondsBefore < 0)
        {
            if (menuLive && Managers.Find<MENUGAMEMANAGER>() != null && Managers.Find<DATAMANAGER>() != null && ADSMANAGER.instance.rewardedAd?.IsLoaded() == true)
            {
                diamondsBefore = DATAMANAGER.instance.GetDiamond();
                engine.Log.Info("watch video: pressing the menu's free-diamonds video button");
                MENUGAMEMANAGER.instance.ShowReward_DiamondMenu();
            }
            else if (waiting.Elapsed.TotalSeconds > LoadSeconds)
            {
                Fail($"no video loaded within {LoadSeconds:0} s");
            }

            return;
        }

        if (engine.Overlay is RewardedAdOverlay { IsEarned: true, IsClosing: false } overlay)
        {
            overlay.Close();
            closed = true;
            return;
        }

        if (engine.Overlay != null)
        {
            return;
        }

        if (!closed)
        {
            Fail("the video did not show (the connection-failure panel opened instead)");
            return;
        }

        var after = DATAMANAGER.instance!.GetDiamond();
        if (after > diamondsBefore)
        {
            engine.Log.Info($"watch video: watched to its end; diamonds {diamondsBefore} -> {after}");
            Done = true;
        }
        else if (waiting.Elapsed.TotalSeconds > LoadSeconds * 2)
        {
            Fail("the video ended but its reward was not paid");
        }
    }

    private void Fail(string why)
    {
        Problem = why;
        engine.Log.Error("watch video: " + why);
        Done = true;
    }
}
