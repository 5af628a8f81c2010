/*
 * Checks what a pause holds, what may cause one, and how the run goes on, restarts or ends from
 * it. A test builds its own game, lets Ready bring level 1 to its start, and then steps frames
 * through the host while the driver plays the notes. Switching the driver off leaves the run
 * waiting for a tap. The game's state is read through shared instances (the ball, the gameplay,
 * pause and music managers), so a new game must be set up before they are used. Helpers at the end
 * record the world's places and try the ways into a pause.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Pause;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

public class PauseTests
{
    private static PAUSEMANAGER Pause => PAUSEMANAGER.instance;

    /// <summary>
    /// Both keys must lead to the same pause. The state is recorded right after the press and
    /// compared again when the countdown has ended, so any drift in ten seconds of holding or in
    /// the countdown shows.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void APauseHoldsTheWholeWorldAndTheMusicAndTheRunGoesOnFromExactlyThereAfterTheCountdown(Key key)
    {
        using var game = GameFixture.Shipped(frameTime: 1.0 / 120);
        Ready(game, 1);
        var music = MUSICMANAGER.instance.auSource!;

        // Deep enough into the song that a note slides (shown or parked, it keeps sliding) during a jump.
        game.Host.StepUntil(() => Ball.Transform.LocalPosition.Z < -5f && Sliding(game.Engine), 120 * 60, "a jump while a note slides");
        game.Host.PressKey(key);
        Assert.True(Pause.isPaused);
        Assert.True(game.Engine.IsPaused);
        var atPause = Snapshot(game.Engine.Scene);
        var slidesAtPause = SlidingPlaces(game.Engine);
        var songAtPause = music.Time;
        var ballAtPause = Ball.Transform.Position;
        var score = Gm.iScore;

        // Held for ten seconds, then through the 3-2-1: nothing of the world moves.
        game.Host.StepSeconds(10);
        Assert.True(music.IsPaused);
        Assert.True(game.Engine.Scene.Find("PAUSE/PAUSEPANEL")!.ActiveSelf);
        Assert.Equal(slidesAtPause, SlidingPlaces(game.Engine));
        Pause.ButtonResume_Click();
        var counted = new List<string>();
        // The label is read before each frame and stored when it differs from the last one stored,
        // so a number that stands for many frames is listed once. The check on isCounting keeps
        // out text left on the label outside a countdown.
        game.Host.BeforeFrame = _ =>
        {
            var t = Pause.txtCountdown!.Text;
            if (Pause.isCounting && (counted.Count == 0 || counted[^1] != t))
            {
                counted.Add(t);
            }
        };
        game.Host.StepUntil(() => !Pause.isPaused, 120 * 4, "the end of the countdown");
        game.Host.BeforeFrame = null;
        Assert.Equal(["3", "2", "1"], counted);
        // The song and the world are compared on the frame that ends the pause, before another
        // step can move them. The song's place must agree to nine decimals.
        Assert.Equal(songAtPause, music.Time, 9);
        Assert.Equal(ballAtPause, Ball.Transform.Position);
        Assert.Equal(score, Gm.iScore);
        Assert.Equal(atPause, Snapshot(game.Engine.Scene));

        // And on it goes, the ball keeping step with the song as before.
        Assert.True(music.IsPlaying);
        game.Host.StepSeconds(1);
        // Distance over speed gives seconds: at a speed of 600, 600 units on from the pause would
        // have to match one more second of song, to two decimals.
        Assert.Equal(music.Time - songAtPause, (Ball.Transform.Position.Y - ballAtPause.Y) / Ball.SpeedLevel, 2);
        Assert.True(Ball.isRun);
    }

    /// <summary>
    /// Three focus losses meet three states: armed but not tapped (no pause), rolling (pause), and
    /// counting down (back to the panel). The first is checked with the pause button visible, so a
    /// visible button alone does not mean that a focus loss pauses.
    /// </summary>
    [Fact]
    public void LosingTheFocusPausesARollingRunAndACountdownButNotARunWaitingForItsTap()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        driver.Enabled = false;
        var button = game.Engine.Scene.Find("PAUSE/ButtonPause")!;
        game.Host.Step();
        Assert.True(button.ActiveSelf);
        game.Host.SetFocus(false);
        // The loss is given three frames to take effect before the focus returns; without them the
        // check could pass merely because nothing had looked yet.
        game.Host.Step(3);
        game.Host.SetFocus(true);
        Assert.False(Pause.isPaused);
        driver.Enabled = true;

        game.Host.StepUntil(() => Ball.idNoting >= 6, 3000, "a few notes");
        game.Host.SetFocus(false);
        game.Host.Step();
        Assert.True(Pause.isPaused);
        Assert.False(button.ActiveSelf);
        Assert.True(MUSICMANAGER.instance.auSource!.IsPaused);

        // Gone again while counting: back to the panel, still held.
        game.Host.SetFocus(true);
        game.Host.PressKey(Key.Escape);
        Assert.True(Pause.isCounting);
        // Halfway through a countdown that lasts about three seconds, so the focus goes while
        // isCounting still holds.
        game.Host.StepSeconds(1.5);
        game.Host.SetFocus(false);
        game.Host.Step();
        Assert.False(Pause.isCounting);
        Assert.True(Pause.isPaused);
        Assert.True(game.Engine.Scene.Find("PAUSE/PAUSEPANEL")!.ActiveSelf);
        Assert.True(game.Engine.IsPaused);
        game.Host.SetFocus(true);
        game.Host.PressKey(Key.P);
        game.Host.StepSeconds(3.1);
        Assert.False(Pause.isPaused);
        // Falling back from the countdown to the panel continues the same pause, so the count
        // stays at 1 although the focus was lost twice during the run.
        Assert.Equal(1, Pause.Pauses);
    }

    /// <summary>
    /// The two cases differ in whether the window is back before the next frame. In the true case
    /// the window is shown again by the time the frame runs, so the hiding has to be remembered and
    /// not just read as a state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MinimisingOrHidingTheWindowPausesARollingRunLikeALostFocusWhileTheFocusStays(bool backBeforeTheFrame)
    {
        // Some window managers leave the focus on a minimised window: the run must pause all the same.
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        game.Host.StepUntil(() => Ball.idNoting >= 6, 3000, "a few notes");
        game.Host.SetShown(false);
        if (backBeforeTheFrame)
        {
            // Minimised and restored between two frames: still a pause.
            game.Host.SetShown(true);
        }

        game.Host.Step();
        Assert.True(Pause.isPaused);
        Assert.True(MUSICMANAGER.instance!.auSource!.IsPaused);
        var ballAt = Ball.Transform.Position;
        // In the true case the window is visible throughout these two seconds, so being shown
        // again must not resume the run by itself.
        game.Host.StepSeconds(2);
        Assert.Equal(ballAt, Ball.Transform.Position);

        // Back, the pad's Start resumes; hidden again while counting: back to the panel.
        game.Host.SetShown(true);
        game.Host.PressPad(PadButton.Start);
        Assert.True(Pause.isCounting);
        game.Host.SetShown(false);
        game.Host.Step();
        Assert.False(Pause.isCounting);
        Assert.True(Pause.isPaused);
        game.Host.SetShown(true);
        game.Host.PressPad(PadButton.Start);
        game.Host.StepSeconds(3.1);
        Assert.False(Pause.isPaused);
        Assert.True(Ball.isRun);

        // Under autoplay nobody is at the window: minimising it does not pause.
        Pause.isPauseOnFocusLoss = false;
        // The one switch covers hiding the window as well as losing the focus. Three frames pass
        // because a hidden window is acted on when a frame runs, not inside SetShown.
        game.Host.SetShown(false);
        game.Host.Step(3);
        Assert.False(Pause.isPaused);
        Assert.NotNull(driver);
    }

    /// <summary>
    /// Walks one run through the states in which a pause must be refused: the continue offer, an
    /// overlay, the win panel and the results. Between them comes the armed state after a continue,
    /// where a pause is allowed but must not start the music on resuming.
    /// </summary>
    [Fact]
    public void TheContinueOfferTheWinTheResultsAndAVideoAreNotARun()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        var button = game.Engine.Scene.Find("PAUSE/ButtonPause")!;
        driver.MissNote = FailableAfter(4);
        game.Host.StepUntil(() => Gm.CONTINUES!.ActiveSelf, 6000, "the continue offer");
        AssertNoPause(game, button);

        // The video of a continue holds the game; a focus loss under it changes nothing after it.
        var video = new Still();
        game.Engine.ShowOverlay(video);
        // The focus is lost and regained while the overlay is up, so a pause that was merely put
        // off would show after CloseOverlay.
        game.Host.SetFocus(false);
        game.Host.Step(5);
        game.Host.SetFocus(true);
        game.Engine.CloseOverlay(video);
        // The driver would otherwise tap as soon as the continue has armed the run, and the
        // waiting state could not be examined.
        driver.Enabled = false;
        Gm.ContinuesNow();
        game.Host.Step(2);
        Assert.False(Pause.isPaused);
        Assert.True(MUSICMANAGER.instance.auSource!.IsPaused, "the miss's pause waits for the continue's tap");

        // Armed after the continue: a pause and a resume leave the music to that tap.
        game.Host.PressKey(Key.Escape);
        Assert.True(Pause.isPaused);
        Pause.ButtonResume_Click();
        // One frame is enough here: a run that is armed but not rolling resumes without the
        // countdown.
        game.Host.Step();
        Assert.False(Pause.isPaused);
        Assert.False(Pause.isCounting);
        Assert.True(MUSICMANAGER.instance.auSource.IsPaused);
        var song = MUSICMANAGER.instance.auSource.Time;
        driver.MissNote = -1;
        driver.Enabled = true;
        game.Host.StepUntil(() => Ball.isRun, 200, "the continue's tap");
        game.Host.Step();
        Assert.True(MUSICMANAGER.instance.auSource.IsPlaying);
        // The song must go on from where the miss stopped it. One decimal leaves room for the few
        // frames played since the tap.
        Assert.Equal(song, MUSICMANAGER.instance.auSource.Time, 1);

        game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf, 120 * 200, "the win panel");
        AssertNoPause(game, button);
        Gm.Button_OffRewardWin_Click();
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 300, "the results");
        AssertNoPause(game, button);
    }

    [Fact]
    public void RestartFromThePauseStartsTheSongAgainFromItsFirstNote()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        game.Host.StepUntil(() => Ball.idNoting >= 20, 6000, "twenty notes");
        // The player lets go of the drag and presses the pause button.
        driver.Enabled = false;
        game.Host.PointerUp(Vector2.Zero);
        game.Host.Step();
        var button = game.Engine.Scene.Find("PAUSE/ButtonPause")!.GetComponent<Widget>()!;
        // The click goes to the button's place on the canvas, so the button has to be visible and
        // reachable there; calling its handler would not prove that.
        game.Host.ClickCanvas(button.ScreenRect.Center);
        Assert.True(Pause.isPaused);
        game.Host.Step();
        // Frames still run while paused, but they carry no fixed steps.
        Assert.Equal(0, game.Engine.Time.FixedStepsThisFrame);
        Pause.ButtonRestart_Click();
        Assert.False(game.Engine.IsPaused);
        Assert.False(MUSICMANAGER.instance.auSource!.IsPlaying);
        // A restart lets go of the engine at once and leaves the music silent; the run then waits
        // for its first tap as a new one does.
        game.Host.StepUntil(() => PlayerController.isStartGame, 200, "the restarted run armed");
        Assert.False(Gm.LOADGAMEPLAY!.GameObject.ActiveSelf);
        Assert.Equal((0, 0, 0), (Gm.iScore, Ball.idNoting, Ball.typeBall));
        Assert.Equal(Vector3.Zero, Ball.Transform.Position);
        Assert.True(Gm.Hand!.ActiveSelf);
        for (var k = 0; k < Ball.lstNote.Count; k++)
        {
            Assert.Equal(k < 3, Ball.lstNote.IsShown(k));
            // Shown gives null for a note without an object, so the place is compared just for
            // those that have one. It must be the note's starting height again, to one decimal.
            if (Ball.lstNote.Shown(k) is { } shown)
            {
                Assert.Equal(Ball.lstNote[k].OldPosY, shown.Transform.Position.Y, 1);
            }
        }

        // Only the three notes in view stand as objects; the rest are their records again.
        Assert.Equal(3, Ball.lstNote.ObjectsInUse);

        // The plays of the first run are dropped, so that Assert.Single counts the song's starts
        // in the new run alone.
        game.Audio.ClearPlays();
        driver.Enabled = true;
        game.Host.StepUntil(() => Gm.iScore >= 10, 6000, "ten points of the new run");
        var play = Assert.Single(game.Audio.Plays, p => p.ClipName.Contains("song_1", StringComparison.Ordinal));
        Assert.Equal(0.0, play.FromSeconds);
    }

    [Fact]
    public void HomeFromThePauseTakesTheTrackAwayAndBringsTheMenuBack()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        Ready(game, 1);
        game.Host.StepUntil(() => Ball.idNoting >= 8, 6000, "a few notes");
        game.Host.PressKey(Key.P);
        Pause.ButtonHome_Click();
        game.Host.StepUntil(() => game.Engine.Scene.Find("MENUGAME")!.ActiveSelf && !Gm.GameObject.ActiveSelf, 300, "the menu");
        // The expression becomes null both when there is no track and when the one held has been
        // destroyed, so either way of clearing it passes; a live track is handed to the assertion
        // and fails it.
        Assert.Null(SPAWNLEVEL.instance.MapSpawn == null || SPAWNLEVEL.instance.MapSpawn.IsDestroyed ? null : SPAWNLEVEL.instance.MapSpawn);
        Assert.False(game.Engine.IsPaused);
        Assert.Equal(Vector3.Zero, Ball.Transform.Position);
        Assert.Equal(0, Gm.iScore);
        game.Host.Step(10);
        Assert.True(MUSICMANAGER.instance.auSource!.IsPlaying, "the menu's preview plays again");
        // With the menu back, Escape must no longer reach the pause.
        game.Host.PressKey(Key.Escape);
        Assert.False(Pause.isPaused);
    }

    /// <summary>
    /// Tries both keys, a focus loss and a direct call to PauseGame, which shows that the manager
    /// refuses by itself and not just because the button is hidden. The focus is given back, so the
    /// caller can go on with the run.
    /// </summary>
    private static void AssertNoPause(GameFixture game, GameObject button)
    {
        Assert.False(button.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        game.Host.PressKey(Key.P);
        game.Host.SetFocus(false);
        game.Host.Step();
        game.Host.SetFocus(true);
        Pause.PauseGame();
        Assert.False(Pause.isPaused);
        Assert.False(game.Engine.IsPaused);
    }

    /// <summary>
    /// An overlay that does nothing and never ends by itself: it stays up until the test passes the
    /// same object to CloseOverlay.
    /// </summary>
    private sealed class Still : IScreenOverlay
    {
        public void Update(double frameTime)
        {
        }

        public void Draw(Rollbeat.Engine.Rendering.IOverlayPainter painter)
        {
        }
    }

    /// <summary>
    /// True once the start of some moving note's slide lies behind the engine's clock. Notes
    /// without an object count too, since the list's records are read and not the scene.
    /// </summary>
    private static bool Sliding(GameEngine engine) =>
        Enumerable.Range(0, Ball.lstNote.Count).Any(k => Ball.lstNote[k].isMove && Ball.lstNote[k].SlideStart < engine.Time.Now);

    /// <summary>Where every sliding note of the track stands across it now, in view or not.</summary>
    private static List<float> SlidingPlaces(GameEngine engine) =>
        Enumerable.Range(0, Ball.lstNote.Count).Where(k => Ball.lstNote[k].isMove).Select(k => Ball.lstNote.XOf(k, engine.Time.Now)).ToList();

    /// <summary>Every switched-on object's place, turn and scale, by its path.</summary>
    private static Dictionary<string, (Vector3, Quaternion, Vector3)> Snapshot(Scene scene)
    {
        var all = new Dictionary<string, (Vector3, Quaternion, Vector3)>();
        foreach (var root in scene.Roots)
        {
            Walk(root.Transform, root.Name);
        }

        return all;

        void Walk(Transform t, string path)
        {
            // Leaving here skips the children as well. Objects that run while paused must be left
            // out, because they may change during the pause and would make two snapshots differ.
            if (!t.GameObject.ActiveInHierarchy || t.GameObject.RunsWhilePaused)
            {
                return;
            }

            // The running count keeps siblings of the same name apart: a root A with two children
            // B gives A#0, A/B#1 and A/B#2. It also ties the keys to the walk's order, so an
            // object switched on or off shifts the later keys and the comparison fails.
            all[path + "#" + all.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = (t.Position, t.Rotation, t.LocalScale);
            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
            }
        }
    }
}
