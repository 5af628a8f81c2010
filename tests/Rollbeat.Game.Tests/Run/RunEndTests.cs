using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>Where a run ends, its result is kept: not only once the player has closed the panels after it.</summary>
public sealed class RunEndTests
{
    [Fact]
    public void AClearedRunIsSavedWhenTheBallMeetsTheWinMarkerAndTheRewardPanelOnlyAddsItsBonus()
    {
        using var store = KeyValueStore.OpenInMemory();
        using var game = GameFixture.Shipped(store);
        Ready(game, 1);
        var notes = Ball.lstNote.Count;
        game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf, 60 * 200, "the win reward panel");

        // The game could be closed here: the result is in the store already.
        Assert.Equal(notes + 1, store.GetInt("KEY_LEVEL_SCORE1"));
        Assert.Equal(3, store.GetInt("KEY_LEVEL_STAR1"));
        var paid = DATAMANAGER.instance!.GetDiamond();
        Assert.InRange(paid, 30, 34);

        // The bonus, then the results: they show the saved payout and pay nothing twice.
        Gm.ADS_GetRewardWinDone();
        Assert.Equal(paid + ((notes + 1) / 2), DATAMANAGER.instance.GetDiamond());
        Gm.Button_OffRewardWin_Click();
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 120, "the results");
        Assert.Equal(paid, EndGameManager.instance!.iDiamondPlus);
        Assert.Equal(paid + ((notes + 1) / 2), DATAMANAGER.instance.GetDiamond());

        // The next run is a run of its own: its result is saved and paid again.
        EndGameManager.instance.ButtonReplay();
        game.Host.StepUntil(() => PlayerController.isStartGame, 600, "the replay");
        game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf, 60 * 200, "the second win");
        Assert.InRange(DATAMANAGER.instance.GetDiamond() - paid - ((notes + 1) / 2), 30, 34);
    }

    [Fact]
    public void AWonRunIsNotLostToTheNotesAfterItAndAPanelStillDueNeverComesUpOverTheNextRun()
    {
        using var game = GameFixture.Shipped();
        Ready(game, 1);
        game.Host.StepUntil(() => Ball.isRun, 600, "the first tap");
        game.Host.StepSeconds(2);

        // Won in the middle of the song (as a track that ends early is): the ball rolls on through
        // notes nobody steers to, and none of them may lose the run.
        Ball.CollWinGame();
        game.Host.StepSeconds(3);
        Assert.False(Gm.CONTINUES!.ActiveSelf, "a won run was lost to a note after the win");
        Assert.True(Gm.REWARDWIN!.ActiveSelf);

        // Won again, and the ball reset before the reward panel was due: the panel stays away.
        Gm.REWARDWIN.SetActive(false);
        Ball.ResetGame();
        Ball.CollWinGame();
        Ball.ResetGame();
        game.Host.StepSeconds(3);
        Assert.False(Gm.REWARDWIN.ActiveSelf, "the last run's reward panel came up after the ball was reset");
    }
}
