/*
 * Runs each of the shop's video offers against a scripted ad network. OpenOfferAsync boots the
 * game, waits for a loaded video, opens the offer's page and returns two delegates: one clicks the
 * offer's button, the other reads whether the reward has arrived. The theories then end the
 * scripted video by hand and step frames until the outcome shows. The helpers read the game's
 * singletons and scene, so they work only after the boot.
 */
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Shop;
using Rollbeat.Game.Tests.Online;
using static Rollbeat.Game.Tests.Online.AdFixture;

namespace Rollbeat.Game.Tests.Menus;

/// <summary>The shop's three video buttons through the ad broker: a ball, a theme, free diamonds.</summary>
[Collection(NetworkCollection.Name)]
public sealed class ShopVideoTests
{
    private const string Box = "MENUGAME/SHOP/PANEL/box";

    private static DATAMANAGER Data => DATAMANAGER.instance;

    private static void Press(AdFixture f, string path) => f.Engine.Scene.Find(path)!.GetRequiredComponent<Button>().Click();

    /// <summary>
    /// Balls are found by position: id 3 is read from child 2, so the strip must hold its balls in
    /// id order from 1.
    /// </summary>
    private static InfoShopBall Ball(AdFixture f, int id) =>
        f.Engine.Scene.Find(Box + "/BALL/Strip/Content")!.Transform.GetChild(id - 1).GameObject.GetRequiredComponent<InfoShopBall>();

    /// <summary>
    /// Themes are found by id, not position; Single throws if the id is missing or doubled.
    /// </summary>
    private static InfoShopTheme Theme(int id) =>
        ShopThemeManager.instance.Content!.GameObject.GetComponentsInChildren<InfoShopTheme>().Single(c => c.id == id);

    /// <summary>The video offer of each page: the ball, the theme, the free diamonds.</summary>
    public static TheoryData<string> Offers => ["ball", "theme", "diamonds"];

    /// <summary>The game at its menu with a video loaded, and the shop open on the offer's page.</summary>
    private static async Task<(Action Ask, Func<bool> Granted)> OpenOfferAsync(AdFixture f, string what)
    {
        f.Game.BootToMenu();
        await f.UntilLoadedAsync();
        switch (what)
        {
            case "ball":
                Press(f, "MENUGAME/ButtonShopBall");
                // The page has one buy button, so ball 3 must be picked before that button can ask
                // for it.
                Ball(f, 3).GameObject.GetRequiredComponent<Button>().Click();
                // Granted means owned, selected, unlocked to the eye and no longer on offer; a
                // half-applied reward keeps this false.
                return (() => Press(f, Box + "/BALL/ButtonBuy"), () => (Data.GetBall(3), Data.GetBall_Selected()) == (1, 3) && !Ball(f, 3).ICONLOCK!.ActiveSelf && !ShopBallManager.instance.ButtonBuy!.ActiveSelf);
            case "theme":
                Press(f, "MENUGAME/ButtonShopTheme");
                Theme(2).ButtonSelect();
                return (() => Press(f, Box + "/THEME/ButtonBuy"), () => (Data.GetTheme(2), Data.GetTheme_Selected()) == (1, 2) && !ShopThemeManager.instance.ButtonBuy!.GameObject.ActiveSelf);
            default:
                Press(f, "MENUGAME/diamonds");
                // Compares the whole balance, so it holds only when the player had no diamonds
                // before the video.
                return (() => Press(f, Box + "/DIAMOND/FreeDiamond_Pack"), () => Data.GetDiamond() == 20);
        }
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public async Task AWatchedVideoGrantsItsOfferOnceAtTheNextFrame(string what)
    {
        using var f = WithScripted();
        var (ask, granted) = await OpenOfferAsync(f, what);
        ask();
        var ad = f.Scripted.Last;
        Assert.Equal(1, ad.Shows);
        // Earn comes before Close; the other theory closes without it and gets nothing.
        ad.Earn();
        ad.Close();
        await f.StepUntilAsync(granted, "the reward");
        // Extra frames give a second grant time to appear before the count is checked.
        f.Game.Host.Step(3);
        Assert.Equal(1, Broker.RewardsGranted);
        if (what == "diamonds")
        {
            // Twenty, counted up on the shop's counter; the menu's shows it when the shop closes.
            f.Game.Host.StepSeconds(1.05);
            Assert.Equal("20", SHOPMANAGER.instance.txtDiamond!.Text);
            Press(f, Box + "/Close");
            Assert.Equal("20", MENUGAMEMANAGER.instance.txtDiamondMenu!.Text);
        }
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public async Task AVideoClosedEarlyOrNotShownGrantsNothingAndKeepsTheOfferUp(string what)
    {
        using var f = WithScripted();
        var (ask, granted) = await OpenOfferAsync(f, what);
        ask();
        f.Scripted.Last.Close();
        f.Game.Host.Step(5);
        Assert.False(granted());

        // No video can be had: the menu's connection-failure panel comes up over the shop.
        f.Scripted.ShowsFail = true;
        // Waits for another video, since the first ask used up the one loaded at the start.
        await f.UntilLoadedAsync();
        ask();
        await f.StepUntilAsync(() => GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf, "the connection-failure panel");
        Assert.False(granted());
        Assert.Equal(0, Broker.RewardsGranted);
        var menu = f.Engine.Scene.Find("MENUGAME")!.Transform;
        // A later sibling is drawn on top, so the panel needs the higher index to be seen over the
        // shop.
        Assert.True(menu.Find("CONNECTFAIL_MENU")!.GetSiblingIndex() > menu.Find("SHOP")!.GetSiblingIndex());
        // The diamonds page has no ButtonBuy that a grant would hide, so only the other two are
        // checked.
        if (what != "diamonds")
        {
            Assert.True(f.Engine.Scene.Find(Box + (what == "ball" ? "/BALL/ButtonBuy" : "/THEME/ButtonBuy"))!.ActiveSelf);
        }
    }
}
