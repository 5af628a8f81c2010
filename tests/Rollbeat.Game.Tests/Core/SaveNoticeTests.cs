using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Tests.Core;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollbeat-save-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ProgressTheDiskRefusesIsKeptToldOnceAndSavedWhenTheDiskAllowsAgain()
    {
        using (var earlier = KeyValueStore.OpenInFolder(folder))
        {
            earlier.SetInt("KEY_OPENGAME", 1003);
            earlier.SetInt("KEY_VERATE", 1);
            earlier.SetInt("KEY_DIAMOND", 777);
        }

        // SQLite cannot share its index through a side file here, so nothing can be written.
        var blocker = Path.Combine(folder, KeyValueStore.DefaultFileName + "-shm");
        Directory.CreateDirectory(blocker);
        using var store = KeyValueStore.OpenInFolder(folder);
        using var game = GameFixture.Shipped(store);
        game.BootToMenu();
        var data = DATAMANAGER.instance;
        var notice = SaveNotice.instance;
        Assert.False(data.CanSaveProgress);
        Assert.Equal(777, data.GetDiamond());
        Assert.Equal(1, notice.TimesShown);
        Assert.True(notice.BANNER!.ActiveSelf);
        Assert.Equal(SaveNotice.ShownY, notice.BANNER.Transform.LocalPosition.Y, 1);

        // A run ends: its result is kept and shown as if saved.
        game.Engine.Scene.Find("GAMEPLAY")!.SetActive(true);
        game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!.SetActive(true);
        EndGameManager.instance.ShowEndGame(2, 41, 2, 0);
        var balance = data.GetDiamond();
        Assert.InRange(balance, 777 + 20, 777 + 24);
        Assert.Equal(41, data.GetLevel_BestScore(2));

        // The banner leaves after a while and is not put up again while saving still fails.
        game.Host.StepSeconds(SaveNotice.HoldSeconds + (3 * SaveNotice.SlideSeconds));
        Assert.False(notice.BANNER.ActiveSelf);
        Assert.False(notice.IsShowing);
        Assert.Equal(1, notice.TimesShown);
        Assert.False(data.CanSaveProgress);

        // The disk allows again: within the retry interval all of it is saved, without a new write.
        Directory.Delete(blocker);
        game.Host.StepSeconds(DATAMANAGER.SaveRetrySeconds + 0.1);
        Assert.True(data.CanSaveProgress);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, notice.TimesShown);
        using var reopened = KeyValueStore.OpenInFolder(folder);
        Assert.Equal(balance, reopened.GetInt("KEY_DIAMOND"));
        Assert.Equal(41, reopened.GetInt("KEY_LEVEL_SCORE2"));
        Assert.Equal(2, reopened.GetInt("KEY_LEVEL_STAR2"));
    }

    [Fact]
    public void AStoreThatSavesShowsNoNotice()
    {
        using var store = KeyValueStore.OpenInFolder(folder);
        using var game = GameFixture.Shipped(store);
        game.BootToMenu();
        game.Host.StepSeconds(DATAMANAGER.SaveRetrySeconds * 2);
        Assert.Equal(0, SaveNotice.instance.TimesShown);
        Assert.False(SaveNotice.instance.BANNER!.ActiveSelf);
    }
}
