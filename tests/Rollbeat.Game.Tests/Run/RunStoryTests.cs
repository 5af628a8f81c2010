/*
 * Plays song 1 from first tap to results screen on autoplay, then checks the score, stars and
 * diamonds shown against those stored, and that the ball is reset for another run.
 */
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

public class RunStoryTests
{
    [Fact]
    public void AutoplayClearsAWholeSongAndTheResultsRecordAndPay()
    {
        using var game = GameFixture.Shipped();
        Ready(game, 1);
        var notes = Ball.lstNote.Count;
        game.Host.StepUntil(() => game.Engine.Scene.Find("GAMEPLAY/REWARDWIN")!.ActiveSelf, 60 * 200, "the win reward panel");

        // Every note scores one, the win marker one more.
        Assert.Equal(notes + 1, Gm.iScore);
        Assert.Equal(3, Gm.iStar);
        // Integer division drops the odd point: 100 notes give a score of 101 and the text "+50".
        Assert.Equal("+" + ((notes + 1) / 2), Gm.txtDiamondRewardWin!.Text);

        Gm.Button_OffRewardWin_Click();
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 120, "the results");
        var end = EndGameManager.instance;
        var data = DATAMANAGER.instance;
        Assert.Equal(notes + 1, data.GetLevel_BestScore(1));
        Assert.Equal(3, data.GetLevel_BestStar(1));
        Assert.InRange(data.GetDiamond(), 30, 34);
        // Balance and payout match only because the player starts this run with no diamonds.
        Assert.Equal(data.GetDiamond(), end.iDiamondPlus);
        game.Host.StepSeconds(2.1);
        Assert.Equal((notes + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), end.ScoreEndGame!.Text);
        Assert.Equal("BEST SCORE: " + (notes + 1), end.BestScoreEndGame!.Text);
        // The first tap moves idNoting to 1, so 0 here means the run was rewound.
        Assert.Equal(0, Ball.idNoting);
        Assert.Equal(System.Numerics.Vector3.Zero, Ball.Transform.Position);
    }
}
