/*
 * Checks the menu's song list on the shipped catalogue: which rows are built, how each one looks,
 * what a click on it does and how the tabs switch lists. Each test boots its own game and then
 * reads the LevelManager and DATAMANAGER singletons, so nothing may be read from them before the
 * boot. Clicks go straight to a row's LevelClick, except in the last test, which sends a pointer
 * through the canvas. Expected values come from the catalogue and from the list's own sprites, not
 * from copies kept here.
 */
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Menu;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Tests.Menus;

public class SongListTests
{
    [Fact]
    public void EverySongHasARowInCatalogueOrderAndNewSongsASecondOneNumberedInTheirList()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var list = LevelManager.instance;
        var catalogue = DATAMANAGER.listLevels;
        // Compares whole sequences, so a missing, extra or misplaced row fails, not just a wrong
        // id.
        Assert.Equal(catalogue.Select(c => c.id), list.RowsAll.Select(r => r.idLevel));
        // Status 1 marks a new song; the filter keeps catalogue order, which the second list must
        // follow.
        var news = catalogue.Where(c => c.status == 1).ToList();
        Assert.Equal(news.Select(c => c.id), list.RowsNew.Select(r => r.idLevel));
        for (var i = 0; i < list.RowsNew.Count; i++)
        {
            // Single also proves that a new song has exactly one row in the full list.
            var all = list.RowsAll.Single(r => r.idLevel == list.RowsNew[i].idLevel);

            // A new song bears the same number in both lists.
            Assert.Equal(all.ID!.Text, list.RowsNew[i].ID!.Text);
            Assert.Equal(list.RowsNew[i].idLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), list.RowsNew[i].ID!.Text);
            Assert.Equal(all.idLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), all.ID!.Text);
            // The full list's row keeps the song's place among the new ones, counted from 1: the
            // song at RowsNew[0] has idLevelNew 1.
            Assert.Equal(i + 1, all.idLevelNew);
            Assert.Same(all.HEADLEVEL!.Sprite, list.RowsNew[i].HEADLEVEL!.Sprite);
            Assert.True(list.RowsNew[i].STATUS!.GameObject.ActiveSelf);
        }

        // Avatars go round: row i gets avatar i mod k.
        var k = list.lstAvatar.Count;
        for (var i = 0; i < list.RowsAll.Count; i++)
        {
            Assert.Same(list.lstAvatar[i % k], list.RowsAll[i].HEADLEVEL!.Sprite);
        }
    }

    [Fact]
    public void EachRowShowsTheLockLookOfItsKindAndUnlockedRowsTheirBest()
    {
        var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInMemory();
        using var game = GameFixture.Shipped(store);
        game.Boot();
        game.Host.Step();
        // The best is stored after the boot but before the rows exist, because the rows take their
        // score and stars from the data when they are built. Waiting for the list first would
        // leave row two without them.
        DATAMANAGER.instance.SetLevel_BestScore(2, 321);
        DATAMANAGER.instance.SetLevel_BestStar(2, 2);
        game.Host.StepUntil(() => LevelManager.instance.RowsAll.Count > 0, 300, "the song list");
        var list = LevelManager.instance;
        foreach (var row in list.RowsAll)
        {
            // With an empty store only ids 1 to 3 are open. A locked row then shows one button by
            // its type: type 1 the video button, any other type the gem button.
            var unlocked = row.idLevel <= 3;
            Assert.Equal(unlocked ? 1 : 0, row.iDataLockLevel);
            Assert.Equal(unlocked, row.PlayButton!.ActiveSelf);
            Assert.Equal(!unlocked && row.type == 1, row.AdsButton!.ActiveSelf);
            Assert.Equal(!unlocked && row.type != 1, row.GemButton!.ActiveSelf);
            Assert.Equal(unlocked, row.BESTSCORE!.GameObject.ActiveSelf);
            // The type matters only while a row is locked: a locked type 2 row gets
            // sprBGLevelLock_D, and a locked row of a type other than 1 or 2 keeps the open
            // background.
            var expectBg = unlocked ? list.sprBGLevelOpen : row.type switch
            {
                1 => list.sprBGLevelLock_A,
                2 => list.sprBGLevelLock_D,
                _ => list.sprBGLevelOpen,
            };
            Assert.Same(expectBg, row.BGLEVEL!.Sprite);
            if (row.GemButton.ActiveSelf)
            {
                Assert.Equal("x" + row.price, row.GemButton.GetComponentInChildren<Label>(true)!.Text);
            }
        }

        // Index 1 is the row of song 2, whose best was stored above. The star count is itself the
        // sprite index, so two stars show lstStar[2].
        var two = list.RowsAll[1];
        Assert.Equal("321", two.BESTSCORE!.Text);
        Assert.Same(list.lstStar[2], two.BESTSTAR!.Sprite);
    }

    [Fact]
    public void ADiamondSongUnlocksWithExactlyItsPriceAndShowsTheOpenLook()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var row = LevelManager.instance.RowsAll.First(r => r.type == 2 && r.iDataLockLevel == 0);
        var data = DATAMANAGER.instance;

        // One short: the not-enough sound, the free-diamonds offer, nothing taken.
        data.SetDiamond_Plus(row.price - 1);
        // Clears the sounds of the boot, so that the fail clip found below must come from this
        // click.
        game.Audio.ClearPlays();
        row.LevelClick();
        Assert.Equal(row.price - 1, data.GetDiamond());
        Assert.Equal(0, data.GetLevel(row.idLevel));
        Assert.Contains(game.Audio.Plays, p => p.ClipName.Contains("ClipDiamondFail", StringComparison.Ordinal));
        Assert.True(game.Engine.Scene.Find("MENUGAME/FreeDiamonds")!.ActiveSelf);

        // SetDiamond_Plus adds to the balance: price - 1 and 1 make exactly the price, and the
        // purchase leaves 0.
        data.SetDiamond_Plus(1);
        row.LevelClick();
        Assert.Equal(0, data.GetDiamond());
        Assert.Equal(1, data.GetLevel(row.idLevel));
        Assert.Equal((true, false, false), (row.PlayButton!.ActiveSelf, row.AdsButton!.ActiveSelf, row.GemButton!.ActiveSelf));
        Assert.Equal("0", row.BESTSCORE!.Text);
        Assert.Same(LevelManager.instance.sprBGLevelOpen, row.BGLEVEL!.Sprite);
        // The menu's counter runs towards the balance over time, so its text is read only after
        // about a second.
        game.Host.StepSeconds(1.1);
        Assert.Equal("0", MENUGAMEMANAGER.instance.txtDiamondMenu!.Text);
    }

    [Fact]
    public void AVideoSongNeverCostsDiamondsAndAsksTheBrokerForRewardKindTwo()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var row = LevelManager.instance.RowsAll.First(r => r.type == 1);
        // A full purse makes a wrong charge visible: the balance must still be 1000 after the
        // click.
        DATAMANAGER.instance.SetDiamond_Plus(1000);
        row.LevelClick();
        Assert.Equal(1000, DATAMANAGER.instance.GetDiamond());
        var broker = Rollbeat.Game.Online.ADSMANAGER.instance;
        // The broker holds the reward kind and the row from the moment of asking, even when no
        // video follows.
        Assert.Equal((2, row), (broker.idReward, broker.infoLevelUnlock));

        // No ad network in this fixture: no video can be had, so the menu's panel says so.
        Assert.True(GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf);
        Assert.Equal(0, row.iDataLockLevel);
        Assert.Equal(0, DATAMANAGER.instance.GetLevel(row.idLevel));
    }

    [Fact]
    public void TheTabsChooseOneListAtATime()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var menu = MENUGAMEMANAGER.instance;
        // Only the tab's own sound may be counted by the Single below.
        game.Audio.ClearPlays();
        menu.ButtonAll_Click(menu.ButtonAll);
        Assert.Single(game.Audio.Plays);
        Assert.Equal(0, menu.idMenuSelected);
        Assert.True(menu.ListAll!.ActiveSelf);

        menu.ButtonNew_Click(menu.ButtonNew);
        Assert.Equal(1, menu.idMenuSelected);
        // The chosen tab cannot be clicked again, while the other one stays clickable.
        Assert.False(menu.ButtonNew!.Interactable);
        Assert.True(menu.ButtonAll!.Interactable);
        Assert.Equal(menu.colorHide, menu.ButtonAll.TargetGraphic!.Color);
        Assert.Equal(menu.colorShow, menu.ButtonNew.TargetGraphic!.Color);
        Assert.False(menu.ListAll.ActiveSelf);
        Assert.True(menu.ListNew!.ActiveSelf);
    }

    [Fact]
    public void ARowClickedWithThePointerStartsItsOwnSong()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var list = LevelManager.instance;
        // The second row is used so that a click landing on the first row by default would fail.
        var row = list.RowsAll[1];
        var r = row.GameObject.GetComponent<Widget>()!.ScreenRect;
        // The point is 40% across and half-way down the row's screen rectangle, so the click has
        // to find its row by position.
        game.Host.ClickCanvas(new System.Numerics.Vector2(r.X + (r.Width * 0.4f), r.Y + (r.Height / 2)));
        Assert.Same(row, list.infoLevelPlay);
        Assert.True(list.BGLOAD!.GameObject.ActiveSelf);
    }
}
