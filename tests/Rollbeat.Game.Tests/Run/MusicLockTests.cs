using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>The run follows its song: the ball's distance over the song's speed is the song's time.</summary>
public class MusicLockTests
{
    [Fact]
    public void SlowAndUnevenFramesAHitchAMissAndAContinueNeverTakeTheBallOffTheSong()
    {
        using var game = GameFixture.Shipped(frameTime: 1.0 / 60.0);
        var (_, driver) = Ready(game, 1);
        var step = game.Engine.Time.FixedDeltaTimeExact;
        var random = new Random(11);
        var hitchDone = false;
        var lastNote = 0;
        var checkedFrames = 0;
        game.Host.BeforeFrame = h =>
        {
            // Frames of 5 to 60 ms, and once, just after a note was met, a stall of 0.4 s.
            h.FrameTime = 0.005 + (random.NextDouble() * 0.055);
            if (!hitchDone && Ball.idNoting > 6 && Ball.idNoting != lastNote)
            {
                h.FrameTime = 0.4;
                hitchDone = true;
            }

            lastNote = Ball.idNoting;
        };

        void CheckFor(double seconds)
        {
            var until = game.Host.Now + seconds;
            while (game.Host.Now < until)
            {
                game.Host.Step();
                var music = MUSICMANAGER.instance.auSource!;
                if (Ball.isRun && music.IsPlaying)
                {
                    var off = (Ball.Transform.Position.Y / Ball.SpeedLevel) - music.Time;
                    Assert.True(Math.Abs(off) <= (step / 2) + 1e-4, $"the ball is {off * 1000:F1} ms off the song at {music.Time:F2} s");
                    checkedFrames++;
                }
            }
        }

        CheckFor(12);
        Assert.True(hitchDone);
        Assert.Equal(0, game.Engine.Time.FramesBehind);

        // A miss pauses the song with the ball where it met the note; the continue goes on from there.
        driver.MissNote = Ball.idNoting + 2;
        game.Host.StepUntil(() => !Ball.isRun && !PlayerController.isStartGame, 6000, "the miss");
        game.Host.StepUntil(() => game.Engine.Scene.Find("GAMEPLAY/CONTINUES")!.ActiveSelf, 600, "the continue offer");
        Gm.ContinuesNow();
        driver.MissNote = -1;
        game.Host.StepUntil(() => Ball.isRun, 240, "the resumed run");
        CheckFor(8);
        Assert.True(checkedFrames > 500);
    }
}
