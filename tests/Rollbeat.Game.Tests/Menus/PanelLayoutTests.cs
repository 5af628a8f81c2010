using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Tests.Menus;

public class PanelLayoutTests
{
    /// <summary>
    /// Every path must lead to an object with a Widget, since the test reads its box without a null
    /// check; renaming an object in the scene breaks its row here.
    /// </summary>
    public static TheoryData<string, string> Neighbours => new()
    {
        { "GAMEPLAY/ENDGAME/NameSongEndGame", "GAMEPLAY/ENDGAME/balance" },
        { "MENUGAME/FreeDiamonds/box/title", "MENUGAME/FreeDiamonds/box/Close" },
        { "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/title", "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/ButtonOffRewardWin" },
        { "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/txtDiamondRewardWin", "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/balance" },
        { "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/balance", "GAMEPLAY/REWARDWIN/REWARDWIN_SCALE/ButtonAdsRewardWin" },
        { "MENUGAME/SETTINGS/SETTINGON/title", "MENUGAME/SETTINGS/SETTINGON/Close" },
        { "MENUGAME/SETTINGS/HELP/title", "MENUGAME/SETTINGS/HELP/Back" },
        { "MENUGAME/SETTINGS/CREDIT/title", "MENUGAME/SETTINGS/CREDIT/Back" },
        { "MENUGAME/SHOP/PANEL/box/title", "MENUGAME/SHOP/PANEL/box/diamonds/txtDiamond" },
        { "MENUGAME/SHOP/PANEL/box/title", "MENUGAME/SHOP/PANEL/box/Close" },
        { "MENUGAME/SHOP/PANEL/box/BALL/txtName", "MENUGAME/SHOP/PANEL/box/BALL/txtStatus" },
    };

    // A title's box is where it draws: a long one is drawn smaller rather than past its box, so
    // boxes that keep apart keep the title clear of the button or counter beside it.
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void TitlesAndCountersKeepClearOfTheButtonsBesideThem(string a, string b)
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var scene = game.Engine.Scene;
        var first = scene.Find(a)!.GetComponent<Widget>()!.ScreenRect;
        var second = scene.Find(b)!.GetComponent<Widget>()!.ScreenRect;
        var overlap = first.Intersect(second);
        // The area is compared, so boxes that merely share an edge pass: an overlap 40 wide and 0
        // high gives 0.
        Assert.True(overlap.Width * overlap.Height == 0f, $"{a} {first} meets {b} {second}");
        // OfType drops the nulls of objects without a Label, such as plain buttons, so this check
        // falls on text alone.
        foreach (var label in new[] { a, b }.Select(p => scene.Find(p)!.GetComponent<Label>()).OfType<Label>())
        {
            Assert.True(label.ShrinkToFit || label.Wrap, $"{label.Name} may run past its box");
        }
    }

    public static TheoryData<string, float> InsideTheirFrame => new()
    {
        // a badge or label, the margin it keeps from the border of what it belongs to
        { "the results' balance", 20f },
        { "a locked song's price", 8f },
    };

    // Badges and prices on a panel or row stand inside it, never astride its border.
    [Theory]
    [MemberData(nameof(InsideTheirFrame))]
    public void BadgesAndPricesStandInsideTheirFrame(string what, float margin)
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var scene = game.Engine.Scene;
        var locked = Rollbeat.Game.SongList.LevelManager.instance!.RowsAll.First(r => r.GemButton!.ActiveSelf);
        var (item, frame) = what == "the results' balance"
            ? (scene.Find("GAMEPLAY/ENDGAME/balance")!, scene.Find("GAMEPLAY/ENDGAME")!)
            : (locked.GemButton!.GetComponentInChildren<Label>(true)!.GameObject, locked.GameObject);
        var inner = item.GetComponent<Widget>()!.ScreenRect;
        var outerWidget = frame.GetComponent<Widget>()!;
        var outer = outerWidget.ScreenRect;
        var m = margin * outerWidget.CanvasScale.Y;
        Assert.True(inner.X >= outer.X + m && inner.Right <= outer.Right - m && inner.Y >= outer.Y + m && inner.Bottom <= outer.Bottom - m, $"{what} {inner} is not inside {outer}");
    }
}
