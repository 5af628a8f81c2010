/*
 * Pins down the numbers of a run and its surroundings: star thresholds, the first tap, dragging,
 * the ball's jump, backdrop, camera, track loop, menu preview, sound effects and payouts. Tests
 * either play a run through the host or call a manager directly and step time until the effect is
 * due. Many waits are chosen just past the end of a fade, glide or jump, so changing such a
 * duration means changing the waits with it. Managers are reached through shared instances that
 * belong to the game built at the top of the test.
 */
using System.Numerics;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Startup;
using static Rollbeat.Game.Tests.Gameplay.TrackFixture;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

public class RunDetailsTests
{
    /// <summary>
    /// The first two thresholds round down and the last is the full count: 31 objects give 10, 20
    /// and 31, and a single object gives 0, 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 20, 30)]
    [InlineData(31, 10, 20, 31)]
    [InlineData(4, 1, 2, 4)]
    [InlineData(1, 0, 0, 1)]
    public void StarThresholdsAreThirdsOfTheTrackAndEachLightsOneStar(int objects, int one, int two, int three)
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        game.Engine.Scene.Find("GAMEPLAY")!.SetActive(true);
        Gm.LoadGamePlay(1, objects);
        Assert.Equal((one, two, three), (Gm.iOneStar, Gm.iTwoStar, Gm.iThreeStar));
        for (var i = 0; i < objects; i++)
        {
            Gm.ScoreUp();
        }

        // A threshold of zero earns no star, since a rising score never arrives at it. One object
        // therefore expects one star, while four objects (1, 2 and 4) expect three.
        var expected = new[] { one, two, three }.Count(t => t > 0);
        Assert.Equal(expected, Gm.iStar);
        Assert.Equal(objects.ToString(System.Globalization.CultureInfo.InvariantCulture), Gm.txtScoreOnGame!.Text);
    }

    [Fact]
    public void ATapWhileTheCoverFadesDoesNothingAndTheFirstTapStartsSongCameraSpinAndDrag()
    {
        using var game = GameFixture.WithResources(w => w.LongChart(1, 40));
        game.BootToMenu();
        QuickPlay.Start(game.Engine, 1, QuickPlay.BuiltInClip(game.Engine, 1));
        // The top threshold is one more than the 40 given to LongChart, so 41 shows that this
        // chart's run has been loaded. The cover is still fading then, which is the moment the
        // early tap needs.
        game.Host.StepUntil(() => Managers.Find<GAMEPLAYMANAGER>() is { iThreeStar: 41 }, 600, "the run opened");
        var centre = new Vector2(270, 600);
        game.Host.Tap(centre);
        Assert.False(Ball.isRun);
        Assert.Equal(0, Ball.idNoting);

        game.Host.StepUntil(() => PlayerController.isStartGame, 60, "the cover faded");
        // The pointer stays down, as isDragNow is checked below and a full tap would have ended
        // the drag.
        game.Host.PointerDown(centre);
        game.Host.Step();
        Assert.True(Ball.isRun);
        Assert.Equal(1, Ball.idNoting);
        Assert.True(Ball.isDragNow);
        Assert.True(CameraFollow.instance.isCameraRun);
        Assert.True(MUSICMANAGER.instance.auSource!.IsPlaying);
        Assert.NotEmpty(game.Engine.Tweens.TweensOf(Ball.PlayerChild!));
        Assert.False(Gm.Hand!.ActiveSelf);
    }

    [Fact]
    public void DraggingMovesTheBallByTheGainAndStopsItAtTheEdge()
    {
        using var game = GameFixture.WithResources(w => w.LongChart(1, 40));
        game.BootToMenu();
        QuickPlay.Start(game.Engine, 1, null);
        game.Host.StepUntil(() => PlayerController.isStartGame, 600, "the ball ready");
        var cam = Ball.Cam!;
        var y = 600f;
        // Turns a distance in the world into a screen x, measured from the middle at 270. The
        // camera says how many units its 540 pixels span at depth 800: if that were 1080, 100
        // units would be 50 pixels and the result 320.
        float ScreenXFor(float worldDx)
        {
            var w0 = cam.ScreenToWorldPoint(new Vector3(0, y, 800)).X;
            var w1 = cam.ScreenToWorldPoint(new Vector3(540, y, 800)).X;
            return 270f + (worldDx * 540f / (w1 - w0));
        }

        game.Host.PointerDown(new Vector2(270, y));
        game.Host.Step();
        // The camera is stopped and its tweens killed, because a moving camera would change the
        // conversion between the pointer's two places.
        CameraFollow.instance.isCameraRun = false;
        game.Engine.Tweens.Kill(CameraFollow.instance.Transform);
        game.Host.PointerMove(new Vector2(ScreenXFor(100), y));
        game.Host.Step();
        // A drag of 100 units moves the ball 135, a gain of 1.35.
        Assert.Equal(135f, Ball.Transform.Position.X, 1);
        game.Host.PointerUp(new Vector2(ScreenXFor(100), y));
        game.Host.Step();

        // Started from 150, the same drag would end at 285, so the 170 expected below is the edge.
        // The pointer was let go first, which makes this a new drag measured from the ball's new
        // place.
        Ball.Transform.Position = Ball.Transform.Position with { X = 150 };
        game.Host.PointerDown(new Vector2(270, y));
        game.Host.Step();
        game.Host.PointerMove(new Vector2(ScreenXFor(100), y));
        game.Host.Step();
        Assert.Equal(170f, Ball.Transform.Position.X, 3);
    }

    [Fact]
    public void AColourChangeNoteRecoloursTheBallAndJumpsOverThreeHundredUnits()
    {
        using var game = Build(1, $"[{Record(0, 200, 0, 2)},{Record(0, 2000, 1, 2)}]");
        Ball.SpeedLevel = 600;
        Ball.ConvertColorBall(2);
        Assert.Equal(2, Ball.typeBall);
        Assert.Equal("m_3_1", Ball.mrPlayer!.Material!.Name);
        // At a speed of 600 a jump of 300 units lasts 0.5 s. Its top, at z = -50, comes after 0.25
        // s, and another 0.27 s ends just past the landing.
        game.Host.StepSeconds(0.25);
        Assert.Equal(-50f, Ball.Transform.LocalPosition.Z, 1);
        game.Host.StepSeconds(0.27);
        Assert.Equal(0f, Ball.Transform.LocalPosition.Z, 1);
    }

    [Fact]
    public void TheBackdropStepsAFrameEveryTenthCountOverFortyFiveLandedNotes()
    {
        using var game = GameFixture.WithResources(w => w.LongChart(1, 60));
        Ready(game, 1);
        var bg = BgConvert.instance;
        var changes = new List<(int AtCount, int Frame)>();
        var last = bg.idBG;
        game.Host.BeforeFrame = _ =>
        {
            // Stores the note count at which a new frame number is first seen; the four frames
            // wrap, so 40 notes lead back to frame 1.
            if (bg.idBG != last)
            {
                changes.Add((Ball.idNoting, bg.idBG));
                last = bg.idBG;
            }
        };
        game.Host.StepUntil(() => Gm.iScore >= 45, 60 * 60, "45 landed notes");
        // Stopping the ball at 45 keeps the count from reaching 50 and starting another change
        // while the last fade is given time to end.
        Ball.isRun = false;
        game.Host.StepSeconds(1.1);
        Assert.Equal([(10, 2), (20, 3), (30, 4), (40, 1)], changes);
        Assert.Equal("1", bg.sprBG!.Sprite!.Name);
        Assert.Equal("2", bg.sprBgBack!.Sprite!.Name);
        Assert.Equal(1f, bg.sprBG.Color.A);
        Assert.All(bg.lstRaceLoop, l => Assert.Equal("raceloop_1", l.Sprite!.Name));
    }

    [Fact]
    public void AResetDuringAFadeEndsOnFrameOneOpaque()
    {
        using var game = GameFixture.WithResources(w => w.LongChart(1, 20));
        Ready(game, 1);
        var bg = BgConvert.instance;
        bg.ConvertBG();
        // The reset comes while the fade is still under way. By the check after 0.7 s more, 1.1 s
        // have passed since ConvertBG, so a fade that had survived the reset would have ended and
        // changed the sprites.
        game.Host.StepSeconds(0.4);
        bg.LoadResetBG();
        Assert.Equal(1, bg.idBG);
        game.Host.StepSeconds(0.7);
        Assert.Equal(("1", "2"), (bg.sprBG!.Sprite!.Name, bg.sprBgBack!.Sprite!.Name));
        Assert.Equal(1f, bg.sprBG.Color.A);
    }

    [Fact]
    public void TheCameraFollowsWithinItsBoundsShakesGlidesStepsBackRisesAndResets()
    {
        using var game = GameFixture.WithResources(w => w.LongChart(1, 60), frameTime: 1.0 / 120.0);
        // Without the driver no tap starts the run, so the camera's moves come from the calls made
        // here and the ball stays where the test puts it.
        Ready(game, 1).Driver.Enabled = false;
        var cam = CameraFollow.instance;
        var t = cam.Transform;
        var start = t.LocalPosition;
        cam.StartFollow(500);
        var y0 = t.Position.Y;
        game.Host.Step();
        // One frame of 1/120 s at a speed of 500 is about 4.17 units.
        Assert.Equal(500f / 120f, t.Position.Y - y0, 3);

        Ball.Transform.Position = new Vector3(120, Ball.Transform.Position.Y, 0);
        var highest = float.MinValue;
        // The ball stands at 120, beyond the camera's bound of 70. The greatest x is kept over all
        // the frames, because the final place would not reveal an overshoot on the way.
        game.Host.BeforeFrame = _ => highest = MathF.Max(highest, t.Position.X);
        game.Host.StepSeconds(12);
        game.Host.BeforeFrame = null;
        Assert.InRange(t.Position.X, 68f, 70f);
        Assert.InRange(highest, 0f, 70.001f);
        Assert.Equal(-300f, t.LocalPosition.Z, 2);
        // This time the target lies within the bounds, so the camera has to come close to the ball
        // itself.
        Ball.Transform.Position = new Vector3(-30, Ball.Transform.Position.Y, 0);
        game.Host.StepSeconds(12);
        Assert.InRange(t.Position.X, -30.5f, -27f);
        Assert.Equal(t.Position.Y + 1350f, cam.RaceMap!.Position.Y, 1);

        var before = t.Position;
        cam.Shake(10, 0.25f);
        Assert.True(cam.IsInvoking(nameof(CameraFollow.DoShake)));
        game.Host.StepSeconds(0.3);
        Assert.False(cam.IsInvoking(nameof(CameraFollow.DoShake)));
        game.Host.StepSeconds(1.3);
        // After the shake the camera no longer follows but glides 300 units on; ResetCamContinues
        // below takes the same 300 back.
        Assert.False(cam.isCameraRun);
        Assert.Equal(before.Y + 300f, t.Position.Y, 0);

        var beforeBack = t.LocalPosition.Y;
        cam.ResetCamContinues();
        game.Host.StepSeconds(0.3);
        Assert.Equal(beforeBack - 300f, t.LocalPosition.Y, 2);

        var beforeWin = t.Position;
        cam.CameraWin();
        game.Host.StepSeconds(2.1);
        Assert.Equal(beforeWin.Y + 430f, t.Position.Y, 1);
        Assert.Equal(beforeWin.Z - 300f, t.Position.Z, 1);

        cam.ResetCamera();
        // Checked without a step in between: the reset must put the camera back and remove its
        // tweens at once, or a leftover tween would carry it off again.
        Assert.Equal(start, t.LocalPosition);
        Assert.Empty(game.Engine.Tweens.TweensOf(t));
    }

    [Fact]
    public void ATrackLoopSegmentJumpsAheadWhenEnteredAndResetsToItsStart()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var seg = game.Engine.Scene.Find("RaceLoop1")!.GetComponent<RaceLoop>()!;
        var start = seg.Transform.Position;
        var cam = CameraFollow.instance;
        cam.StartFollow(900);
        // The wait ends on the first frame in which the segment stands higher, so the exact 3000
        // below is a single jump and not the sum of several.
        game.Host.StepUntil(() => seg.Transform.Position.Y > start.Y, 60 * 10, "the segment's jump");
        Assert.Equal(start.Y + 3000f, seg.Transform.Position.Y);
        seg.ResetRace();
        Assert.Equal(start, seg.Transform.Position);
    }

    [Fact]
    public void TheMenuPreviewFadesInHoldsFadesOutAndStartsAgainEverySixteenSeconds()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        game.BootToMenu();
        var music = MUSICMANAGER.instance;
        var clip = QuickPlay.BuiltInClip(game.Engine, 2)!;
        game.Audio.ClearPlays();
        music.PlayMusicMain(clip);
        var source = music.auSource!;
        var t0 = game.Host.Now;
        Assert.Equal(0f, source.Volume);
        game.Host.StepSeconds(3.0);
        Assert.Equal(1f, source.Volume, 2);
        game.Host.StepSeconds(10.0);
        Assert.Equal(1f, source.Volume, 2);
        // This is 14.5 s after the start, inside the fade-out: the volume was still full at 13 s,
        // and the clip begins again at 16 s.
        game.Host.StepSeconds(1.5);
        Assert.InRange(source.Volume, 0.1f, 0.9f);
        game.Host.StepSeconds(1.6);
        Assert.InRange(source.Time, 0.0, 0.2);
        game.Host.StepSeconds(16.0);
        // Other sounds are recorded as well, so the plays are picked by clip name and counted from
        // t0. At 32.1 s the third one has just begun.
        var plays = game.Audio.Plays.Where(p => p.ClipName == clip.Name).Select(p => p.At - t0).ToList();
        Assert.Equal(3, plays.Count);
        Assert.Equal(0.0, plays[0], 2);
        Assert.Equal(16.0, plays[1], 1);
        Assert.Equal(32.0, plays[2], 1);

        // Choosing a song fades the preview out over a second and then it stays silent.
        music.LoadMusicPlay(QuickPlay.BuiltInClip(game.Engine, 1));
        game.Host.StepSeconds(1.1);
        Assert.False(source.IsPlaying);
        // Twenty seconds is longer than the 16 s cycle, so a repeat left running would be heard
        // within it.
        game.Host.StepSeconds(20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void EffectsSwitchedOffMakeNoSoundAndTwoInOneFrameBothSound()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var sfx = AUDIOMANAGER.ins;
        game.Audio.ClearPlays();
        sfx.ClipClick();
        sfx.ClipCount();
        Assert.Equal(2, game.Audio.Plays.Count);
        // SettingSFX is a toggle: this call switches the effects off and the one further down
        // switches them on again. The list between them is kept by hand, so a new effect is
        // covered when it is added there.
        sfx.SettingSFX();
        game.Audio.ClearPlays();
        foreach (var play in new Action[] { sfx.ClipClick, sfx.ClipPlay, sfx.ClipEndGame, sfx.ClipUnlockSong, sfx.ClipDiamondFail, sfx.ClipDiamondTrue, sfx.ClipUnlockBall, sfx.ClipClickBall, sfx.ClipStarLine, sfx.ClipCount, sfx.ClipDie, sfx.ClipGetGold, sfx.ClipWin })
        {
            play();
        }

        Assert.Empty(game.Audio.Plays);
        sfx.SettingSFX();
        sfx.ClipClick();
        Assert.Single(game.Audio.Plays);
    }

    [Fact]
    public void TheWinRewardPaysHalfTheScoreOnceAndTheResultsDoubleThePayout()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var gameplay = game.Engine.Scene.Find("GAMEPLAY")!;
        gameplay.SetActive(true);
        Gm.LoadGamePlay(1, 40);
        for (var i = 0; i < 31; i++)
        {
            Gm.ScoreUp();
        }

        Gm.ShowRewardWin();
        // Half of 31 is rounded down to 15.
        Assert.Equal("+15", Gm.txtDiamondRewardWin!.Text);
        Gm.ADS_GetRewardWinDone();
        Assert.Equal(15, DATAMANAGER.instance.GetDiamond());
        Assert.False(Gm.ButtonAdsRewardWin!.ActiveSelf);

        Gm.Button_OffRewardWin_Click();
        var end = EndGameManager.instance;
        var paid = end.iDiamondPlus;
        // With 40 objects, 31 points pass the first two thresholds but not the third, which makes
        // two stars. The payout may fall anywhere from 20 to 24, so the later checks build on the
        // amount actually paid.
        Assert.InRange(paid, 20, 24);
        Assert.Equal(15 + paid, DATAMANAGER.instance.GetDiamond());
        game.Host.StepSeconds(2.1);
        end.ADS_X2Diamond_Done();
        game.Host.StepSeconds(1.1);
        // Doubling applies to the payout and not to the reward: with 22 paid, the total is 15 + 44
        // = 59.
        Assert.Equal(15 + (2 * paid), DATAMANAGER.instance.GetDiamond());
        Assert.Equal("+" + (2 * paid), end.DiamonPlusEndGame!.Text);
        Assert.False(end.BUTTONX2DIAMOND!.ActiveSelf);
        Assert.Equal(31, DATAMANAGER.instance.GetLevel_BestScore(1));
        Assert.Equal(2, DATAMANAGER.instance.GetLevel_BestStar(1));
    }

    [Fact]
    public void ALaterWorseRunKeepsTheBestScoreButRaisesTheBestStars()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var data = DATAMANAGER.instance;
        data.SetLevel_BestScore(3, 500);
        data.SetLevel_BestStar(3, 1);
        game.Engine.Scene.Find("GAMEPLAY")!.SetActive(true);
        game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!.SetActive(true);
        // Score and stars are judged apart: 120 does not beat 500, yet two stars beat one.
        EndGameManager.instance.ShowEndGame(3, 120, 2, 0);
        Assert.Equal(500, data.GetLevel_BestScore(3));
        Assert.Equal(2, data.GetLevel_BestStar(3));
        Assert.Equal("BEST SCORE: 500", EndGameManager.instance.BestScoreEndGame!.Text);
        EndGameManager.instance.ShowEndGame(3, 0, 0, 0);
        Assert.Equal(2, data.GetLevel_BestStar(3));
        // A run without stars may still pay up to 4.
        Assert.InRange(EndGameManager.instance.iDiamondPlus, 0, 4);
    }
}
