using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Settings;
using Rollbeat.Game.Startup;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>The keys and the gamepad in a run: the tap that starts it, steering at the keys' ramp, the stick.</summary>
public class SteerTests
{
    // One tile of the ball's colour far down the track (within the song, or the run is refused):
    // the ball may go anywhere for a while.
    private const string OpenTrack = "[{\"position\":[0.0,45000.0,0.0],\"typeball\":1.0,\"color\":0.0,\"xposcheck\":0.0,\"indexoff\":0.0,\"ismove\":0.0}]";

    private static GameFixture Armed(double fps = 60)
    {
        var game = GameFixture.WithResources(w => w.Chart(1, OpenTrack), frameTime: 1.0 / fps);
        game.BootToMenu();
        QuickPlay.Start(game.Engine, 1, QuickPlay.BuiltInClip(game.Engine, 1));
        game.Host.StepUntil(() => PlayerController.isStartGame, 600, "the ball ready for its tap");
        return game;
    }

    public static TheoryData<Key, PadButton> Taps() => new()
    {
        { Key.Space, PadButton.None },
        { Key.Enter, PadButton.None },
        { Key.None, PadButton.A },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void SpaceEnterOrPadAStartTheRunAndAKeyHeldBeforeThatMovesNothing(Key key, PadButton button)
    {
        using var game = Armed();
        game.Host.Input.FeedKeyDown(Key.Right);
        game.Host.Step(10);
        Assert.Equal(0f, Ball.Transform.Position.X);
        game.Host.Input.FeedKeyUp(Key.Right);

        if (key != Key.None)
        {
            game.Host.PressKey(key);
        }
        else
        {
            game.Host.PressPad(button);
        }

        Assert.True(Ball.isRun);
        Assert.Equal(1, Ball.idNoting);
        Assert.True(MUSICMANAGER.instance!.auSource!.IsPlaying);
        Assert.False(Gm.Hand!.ActiveSelf);
    }

    [Theory]
    [InlineData(60, Key.Right, 0.05)]
    [InlineData(144, Key.D, 0.05)]
    [InlineData(60, Key.Left, 0.07)]
    [InlineData(30, Key.A, 0.0667)]
    [InlineData(144, Key.Right, 0.0069444)]
    public void AHeldKeyRampsTheBallFromTheStartSpeedToTheTopSpeedAtAnyFrameRate(int fps, Key key, double seconds)
    {
        using var game = Armed(fps);
        game.Host.PressKey(Key.Space);
        var frames = (int)Math.Round(seconds * fps);
        game.Host.Input.FeedKeyDown(key);
        game.Host.Step(frames);
        var sign = key is Key.Left or Key.A ? -1 : 1;
        var expected = sign * PlayerControls.KeyTravel(frames / (float)fps);
        Assert.Equal(expected, Ball.Transform.Position.X, 0.01);

        // Let go: the ball stops where it is.
        game.Host.Input.FeedKeyUp(key);
        game.Host.Step(5);
        Assert.Equal(expected, Ball.Transform.Position.X, 0.01);
    }

    [Fact]
    public void TheRampIsWhatTheChartCheckerAssumesAndTheEdgeStopsTheBall()
    {
        // A tap of one frame at 60 fps nudges by about 20 units; past the ramp the top speed holds.
        Assert.InRange(PlayerControls.KeyTravel(1 / 60f), 20f, 24f);
        Assert.Equal(PlayerModel.Keys.ReachIn(PlayerModel.Keys.ReactionSeconds + 0.3), PlayerControls.KeyTravel(0.3f), 0.01);
        Assert.Equal(PlayerModel.Keys.ReachIn(PlayerModel.Keys.ReactionSeconds + 0.05), PlayerControls.KeyTravel(0.05f), 0.01);

        using var game = Armed();
        game.Host.PressKey(Key.Space);
        game.Host.Input.FeedKeyDown(Key.Right);
        game.Host.StepSeconds(0.5);
        Assert.Equal(TrackRules.BallClamp, Ball.Transform.Position.X);
    }

    [Fact]
    public void TheDirectionPressedLastWinsWhileBothAreHeldAndTheStickOverridesTheKeys()
    {
        using var game = Armed();
        game.Host.PressKey(Key.Space);
        var input = game.Host.Input;
        input.FeedKeyDown(Key.Right);
        game.Host.Step(3);
        var x = Ball.Transform.Position.X;
        input.FeedKeyDown(Key.Left);
        game.Host.Step(3);
        Assert.True(Ball.Transform.Position.X < x, "the left key, pressed last, steers");

        // Left let go with right still down: right again, from the ramp's start.
        input.FeedKeyUp(Key.Left);
        x = Ball.Transform.Position.X;
        game.Host.Step();
        Assert.Equal(x + PlayerControls.KeyTravel(1 / 60f), Ball.Transform.Position.X, 0.01);

        // Half a push on the stick: half the top speed, whatever the keys say.
        input.FeedPad(true);
        input.FeedPadStick(-0.5f);
        game.Host.Step();
        x = Ball.Transform.Position.X;
        game.Host.Step(6);
        Assert.Equal(x - (0.5f * TrackRules.KeySpeed * 0.1f), Ball.Transform.Position.X, 0.1);
        input.FeedPadStick(0f);
        input.FeedKeyUp(Key.Right);
        game.Host.Step();
        x = Ball.Transform.Position.X;

        // The d-pad is a pair of keys.
        input.FeedPadDown(PadButton.DpadRight);
        game.Host.Step(2);
        Assert.Equal(x + PlayerControls.KeyTravel(2 / 60f), Ball.Transform.Position.X, 0.01);
    }

    [Fact]
    public void KeysBoundAgainTakeOverAndTheKeysTheyReplacedDoNothing()
    {
        using var game = Armed();
        var controls = PlayerControls.instance!;
        Assert.True(controls.SetKey(ControlAction.Tap, 0, Key.J));
        Assert.True(controls.SetKey(ControlAction.Left, 1, Key.K));
        game.Host.PressKey(Key.Space);
        Assert.False(Ball.isRun);
        game.Host.PressKey(Key.J);
        Assert.True(Ball.isRun);

        game.Host.Input.FeedKeyDown(Key.A);
        game.Host.Step(3);
        Assert.Equal(0f, Ball.Transform.Position.X);
        game.Host.Input.FeedKeyUp(Key.A);
        game.Host.Input.FeedKeyDown(Key.K);
        game.Host.Step(3);
        Assert.Equal(-PlayerControls.KeyTravel(3 / 60f), Ball.Transform.Position.X, 0.01);
    }

    [Fact]
    public void TheHintSpeaksOfTheWayThePlayerLastPlayedWithTheKeysAsBound()
    {
        using var game = Armed();
        var hint = game.Engine.Scene.Find("GAMEPLAY/Hand/hint")!.GetComponent<Rollbeat.Engine.Ui.Label>()!;
        var sub = game.Engine.Scene.Find("GAMEPLAY/Hand/sub")!.GetComponent<Rollbeat.Engine.Ui.Label>()!;
        var caps = game.Engine.Scene.Find("GAMEPLAY/Hand/Caps")!;
        var hand = game.Engine.Scene.Find("GAMEPLAY/Hand/hand")!;
        game.Host.Step();
        Assert.Equal(("TAP AND DRAG", "or SPACE, then ← / A   → / D", true, false), (hint.Text, sub.Text, hand.ActiveSelf, caps.ActiveSelf));

        // A steering key (not the tap) shows the keys' hint without starting the run.
        game.Host.PressKey(Key.Right);
        game.Host.Step();
        Assert.Equal(("PRESS SPACE", false, true), (hint.Text, hand.ActiveSelf, caps.ActiveSelf));
        Assert.False(Ball.isRun);
        PlayerControls.instance!.SetKey(ControlAction.Tap, 0, Key.J);
        game.Host.Step();
        Assert.Equal("PRESS J", hint.Text);

        // A gamepad plugged in, or its stick pushed: the pad's hint.
        game.Host.Input.FeedPad(true);
        game.Host.Step(2);
        Assert.Equal(("PRESS A", "THE STICK OR THE D-PAD STEERS"), (hint.Text, sub.Text));
    }

    [Fact]
    public void ADragInProgressGoesOnFromWhereTheKeysLeftTheBall()
    {
        using var game = Armed();
        var at = new Vector2(270, 600);
        game.Host.PointerDown(at);
        game.Host.Step();
        Assert.True(Ball.isDragNow);
        game.Host.Input.FeedKeyDown(Key.Right);
        game.Host.Step(6);
        game.Host.Input.FeedKeyUp(Key.Right);
        var x = Ball.Transform.Position.X;
        Assert.True(x > 50f);

        // The finger held still: the ball stays where the keys put it, no jump back.
        game.Host.Step(3);
        Assert.Equal(x, Ball.Transform.Position.X, 3);
    }
}
