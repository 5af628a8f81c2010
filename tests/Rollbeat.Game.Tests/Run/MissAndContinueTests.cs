/*
 * Makes the autoplay driver miss a chosen note of song 1 and checks what follows: the continue
 * offer and its countdown, the limit on continues, declining, and a clean replay. A test readies
 * the game, sets MissNote, and lets StepToLoss run frames until the ball is out of play. Ball and
 * Gm are reached through the shared fixture and read the current run, so values needed later are
 * copied before the next step changes them. Frames of 0.01 s let times be compared to a tenth of a
 * second.
 */
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

public class MissAndContinueTests
{
    [Fact]
    public void AMissPausesTheSongAndOffersAContinueASecondLaterWithItsCountdown()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        driver.MissNote = FailableAfter(5);
        var lost = StepToLoss(game);
        var music = MUSICMANAGER.instance.auSource!;
        Assert.True(music.IsPaused);
        Assert.Contains(game.Audio.Plays, p => p.ClipName.Contains("ClipDie", StringComparison.Ordinal));
        Assert.False(Ball.PlayerChild!.GameObject.ActiveSelf);
        Assert.True(Ball.ParDie!.IsPlaying);

        var continues = game.Engine.Scene.Find("GAMEPLAY/CONTINUES")!;
        game.Host.StepUntil(() => continues.ActiveSelf, 300, "the continue offer");
        Assert.Equal(1.0, game.Host.Now - lost, 1);
        var offered = game.Host.Now;
        var seen = new List<(string Text, double At, bool NotNow)>();
        // Runs before each frame but records only a changed text, so six seconds of frames shrink
        // to one entry per number, with the time it was first seen.
        game.Host.BeforeFrame = h =>
        {
            var t = Gm.txtCountContinues!.Text;
            if (seen.Count == 0 || seen[^1].Text != t)
            {
                seen.Add((t, h.Now - offered, Gm.ButtonNotNow!.ActiveSelf));
            }
        };
        // The count reaches 0 after five seconds; the sixth shows that the offer then stays open
        // by itself.
        game.Host.StepSeconds(6);
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen.ConvertAll(s => s.Text));
        for (var i = 1; i < seen.Count; i++)
        {
            // Entry i appears i seconds after the offer: "4" at 1.0 and "0" at 5.0.
            Assert.Equal(i, seen[i].At, 1);
        }

        // The decline button is still hidden when "4" appears and is there when "3" does, so it
        // comes during the second second.
        Assert.False(seen[1].NotNow);
        Assert.True(seen[2].NotNow);
        Assert.Equal(1f, Gm.CountRadio360!.FillAmount, 3);
        Assert.True(continues.ActiveSelf);
    }

    [Fact]
    public void TwoContinuesAreOfferedAndTheThirdMissGoesStraightToTheResults()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        var continues = game.Engine.Scene.Find("GAMEPLAY/CONTINUES")!;
        var end = game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!;
        var from = 4;
        for (var miss = 1; miss <= 3; miss++)
        {
            var k = FailableAfter(from);
            driver.MissNote = k;
            StepToLoss(game);
            // Kept from before the continue, which hides the missed note and counts it as one
            // point.
            var score = Gm.iScore;
            if (miss < 3)
            {
                game.Host.StepUntil(() => continues.ActiveSelf, 300, "the continue offer");
                Assert.Equal(miss, Gm.iCountShowContinues);
                Gm.ContinuesNow();
                Assert.False(Ball.lstNote.IsShown(k));
                // Clears the planned miss so that the resumed run is played cleanly until the next
                // pass picks a note.
                driver.MissNote = -1;
                game.Host.StepUntil(() => Ball.isRun, 120, "the resumed run");
                Assert.Equal(score + 1, Gm.iScore);
                Assert.True(MUSICMANAGER.instance.auSource!.IsPlaying);
                // Moves the next miss at least four notes on: after a miss at 4 the search starts
                // from 8.
                from = k + 4;
            }
            else
            {
                // Just over the second after which the earlier misses got their offer, so its
                // absence here means it was skipped.
                game.Host.StepSeconds(1.05);
                Assert.False(continues.ActiveSelf);
                Assert.True(end.ActiveSelf);
                Assert.Equal(0, Gm.iCountShowContinues);
            }
        }
    }

    [Fact]
    public void DecliningGoesToTheResultsAndAReplayStartsClean()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);
        driver.MissNote = FailableAfter(12);
        StepToLoss(game);
        // One second until the offer and two until the decline button shows, plus a small margin.
        game.Host.StepSeconds(3.1);
        Gm.ButtonNotNow_Click();
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 120, "the results");
        Assert.Equal(0, Gm.iCountShowContinues);
        Assert.Equal(0, Gm.iScore);
        // The run's own score is already back at zero here; the results screen holds the final
        // one.
        var scoreThen = EndGameManager.instance.iScore;
        Assert.True(scoreThen > 10);

        // The next run's tap hint stays hidden while the results show, and comes with the replay.
        game.Host.StepSeconds(1);
        Assert.False(Gm.Hand!.ActiveInHierarchy);

        driver.MissNote = -1;
        // With the driver off nothing taps, so the replay can be examined while it waits at its
        // start.
        driver.Enabled = false;
        EndGameManager.instance.ButtonReplay();
        game.Host.StepSeconds(0.3);
        Assert.False(game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!.ActiveSelf);
        Assert.True(Gm.Hand.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.Zero, Ball.Transform.Position);
        Assert.Equal(0, Ball.typeBall);
        Assert.All(Gm.lstStarOnGame, s => Assert.Equal(Gm.clHide, s.Color));
        for (var k = 0; k < Ball.lstNote.Count; k++)
        {
            // Only the first three notes are shown before the run moves.
            Assert.Equal(k < 3, Ball.lstNote.IsShown(k));
        }

        // Forgets the first run's plays, so the single song play found below belongs to the replay
        // and must begin at second 0.
        game.Audio.ClearPlays();
        driver.Enabled = true;
        game.Host.StepUntil(() => Ball.isRun, 60, "the replay's first tap");
        var play = Assert.Single(game.Audio.Plays, p => p.ClipName.Contains("song_1", StringComparison.Ordinal));
        Assert.Equal(0.0, play.FromSeconds);
        Assert.Equal(1f, MUSICMANAGER.instance.auSource!.Volume);
        game.Host.StepUntil(() => Gm.iScore >= 12, 3000, "a dozen points of the replay");
        // The index of the coming note is one ahead of the score: 12 points means note 13 is next.
        Assert.Equal(Gm.iScore + 1, Ball.idNoting);
    }

    [Fact]
    public void AskedToMissATileItCannotFailTheDriverMissesTheNextNoteThatCanEndTheRunAndOnlyThat()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        var (_, driver) = Ready(game, 1);

        // A tile of the ball's own colour is passed without harm, so the miss falls on the next
        // note that can end the run.
        var own = Enumerable.Range(4, Ball.lstNote.Count - 4).First(i => Ball.lstNote[i] is { typeBall: 1, typeColorBall: 0, isMove: false } && !Ball.lstNote.Take(i).Any(n => n.typeBall == 0));
        driver.MissNote = own;
        StepToLoss(game);
        // idNoting already points past the note that ended the run, hence the minus one.
        var failed = Ball.idNoting - 1;
        Assert.True(failed > own, $"lost at {failed}, the own-colour tile was {own}");
        Assert.Equal(FirstThatCanEndTheRun(own + 1), failed);

        // After the continue the driver plays on cleanly: the planned miss was spent.
        Gm.ContinuesNow();
        game.Host.StepUntil(() => Ball.isRun, 120, "the resumed run");
        // Stops on a loss too, so a second miss fails the assertion below at once and does not
        // wait out the frames.
        game.Host.StepUntil(() => Ball.idNoting > failed + 12 || !Ball.isRun, 3000, "a dozen notes past the miss");
        Assert.True(Ball.isRun);
    }

    /// <summary>The first note at or after index k that can end the run: a centre or lane tile, or a tile of a colour the ball does not have there.</summary>
    private static int FirstThatCanEndTheRun(int k)
    {
        // The ball starts with colour 0. The scan begins at note 0 even for a large k, because the
        // colour at k depends on the changes before it.
        var colour = 0;
        for (var i = 0; i < Ball.lstNote.Count; i++)
        {
            var n = Ball.lstNote[i];
            if (i >= k && (n.typeBall is 2 or 3 || (n.typeBall == 1 && n.typeColorBall != colour)))
            {
                return i;
            }

            // Updated after the check, so a change counts from the next note on. After a change to
            // 2, a tile of colour 2 is passed over and one of colour 0 is returned.
            if (n.typeBall == 0)
            {
                colour = n.typeColorBall;
            }
        }

        throw new InvalidOperationException("no note can end the run");
    }

    /// <summary>
    /// Steps to the loss and returns its time on the host's clock. A ball at rest is also the state
    /// before the first tap, so idNoting must have moved on and the game must have left play. The
    /// limit is 14400 frames, or 144 s at 0.01 s each.
    /// </summary>
    private static double StepToLoss(GameFixture game)
    {
        game.Host.StepUntil(() => !Ball.isRun && Ball.idNoting > 1 && !PlayerController.isStartGame, 60 * 120 * 2, "the miss");
        return game.Host.Now;
    }
}
