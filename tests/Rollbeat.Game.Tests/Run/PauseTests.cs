using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

public class PauseTests
{
    private static PAUSEMANAGER Pause => PAUSEMANAGER.instance!;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void APauseHoldsTheWholeWorldAndTheMusicAndTheRunGoesOnFromExactlyThereAfterTheCountdown(Key key)
    {
        using var game = GameFixture.Shipped(frameTime: 1.0 / 120);
        Ready(game, 1);
        var music = MUSICMANAGER.instance!.auSource!;

        // Deep enough into the song that a note slides (shown or parked, it keeps sliding) during a jump.
        game.Host.StepUntil(() => Ball.Transform.LocalPosition.Z < -5f && Sliding(game.Engine), 120 * 60, "a jump while a note slides");
        game.Host.PressKey(key);
        Assert.True(Pause.isPaused);
        Assert.True(game.Engine.IsPaused);
        var atPause = Snapshot(game.Engine.Scene);
        var songAtPause = music.Time;
        var ballAtPause = Ball.Transform.Position;
        var score = Gm.iScore;

        // Held for ten seconds, then through the 3-2-1: nothing of the world moves.
        game.Host.StepSeconds(10);
        Assert.True(music.IsPaused);
        Assert.True(game.Engine.Scene.Find("PAUSE/PAUSEPANEL")!.ActiveSelf);
        Pause.ButtonResume_Click();
        var counted = new List<string>();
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
        Assert.Equal(songAtPause, music.Time, 9);
        Assert.Equal(ballAtPause, Ball.Transform.Position);
        Assert.Equal(score, Gm.iScore);
        Assert.Equal(atPause, Snapshot(game.Engine.Scene));

        // And on it goes, the ball keeping step with the song as before.
        Assert.True(music.IsPlaying);
        game.Host.StepSeconds(1);
        Assert.Equal(music.Time - songAtPause, (Ball.Transform.Position.Y - ballAtPause.Y) / Ball.SpeedLevel, 2);
        Assert.True(Ball.isRun);
    }

    private static bool Sliding(GameEngine engine) =>
        Ball.lstInfoNote.Exists(n => n.isMove && engine.Tweens.TweensOf(n.Transform).Count > 0);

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
            if (!t.GameObject.ActiveInHierarchy || t.GameObject.RunsWhilePaused)
            {
                return;
            }

            all[path + "#" + all.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = (t.Position, t.Rotation, t.LocalScale);
            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
            }
        }
    }
}
