/*
 * Runs the whole game in a real window and checks both what it drew and what state it ended in. A
 * test lists its waits and actions with Until and Do, Script joins them into one function, and
 * Shoot hands that function to the window as its condition to quit. Shoot then returns the saved
 * picture with the engine for the assertions. The steps reach the game through its static manager
 * instances, so only one game may run at a time.
 */
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Online;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Desktop.Tests;

/// <summary>
/// Rewarded videos drawn for real: the game in a window in this process, driven between frames by a
/// small script, and the frame it stops on read back. ROLLBEAT_SHOTS_DIR keeps the pictures.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class AdWindowTests
{
    [Fact]
    public void TheVideoCoversTheWholeWindowWithItsBarCountdownAndCreative()
    {
        // The tap comes only once a video is loaded, since without one it would open the
        // connection panel. Stopping past 2.5 seconds catches the countdown under way, with the
        // reward still unearned.
        var (picture, engine) = Shoot("ad-overlay-mid-countdown", [], Script(
            Until(e => MenuLive(e) && ADSMANAGER.instance.rewardedAd?.IsLoaded() == true),
            Do(_ => MENUGAMEMANAGER.instance.ShowReward_DiamondMenu()),
            Until(e => e.Overlay is RewardedAdOverlay { Elapsed: > 2.5 })));

        var overlay = Assert.IsType<RewardedAdOverlay>(engine.Overlay);
        Assert.False(overlay.IsEarned);
        // Pixel positions here and below are for the default window, 540 wide, as no --window is
        // passed; x 270 is its middle.
        AssertPixel(picture, 270, 8, c => c.R < 40 && c.G < 40 && c.B < 60, "the bar is the player's dark backdrop");
        AssertPixel(picture, 68, 24, c => c.R > 180 && c.G > 140 && c.B < 120, "the countdown ring is gold just after its top");
        Assert.True(picture.DistinctColours() > 3000, "the creative is there");
    }

    [Fact]
    public void AfterTheRewardTheMenuIsBackWithTheDiamondsPaid()
    {
        // One-second videos keep the test short. Close is called only after the reward is earned,
        // and the script then waits for the overlay to go and the diamond text to read 20, so the
        // picture is taken after the payment.
        var (picture, engine) = Shoot("ad-after-reward", ["--ad-seconds", "1"], Script(
            Until(e => MenuLive(e) && ADSMANAGER.instance.rewardedAd?.IsLoaded() == true),
            Do(_ => MENUGAMEMANAGER.instance.ShowReward_DiamondMenu()),
            Until(e => e.Overlay is RewardedAdOverlay { IsEarned: true, Elapsed: > 1.5 }),
            Do(e => ((RewardedAdOverlay)e.Overlay!).Close()),
            Until(e => e.Overlay == null && MENUGAMEMANAGER.instance.txtDiamondMenu!.Text == "20")));

        Assert.Null(engine.Overlay);
        AssertPixel(picture, 491, 152, c => c.R > 180 && c.B > c.G, "the menu's pink video button is back");
    }

    [Theory]
    [InlineData("ad-connection-fail-menu", false)]
    [InlineData("ad-connection-fail-play", true)]
    public void WithNoVideoToBeHadTheTapOpensThePanelOfItsScreen(string name, bool inRun)
    {
        // Both scripts wait for the ad object to exist, not for it to be loaded, because here no
        // video can load. The run's script must first start song 1 and bring up the continue
        // offer, since its panel answers that button. The half second at the end lets the panel
        // settle before the picture.
        var steps = inRun
            ? Script(
                Until(e => MenuLive(e) && ADSMANAGER.instance.rewardedAd != null),
                Do(e => QuickPlay.Start(e, 1, QuickPlay.BuiltInClip(e, 1))),
                Until(_ => PlayerController.isStartGame),
                Do(_ => GAMEPLAYMANAGER.instance.ShowContinues()),
                Until(_ => GAMEPLAYMANAGER.instance.CONTINUES!.ActiveSelf),
                Do(_ => GAMEPLAYMANAGER.instance.ButtonContinues_Click()),
                Until(_ => GAMEMANAGER.instance.CONNECTFAIL_PLAY!.ActiveSelf),
                Until(Pause(0.5)))
            : Script(
                Until(e => MenuLive(e) && ADSMANAGER.instance.rewardedAd != null),
                Do(_ => MENUGAMEMANAGER.instance.ShowReward_DiamondMenu()),
                Until(_ => GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf),
                Until(Pause(0.5)));
        // The content address is a loopback port where nothing is expected to answer, so the game
        // finds no video to fetch.
        var (picture, engine) = Shoot(name, ["--content-url", "http://127.0.0.1:9/"], steps);

        Assert.Null(engine.Overlay);
        var links = GAMEMANAGER.instance;
        // Compared as a pair, so the test also fails if the other screen's panel opened.
        Assert.Equal((!inRun, inRun), (links.CONNECTFAIL_MENU!.ActiveSelf, links.CONNECTFAIL_PLAY!.ActiveSelf));

        // The panel's title is in the accent colour across the middle of the window.
        Assert.True(Enumerable.Range(370, 30).Any(y => Enumerable.Range(110, 320).Count(x => IsAccent(picture.At(x, y))) > 40), "the panel's title shows");
    }

    /// <summary>
    /// The null check goes first, so the loader's instance is read only when Find has found one; a
    /// loader that is gone or destroyed no longer covers the menu.
    /// </summary>
    private static bool MenuLive(GameEngine e) => e.Scene.Name == SceneNames.Gameplay && (Managers.Find<LoadDataOpenGame>() == null || LoadDataOpenGame.instance.IsDestroyed);

    /// <summary>
    /// Red and green high with blue low: (255, 200, 80) passes, while white fails on its blue of
    /// 255.
    /// </summary>
    private static bool IsAccent((int R, int G, int B) c) => c.R > 200 && c.G > 170 && c.B < 140;

    private static Step Until(Func<GameEngine, bool> wait) => new(wait, null);

    private static Step Do(Action<GameEngine> act) => new(null, act);

    /// <summary>Waits and actions in turn, checked between frames: a wait holds the script until it is true, an action runs once.</summary>
    private static Func<GameEngine, bool> Script(params Step[] steps)
    {
        // The position lives in the closure and survives between frames, so a script serves one
        // run only.
        var at = 0;
        return e =>
        {
            // One call goes through as many steps as it can. An action therefore runs in the same
            // call as the wait before it, with the state that wait has just seen, which is why the
            // cast before Close holds. A wait that fails leaves the position alone and is asked
            // again next frame.
            for (; at < steps.Length; at++)
            {
                if (steps[at].Wait is { } wait && !wait(e))
                {
                    return false;
                }

                steps[at].Act?.Invoke(e);
            }

            return true;
        };
    }

    private static Func<GameEngine, bool> Pause(double seconds)
    {
        double? until = null;
        return e =>
        {
            // The end time is set on the first call, not when the script is built, so the pause
            // counts from the moment the script reaches it. First asked at 12.0 with 0.5 seconds,
            // it holds until 12.5.
            until ??= e.Time.Now + seconds;
            return e.Time.Now >= until;
        };
    }

    private static (Picture Picture, GameEngine Engine) Shoot(string name, string[] args, Func<GameEngine, bool> script)
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-" + name + "-");
        var keep = Environment.GetEnvironmentVariable("ROLLBEAT_SHOTS_DIR");
        var shot = Path.Combine(keep ?? dir.FullName, name + ".png");
        var options = DesktopCommandLine.Parse(["--data-dir", dir.FullName, .. args], DesktopProgram.Scenes, TextWriter.Null, TextWriter.Null, out _)!;
        var engine = DesktopProgram.CreateEngine(options, TextWriter.Null);
        // Two minutes in milliseconds. The window also quits at this deadline, so a script stuck
        // on a wait cannot hang the test run.
        var deadline = Environment.TickCount64 + 120_000;
        using (ContentServers.Start(engine, options))
        {
            AdNetworks.Install(engine, options);
            using var window = new WindowHost(new WindowOptions
            {
                ScreenshotPath = shot,
                QuitWhen = () => script(engine) || Environment.TickCount64 > deadline,
            });
            window.Open(engine, withAudio: false);
            // The window opens without audio and the services get null in its place. Ads and audio
            // are both installed before the boot scene loads, so its code finds them there.
            AudioServices.Install(engine, null);
            engine.LoadSceneNow(SceneNames.Boot);
            window.Run(engine);
        }

        (engine.GetService<Rollbeat.Engine.Storage.IKeyValueStore>() as IDisposable)?.Dispose();
        // The window quits in the same way for a finished script and for a timeout; this check
        // tells them apart before the picture is trusted.
        Assert.True(Environment.TickCount64 <= deadline, name + ": the script did not finish in time");
        var picture = Picture.Load(shot);
        // Without a folder to keep pictures in, the shot lies in the temporary folder, so that is
        // deleted only after the picture is loaded and the store above is closed.
        if (keep == null)
        {
            dir.Delete(true);
        }

        return (picture, engine);
    }

    private static void AssertPixel(Picture picture, int x, int y, Func<(int R, int G, int B), bool> ok, string what)
    {
        var c = picture.At(x, y);
        Assert.True(ok(c), $"{what}: ({x}, {y}) is {c}");
    }

    /// <summary>
    /// One of the two is set and the other null: Until fills Wait, Do fills Act.
    /// </summary>
    private sealed record Step(Func<GameEngine, bool>? Wait, Action<GameEngine>? Act);
}
