/*
 * Checks the shop's three tabs, the buying and choosing of balls and themes, the diamond counters
 * and how the chosen skins reach a run. Most tests boot with a given balance through Menu, open a
 * tab with Open, press buttons by scene path, and then compare the saved data with what the cells
 * show. Ownership, choice and balance live in DATAMANAGER, while the pages hold a loaded picture
 * of them that is refreshed when the shop is opened again. The last test uses a store on disk and
 * a download server, to carry a purchase through a run and a restart.
 */
using System.Globalization;
using System.Text;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;
using Rollbeat.Game.Tests.Online;

namespace Rollbeat.Game.Tests.Menus;

/// <summary>The shop as a player uses it: opened from the menu, pages, cells and buy buttons clicked.</summary>
[Collection(NetworkCollection.Name)]
public class ShopTests
{
    private const string Box = "MENUGAME/SHOP/PANEL/box";

    /// <summary>
    /// This and the next three read the static instance at each use, so after a restart they reach
    /// the new game's managers and not the old ones.
    /// </summary>
    private static SHOPMANAGER Shop => SHOPMANAGER.instance;

    private static ShopBallManager Balls => ShopBallManager.instance;

    private static ShopThemeManager Themes => ShopThemeManager.instance;

    private static DATAMANAGER Data => DATAMANAGER.instance;

    /// <summary>The game at its menu with a balance.</summary>
    private static GameFixture Menu(int diamonds = 0, GameFixture? game = null)
    {
        // The diamonds are added after the boot, once the data manager is there to take them. They
        // come on top of the saved balance, so a restarted game given the default 0 keeps what it
        // had.
        game ??= GameFixture.Shipped();
        game.BootToMenu();
        Data.SetDiamond_Plus(diamonds);
        return game;
    }

    /// <summary>Opens the shop on a tab with the menu's own buttons.</summary>
    private static void Open(GameFixture game, int tab)
    {
        // Tab 0 is diamonds and 1 is balls; any other number opens the themes. The shop's own tab
        // switch treats numbers the same way.
        Press(game, tab switch { 0 => "MENUGAME/diamonds", 1 => "MENUGAME/ButtonShopBall", _ => "MENUGAME/ButtonShopTheme" });
        game.Host.Step();
    }

    private static void Close(GameFixture game)
    {
        Press(game, Box + "/Close");
        game.Host.Step();
    }

    private static void Press(GameFixture game, string path)
    {
        // Calls the button's click directly instead of clicking at a canvas position, so the tests
        // don't depend on where a cell is scrolled to. A wrong path fails with its name in the
        // message.
        var found = game.Engine.Scene.Find(path) ?? throw new InvalidOperationException("no " + path);
        found.GetRequiredComponent<Button>().Click();
    }

    /// <summary>
    /// Ball ids start at 1 and children at 0, so ball 3 is child 2. This holds only while the strip
    /// keeps its cells in id order.
    /// </summary>
    private static InfoShopBall BallCell(GameFixture game, int id) =>
        game.Engine.Scene.Find(Box + "/BALL/Strip/Content")!.Transform.GetChild(id - 1).GameObject.GetRequiredComponent<InfoShopBall>();

    private static void ClickBall(GameFixture game, int id) => BallCell(game, id).GameObject.GetRequiredComponent<Button>().Click();

    /// <summary>
    /// Theme cells sit inside rows, so they are searched by id through the whole content. Single
    /// fails on a missing cell as well as on one made twice.
    /// </summary>
    private static InfoShopTheme ThemeCell(int id) =>
        Themes.Content!.GameObject.GetComponentsInChildren<InfoShopTheme>().Single(c => c.id == id);

    private static bool Locked(InfoShopBall cell) => cell.ICONLOCK!.ActiveSelf;

    /// <summary>
    /// The highlight is no flag of its own: a cell counts as highlighted while its button wears the
    /// selected background.
    /// </summary>
    private static bool Highlighted(InfoShopBall cell) => cell.ButtonClick!.Sprite == Balls.bgSelected;

    private static (GameObject? Page, Image? Tab) Tab(string page) => page switch
    {
        "DIAMOND" => (Shop.DIAMOND, Shop.BtnDIAMOND),
        "BALL" => (Shop.BALL, Shop.BtnBALL),
        _ => (Shop.THEME, Shop.BtnTHEME),
    };

    private static bool Shown(string page) => Tab(page).Page!.ActiveSelf;

    /// <summary>
    /// The ball's own sound, ClipClickBall, also contains "ClipClick", so names with "Ball" are
    /// left out of the count.
    /// </summary>
    private static int Clicks(GameFixture game) => game.Audio.Plays.Count(p => p.ClipName.Contains("ClipClick", StringComparison.Ordinal) && !p.ClipName.Contains("Ball", StringComparison.Ordinal));

    /// <summary>
    /// The numbers 7 and -1 pin down the fallback: a number that belongs to no tab shows the themes
    /// and is no error.
    /// </summary>
    public static TheoryData<int, string> TabNumbers => new()
    {
        { 0, "DIAMOND" },
        { 1, "BALL" },
        { 2, "THEME" },
        { 7, "THEME" },
        { -1, "THEME" },
    };

    [Theory]
    [MemberData(nameof(TabNumbers))]
    public void ATabShowsItsOwnPageAndTintsItsButtonAndOnlySwitchingClicks(int idShop, string page)
    {
        using var game = Menu();
        // Drops the sounds of the boot, so the counts below belong to the tab calls alone.
        game.Audio.ClearPlays();
        Shop.ButtonShopClick(idShop);
        Assert.Equal(0, Clicks(game));
        foreach (var p in new[] { "DIAMOND", "BALL", "THEME" })
        {
            Assert.Equal(p == page, Shown(p));
            Assert.Equal(p == page ? Shop.colorShow : Shop.colorHide, Tab(p).Tab!.Color);
        }

        // The same switch by way of the handler that clicks: the count goes from 0 to 1, where
        // ButtonShopClick left it at 0.
        Shop.ButtonChangeShop_Click(idShop);
        Assert.Equal(1, Clicks(game));
    }

    [Fact]
    public void EscClosesTheShopAsItsCloseButtonDoesAndOnlyThePanelShownLast()
    {
        using var game = Menu();
        var panel = game.Engine.Scene.Find("MENUGAME/SHOP/PANEL")!;
        Open(game, 1);
        Assert.True(panel.ActiveSelf);
        // This flag marks the ball page as loaded for the present opening. Closing has to clear
        // it, or the next opening would keep showing old locks.
        Assert.True(Shop.isLoadShopBall);
        game.Host.PressKey(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(Shop.isLoadShopBall);

        // The rating prompt shown over the shop: the first Esc closes the prompt only.
        Open(game, 0);
        var rate = MENUGAMEMANAGER.instance.RATE!.GameObject;
        rate.SetActive(true);
        // One frame passes with the prompt up before the key is pressed.
        game.Host.Step();
        game.Host.PressKey(Key.Escape);
        Assert.Equal((false, true), (rate.ActiveSelf, panel.ActiveSelf));
        game.Host.PressKey(Key.Escape);
        Assert.False(panel.ActiveSelf);

        // With nothing open, Esc on the menu does nothing.
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Engine.Scene.Find("MENUGAME")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheBallAndThemePagesLoadOnTheirFirstShowingInEachOpeningOfTheShop()
    {
        using var game = Menu();
        Open(game, 1);
        Assert.True(Locked(BallCell(game, 3)));

        // Ball 3 becomes owned behind the page's back: the open page keeps what it loaded.
        Data.SetBall(3);
        Shop.ButtonShopClick(1);
        Press(game, Box + "/BtnDIAMOND");
        Press(game, Box + "/BtnBALL");
        // Neither the direct call nor the trip to the diamond tab and back reloads the page, as
        // the shop was not closed in between.
        Assert.True(Locked(BallCell(game, 3)));

        Close(game);
        Open(game, 1);
        Assert.False(Locked(BallCell(game, 3)));

        // The theme rows are made once per start of the game, however often the page loads.
        Open(game, 2);
        Close(game);
        Open(game, 2);
        // Six themes, two to a row, make three rows. Rows added again by the second load would
        // show here as more than 3 and 6.
        Assert.Equal(3, Themes.Content!.ChildCount);
        Assert.Equal(6, Themes.Content.GameObject.GetComponentsInChildren<InfoShopTheme>().Count);
    }

    [Fact]
    public void AFreeBallIsChosenOnItsFirstClickWhateverItsOwnershipAndShowsNoLock()
    {
        // Ball 2 is made the owned and chosen one so that the click on ball 1 is a real change.
        // Ball 1's ownership is then set to 0, which leaves its being free as the only reason for
        // it to show no lock.
        using var game = Menu();
        Data.SetBall(2);
        Data.SetBall_Selected(2);
        Data.setData("KEY_BALL1", 0);
        Open(game, 1);
        Assert.False(Locked(BallCell(game, 1)));
        Assert.True(Highlighted(BallCell(game, 2)));

        ClickBall(game, 1);

        Assert.Equal(1, Data.GetBall_Selected());
        Assert.True(Highlighted(BallCell(game, 1)));
        Assert.False(Highlighted(BallCell(game, 2)));
        Assert.False(Balls.ButtonBuy!.ActiveSelf);
        Assert.Contains(game.Audio.Plays, p => p.ClipName.Contains("ClipClickBall", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockedBallMovesTheHighlightAndShowsItsPriceButKeepsTheChoice()
    {
        using var game = Menu();
        Open(game, 1);
        ClickBall(game, 2);
        Assert.True(Highlighted(BallCell(game, 2)));
        Assert.False(Highlighted(BallCell(game, 1)));
        // Highlight and choice are two states: the highlight follows the click, but the saved
        // choice stays on ball 1 until ball 2 is owned.
        Assert.Equal(1, Data.GetBall_Selected());
        Assert.True(Balls.ButtonBuy!.ActiveSelf);
        Assert.True(Balls.PriceLock!.GameObject.ActiveSelf);
        Assert.False(Balls.ADS!.ActiveSelf);
        Assert.Equal("60", Balls.PriceLock.Text);

        // A video ball's button shows the video sign and no price.
        ClickBall(game, 3);
        Assert.True(Balls.ADS.ActiveSelf);
        Assert.False(Balls.PriceLock.GameObject.ActiveSelf);

        Close(game);
        Open(game, 1);
        // Reopening puts the highlight back from the saved choice, so the look at ball 3 leaves no
        // trace.
        Assert.True(Highlighted(BallCell(game, 1)));
        Assert.False(Highlighted(BallCell(game, 3)));
        Assert.False(Balls.ButtonBuy.ActiveSelf);
        // The remembered cell has to agree with the highlighted one after reopening.
        Assert.Same(BallCell(game, 1), Balls.oldInfoShop);
    }

    [Fact]
    public void ABallBoughtAtExactlyItsPriceIsChosenAndTheCounterCountsToZeroOverASecond()
    {
        // Exactly the price of ball 2: a comparison that asked for more than 60 would refuse the
        // sale here.
        using var game = Menu(diamonds: 60);
        Open(game, 1);
        Assert.Equal("60", Shop.txtDiamond!.Text);
        ClickBall(game, 2);
        game.Audio.ClearPlays();
        Press(game, Box + "/BALL/ButtonBuy");

        // The saved balance drops at once; only the label takes a second to count down from 60.
        Assert.Equal(0, Data.GetDiamond());
        Assert.Equal(1, Data.GetBall(2));
        Assert.Equal(2, Data.GetBall_Selected());
        Assert.False(Locked(BallCell(game, 2)));
        Assert.False(Balls.ButtonBuy!.ActiveSelf);
        Assert.Contains(game.Audio.Plays, p => p.ClipName.Contains("ClipUnlockBall", StringComparison.Ordinal));

        game.Host.StepSeconds(0.5);
        Assert.NotEmpty(game.Engine.Tweens.TweensOf(Shop.txtDiamond));
        // Together with the half second above this makes 1.05 seconds, just past the end of the
        // count.
        game.Host.StepSeconds(0.55);
        Assert.Empty(game.Engine.Tweens.TweensOf(Shop.txtDiamond));
        Assert.Equal("0", Shop.txtDiamond.Text);

        // The menu's counter shows the balance as soon as the shop closes.
        Close(game);
        Assert.Equal("0", MENUGAMEMANAGER.instance.txtDiamondMenu!.Text);
    }

    [Fact]
    public void ACountStillRunningNeverEndsOnAnOlderBalanceOnTheShopsCounterOrTheMenus()
    {
        // The balance runs 160 - 60 = 100 for ball 2, + 20 = 120 for the video, + 20 = 140 for the
        // second video, then - 100 = 40 for ball 4.
        using var game = Menu(diamonds: 160);
        Open(game, 1);
        ClickBall(game, 2);
        Press(game, Box + "/BALL/ButtonBuy");
        // A fifth of a second leaves the count from 160 to 100 unfinished when the shop closes.
        game.Host.StepSeconds(0.2);
        Close(game);

        // Diamonds from the menu's own video, then the shop again before the first count is over.
        MENUGAMEMANAGER.instance.AdsDone_RewardDiamond();
        Open(game, 0);
        // The counter already shows the new balance on opening. The wait that follows outlasts the
        // first count, which would otherwise bring the label back to 100.
        Assert.Equal("120", Shop.txtDiamond!.Text);
        game.Host.StepSeconds(1.1);
        Assert.Equal("120", Shop.txtDiamond.Text);

        // The same on the menu's counter: its count from that video is cut short by a purchase.
        MENUGAMEMANAGER.instance.AdsDone_RewardDiamond();
        Open(game, 1);
        ClickBall(game, 4);
        Press(game, Box + "/BALL/ButtonBuy");
        Close(game);
        // Long enough for the menu's count towards 140 to finish, had the purchase not ended it.
        game.Host.StepSeconds(1.1);
        Assert.Equal("40", MENUGAMEMANAGER.instance.txtDiamondMenu!.Text);
    }

    [Fact]
    public void TheStripPositionIsKeptWithAChosenBallNotWithAnUnlock()
    {
        using var game = Menu(diamonds: 500);
        var strip = Balls.Content!;
        Open(game, 1);
        // Moves the strip by hand, as scrolling would, to give a position that can be told from
        // the untouched 0.
        strip.LocalPosition = strip.LocalPosition with { X = -300 };
        ClickBall(game, 2);
        Press(game, Box + "/BALL/ButtonBuy");
        Assert.Equal(0f, Data.GetBall_FramePosition());

        // Ball 2 is owned now, so this click chooses it, and that is the step that saves the
        // position.
        ClickBall(game, 2);
        Assert.Equal(-300f, Data.GetBall_FramePosition());

        Close(game);
        // Moved away before opening, so that the -300 below can only come from the saved value.
        strip.LocalPosition = strip.LocalPosition with { X = 0 };
        Open(game, 1);
        Assert.Equal(-300f, strip.LocalPosition.X);

        // A saved position of exactly 0 leaves the strip where it stands.
        Data.SetBall_FramePosition(0f);
        Close(game);
        strip.LocalPosition = strip.LocalPosition with { X = -120 };
        Open(game, 1);
        Assert.Equal(-120f, strip.LocalPosition.X);
    }

    /// <summary>
    /// Ball 2 costs 60 and theme 3 costs 100, so the missing count is the price less the balance:
    /// 60 - 59 = 1, 100 - 0 = 100. Each item is tried one diamond short and with nothing at all.
    /// </summary>
    public static TheoryData<string, int, int> ShortOfDiamonds => new()
    {
        // what, balance, diamonds missing
        { "ball", 59, 1 },
        { "ball", 0, 60 },
        { "theme", 99, 1 },
        { "theme", 0, 100 },
    };

    [Theory]
    [MemberData(nameof(ShortOfDiamonds))]
    public void ShortOfDiamondsTheBuyButtonSaysHowManyAreMissingAndTurnsToTheDiamondTab(string what, int diamonds, int missing)
    {
        using var game = Menu(diamonds);
        if (what == "ball")
        {
            // The buy button acts on the item picked last, so a locked one has to be picked before
            // it is pressed.
            Open(game, 1);
            ClickBall(game, 2);
        }
        else
        {
            Open(game, 2);
            ThemeCell(3).ButtonSelect();
        }

        game.Audio.ClearPlays();
        Press(game, Box + (what == "ball" ? "/BALL/ButtonBuy" : "/THEME/ButtonBuy"));

        Assert.True(Shop.NOTICE!.GameObject.ActiveSelf);
        Assert.Equal(SHOPMANAGER.NotEnoughText(missing), Shop.txtNotice!.Text);
        // The line above compares with the game's own helper, which alone would not prove that the
        // number is in the text. This one spells out the start of it.
        Assert.StartsWith(SHOPMANAGER.NotEnoughTitle + "\n" + missing.ToString(CultureInfo.InvariantCulture) + " more", Shop.txtNotice.Text, StringComparison.Ordinal);
        Assert.Contains(game.Audio.Plays, p => p.ClipName.Contains("ClipDiamondFail", StringComparison.Ordinal));
        Assert.True(Shown("DIAMOND"));
        Assert.False(Shown(what == "ball" ? "BALL" : "THEME"));
        Assert.Equal(Shop.colorShow, Shop.BtnDIAMOND!.Color);
        // A refused purchase must leave the balance, the ownership and the choice as they were:
        // still not owned, still item 1 in use.
        Assert.Equal(diamonds, Data.GetDiamond());
        Assert.Equal(0, what == "ball" ? Data.GetBall(2) : Data.GetTheme(3));
        Assert.Equal(1, what == "ball" ? Data.GetBall_Selected() : Data.GetTheme_Selected());

        // The notice stays to be read, then fades and is gone; a tab switched to takes it away sooner.
        game.Host.StepSeconds(SHOPMANAGER.NoticeSeconds - 0.5);
        Assert.True(Shop.NOTICE.GameObject.ActiveSelf);
        // Ends half a second past NoticeSeconds, by which time the fade has to be over too.
        game.Host.StepSeconds(1);
        Assert.False(Shop.NOTICE.GameObject.ActiveSelf);
        // Takes the price and not the shortage: 59 + 1 = 60 for the ball, 0 + 100 = 100 for the
        // theme. It brings the notice up again for the tab switch to take away.
        Shop.NotEnoughDiamonds(diamonds + missing);
        Press(game, Box + (what == "ball" ? "/BtnBALL" : "/BtnTHEME"));
        Assert.False(Shop.NOTICE.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThemeCellsShowTheirPriceOrVideoWhileLockedAndInUseOnceChosen()
    {
        using var game = Menu(diamonds: 100);
        Open(game, 2);
        // Sums up a cell in words: the lock is reported apart from the sign, and the first visible
        // sign wins in the order price, video, in use. A cell with no sign at all reads as owned.
        string State(int id)
        {
            var c = ThemeCell(id);
            return (c.ICONLOCK!.ActiveSelf ? "lock " : string.Empty) + (c.PRICE!.ActiveSelf ? "price" : c.VIDEO!.ActiveSelf ? "video" : c.INUSE!.ActiveSelf ? "in use" : "owned");
        }

        // Theme 2 unlocks by a video, 3 for diamonds; 1 is the one in use.
        Assert.Equal(["in use", "lock video", "lock price"], new[] { State(1), State(2), State(3) });

        ThemeCell(3).ButtonSelect();
        Press(game, Box + "/THEME/ButtonBuy");
        // Buying also chooses, so theme 1 loses its "in use" sign to theme 3 but stays owned.
        Assert.Equal(["owned", "lock video", "in use"], new[] { State(1), State(2), State(3) });

        // An owned theme needs only the select click; no buy button is pressed.
        ThemeCell(1).ButtonSelect();
        Assert.Equal(["in use", "lock video", "owned"], new[] { State(1), State(2), State(3) });
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void APriceTheBalanceDoesNotCoverIsShownShort(int diamonds, bool covered)
    {
        using var game = Menu(diamonds);
        Open(game, 1);
        // The price labels follow the balance as frames pass, so a step is needed before their
        // colour is read.
        game.Host.Step();
        var candy = BallCell(game, 2).ICONLOCK!.GetComponentInChildren<PriceLabel>()!;
        Assert.Equal(60, candy.price);
        Assert.Equal(covered, candy.Affordable);
        Assert.Equal(covered ? UiKit.Accent : PriceLabel.Short, candy.txtPrice!.Color);

        // A theme's hundred is short of either balance; it turns once the balance covers it.
        Press(game, Box + "/BtnTHEME");
        game.Host.Step();
        var sunset = ThemeCell(3).PRICE!.GetComponentInChildren<PriceLabel>()!;
        Assert.False(sunset.Affordable);
        // Gives 159 or 160, enough for the hundred. The label has to turn without a purchase or a
        // new opening of the shop.
        Data.SetDiamond_Plus(100);
        game.Host.Step();
        Assert.True(sunset.Affordable);
    }

    [Fact]
    public void WholeCellsStandInTheirViewsAndArrowsShowWhereThereIsMore()
    {
        using var game = Menu();
        Open(game, 1);
        // Lets two frames go by before the rectangles are measured.
        game.Host.Step(2);
        var strip = game.Engine.Scene.Find(Box + "/BALL/Strip")!.GetRequiredComponent<Widget>();
        // Half a unit of slack on each side keeps rounding in the layout from failing the test.
        static bool Inside(Rect outer, Rect inner) => inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
        for (var id = 1; id <= 4; id++)
        {
            Assert.True(Inside(strip.ScreenRect, BallCell(game, id).GameObject.GetRequiredComponent<Widget>().ScreenRect), $"ball cell {id} is cut by the strip");
        }

        var ballHint = game.Engine.Scene.Find(Box + "/BALL")!.GetRequiredComponent<ScrollHint>();
        // The strip starts at its beginning, so there is more after and nothing before. Moving it
        // to position 1, its far end, must swap the two and hide the end arrow.
        Assert.Equal((true, false), (ballHint.MoreAfter, ballHint.MoreBefore));
        Assert.True(ballHint.arrowEnd!.ActiveSelf);
        strip.GameObject.GetRequiredComponent<ScrollView>().NormalizedPosition = 1f;
        game.Host.Step();
        Assert.Equal((false, true), (ballHint.MoreAfter, ballHint.MoreBefore));
        Assert.False(ballHint.arrowEnd.ActiveSelf);

        Press(game, Box + "/BtnTHEME");
        game.Host.Step(2);
        var list = game.Engine.Scene.Find(Box + "/THEME/List")!.GetRequiredComponent<Widget>();
        var rows = Themes.Content!.Children.Select(r => r.GameObject.GetRequiredComponent<Widget>().ScreenRect).ToList();
        Assert.True(Inside(list.ScreenRect, rows[0]) && Inside(list.ScreenRect, rows[1]), "the first two theme rows stand whole");
        var buy = Themes.ButtonBuy!.GameObject.GetRequiredComponent<Widget>().ScreenRect;
        // Y grows downwards here, so the list's bottom must not be greater than the button's top
        // edge.
        Assert.True(list.ScreenRect.Bottom <= buy.Y, "the list ends above the buy button");
        // Only the first two of the three rows are required to fit, and the hint has to tell of
        // the rest.
        Assert.True(game.Engine.Scene.Find(Box + "/THEME")!.GetRequiredComponent<ScrollHint>().MoreAfter);
    }

    [Fact]
    public void TheMenuPillsShowTheBallAndTheThemeInUse()
    {
        using var game = Menu();
        // The pills live on the menu and are read here without the shop ever being opened: changed
        // data has to reach them within a frame.
        var pills = game.Engine.Scene.Find("MENUGAME")!.GetRequiredComponent<ShopPills>();
        game.Host.Step();
        Assert.Same(pills.lstBallIcon[0], pills.imgBall!.Sprite);
        Assert.Same(pills.lstThemeIcon[0], pills.imgTheme!.Sprite);

        Data.SetBall(5);
        Data.SetBall_Selected(5);
        Data.SetTheme(4);
        Data.SetTheme_Selected(4);
        game.Host.Step();
        // Ids start at 1 and the icon lists at 0: ball 5 is icon 4 and theme 4 is icon 3.
        Assert.Same(pills.lstBallIcon[4], pills.imgBall.Sprite);
        Assert.Same(pills.lstThemeIcon[3], pills.imgTheme.Sprite);
        // Same would also pass on two nulls, so the icon has to be shown to exist.
        Assert.NotNull(pills.imgTheme.Sprite);
    }

    [Fact]
    public void AThemeOfAHundredDiamondsIsBoughtWithAHundredAndChosen()
    {
        using var game = Menu(diamonds: 100);
        Open(game, 2);
        var sunset = ThemeCell(3);
        sunset.ButtonSelect();
        // The selection frame is a single object that is moved under the picked cell, so its
        // parent tells which theme is framed.
        Assert.Same(sunset.Transform, Themes.FRAMESELECTED!.Parent);
        Assert.True(Themes.DIAMOND!.ActiveSelf);
        Assert.False(Themes.ADS!.ActiveSelf);
        // Framing theme 3 does not choose it; the saved choice changes only with the purchase
        // below.
        Assert.Equal(1, Data.GetTheme_Selected());

        Press(game, Box + "/THEME/ButtonBuy");

        Assert.Equal(0, Data.GetDiamond());
        Assert.Equal((1, 3), (Data.GetTheme(3), Data.GetTheme_Selected()));
        Assert.Same(sunset, Themes.themeSelected);
        Assert.False(Themes.ButtonBuy!.GameObject.ActiveSelf);
        Assert.False(sunset.ICONLOCK!.ActiveSelf);
        game.Host.StepSeconds(1.05);
        Assert.Equal("0", Shop.txtDiamond!.Text);
    }

    [Fact]
    public void ALockedThemeTakesTheFrameUntilTheShopIsOpenedAgain()
    {
        using var game = Menu();
        Open(game, 2);
        var night = ThemeCell(1);
        Assert.Same(night.Transform, Themes.FRAMESELECTED!.Parent);
        Assert.False(Themes.ButtonBuy!.GameObject.ActiveSelf);

        ThemeCell(2).ButtonSelect();
        Assert.Same(ThemeCell(2).Transform, Themes.FRAMESELECTED.Parent);
        Assert.True(Themes.ButtonBuy.GameObject.ActiveSelf);
        Assert.True(Themes.ADS!.ActiveSelf);
        Assert.False(Themes.DIAMOND!.ActiveSelf);
        Assert.Equal(1, Data.GetTheme_Selected());
        // The frame has moved to theme 2 while themeSelected still holds the theme in use.
        // Reopening relies on that difference to bring the frame back.
        Assert.Same(night, Themes.themeSelected);

        Close(game);
        Open(game, 2);
        Assert.Same(night.Transform, Themes.FRAMESELECTED.Parent);
        Assert.False(Themes.ButtonBuy.GameObject.ActiveSelf);
    }

    [Fact]
    public void AVideoRewardUnlocksAndChoosesAtOnce()
    {
        using var game = Menu();
        Open(game, 1);
        ClickBall(game, 3);
        // Calls what the reward leads to without playing a video. No second click follows, so the
        // unlock itself has to save both the ownership and the choice.
        BallCell(game, 3).UnlockBall();
        Assert.Equal((1, 3), (Data.GetBall(3), Data.GetBall_Selected()));
        Assert.False(Locked(BallCell(game, 3)));
        Assert.False(Balls.ButtonBuy!.ActiveSelf);

        Press(game, Box + "/BtnTHEME");
        ThemeCell(2).ButtonSelect();
        ThemeCell(2).UnlockTheme();
        Assert.Equal((1, 2), (Data.GetTheme(2), Data.GetTheme_Selected()));
        Assert.False(Themes.ButtonBuy!.GameObject.ActiveSelf);

        // Free diamonds: twenty, counted up on the shop's counter and shown on the menu's at closing.
        Press(game, Box + "/BtnDIAMOND");
        ShopDiamondManager.instance.RewardDone_FreeDiamond();
        Assert.Equal(20, Data.GetDiamond());
        game.Host.StepSeconds(1.05);
        Assert.Equal("20", Shop.txtDiamond!.Text);
        // The balance is already 20, but the menu's label is brought up to date only when the shop
        // closes.
        Assert.Equal("0", MENUGAMEMANAGER.instance.txtDiamondMenu!.Text);
        Close(game);
        Assert.Equal("20", MENUGAMEMANAGER.instance.txtDiamondMenu.Text);
    }

    /// <summary>
    /// Number of themes, rows, and cells in each row. Two go to a row and an odd one stands alone
    /// in the last: 5 themes give 2, 2 and 1. An empty catalogue gives no rows at all.
    /// </summary>
    public static TheoryData<int, int, int[]> Catalogues => new()
    {
        { 5, 3, [2, 2, 1] },
        { 4, 2, [2, 2] },
        { 1, 1, [1] },
        { 0, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void ThemesStandTwoToARowEachOnceInCatalogueOrder(int n, int rows, int[] cellsPerRow)
    {
        // Puts a made-up catalogue in place of the shipped one, so the layout is tested at sizes
        // the game does not ship with.
        using var game = GameFixture.WithResources(w => w.Text("AssetDataTheme.json", ThemeCatalogue(n)));
        game.BootToMenu();
        if (n > 0)
        {
            // The chosen theme is the last of the catalogue: the frame finds it after the load.
            Data.SetTheme(n);
            Data.SetTheme_Selected(n);
        }

        Open(game, 2);
        game.Host.Step();

        var content = Themes.Content!;
        Assert.Equal(rows, content.ChildCount);
        Assert.Equal(cellsPerRow, content.Children.Select(r => r.ChildCount).ToArray());
        var ids = content.Children.SelectMany(r => r.Children).Select(c => c.GameObject.GetRequiredComponent<InfoShopTheme>()).ToList();
        // Reading row by row must give 1 to n without gaps or repeats. With n = 0 the range is
        // empty, so this also demands that there are no cells.
        Assert.Equal(Enumerable.Range(1, n), ids.Select(c => c.id));
        Assert.Equal(Enumerable.Range(1, n).Select(i => "THEME " + i), ids.Select(c => c.txtName!.Text));
        if (n > 0)
        {
            Assert.Same(ids[^1].Transform, Themes.FRAMESELECTED!.Parent);
            Assert.False(Themes.ButtonBuy!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public async Task TheChosenBallAndThemeDressTheNextRunAndSurviveARestart()
    {
        // The random name keeps runs that overlap from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "rollbeat-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A store on disk and not in memory, since it is closed and opened again from the same
            // folder further down.
            var store = KeyValueStore.OpenInFolder(folder);
            using var f = await DownloadFixture.StartAsync(store: store);
            // 160 pays for ball 2 at 60 and theme 3 at 100 with nothing left over.
            var game = Menu(diamonds: 160, game: f.Game);
            Open(game, 1);
            ClickBall(game, 2);
            Press(game, Box + "/BALL/ButtonBuy");
            Press(game, Box + "/BtnTHEME");
            ThemeCell(3).ButtonSelect();
            Press(game, Box + "/THEME/ButtonBuy");
            Close(game);

            await Play(game);
            AssertDressed(ball: 2, theme: "bg_3");
            Assert.Equal(1, f.Server.RequestCount("bg_3"));
            // Closed before the same folder is opened again, so that two stores never hold it at
            // once.
            store.Dispose();

            // The app starts again on the same saved progress and cache.
            var reopened = KeyValueStore.OpenInFolder(folder);
            var again = Menu(game: f.Restart(reopened));
            Open(again, 1);
            Assert.True(Highlighted(BallCell(again, 2)));
            Assert.Equal("IN USE", again.Engine.Scene.Find(Box + "/BALL/txtStatus")!.GetRequiredComponent<Label>().Text);
            Press(again, Box + "/BtnTHEME");
            Assert.Same(ThemeCell(3).Transform, Themes.FRAMESELECTED!.Parent);
            Close(again);

            await Play(again);
            AssertDressed(ball: 2, theme: "bg_3");
            // Still one request in all after the second run: the backdrop came from the cache and
            // was not downloaded again.
            Assert.Equal(1, f.Server.RequestCount("bg_3"));
            reopened.Dispose();
        }
        finally
        {
            // The fixture is declared inside the try block, so it has been disposed by the time
            // this runs. The folder goes even when an assertion failed.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Starts the first song in the list and steps the game until the run reports itself started.
    /// The caller has to be on the menu with the shop closed.
    /// </summary>
    private static async Task Play(GameFixture game)
    {
        LevelManager.instance.RowsAll[0].LevelClick();
        await DownloadFixture.StepUntilAsync(game, () => PlayerController.isStartGame, "the run ready");
    }

    /// <summary>The ball, the first notes and the backdrop all wear the chosen skin and theme.</summary>
    private static void AssertDressed(int ball, string theme)
    {
        var skin = ball.ToString(CultureInfo.InvariantCulture);
        var player = PlayerController.instance;
        // Material names are built as m, colour, skin. With skin 2 the ball's three colours are
        // m_1_2, m_2_2 and m_3_2.
        Assert.Equal(["m_1_" + skin, "m_2_" + skin, "m_3_" + skin], player.lstMatBall.Select(m => m.Name));
        // Alpha is set to 1 on both sides, so only the colour itself is compared and a see-through
        // trail still matches.
        Assert.Equal(player.lstMatBall[0].Color.WithAlpha(1f), player.lstColorTrail[0].Keys[0].Color.WithAlpha(1f));
        var track = SPAWNLEVEL.instance.lstNote;
        // Brings up each note of the track by its index, and ToList does so once, as the list is
        // searched several times below.
        var notes = Enumerable.Range(0, track.Count).Select(k => track.Bring(k)!).ToList();
        var tile = notes.First(n => n.typeBall == 1);
        // Only the skin at the end of the name is checked, since the first tile may have any of
        // the colours.
        Assert.EndsWith("_" + skin, tile.Transform.GetChild(0).GameObject.GetRequiredComponent<MeshRenderer>().Material!.Name, StringComparison.Ordinal);

        // A colour gate shows the colour the ball turns into, in the same skin.
        foreach (var gate in notes.Where(n => n.typeBall == 0).Take(3))
        {
            // typeColorBall counts from 0 and material names from 1, so a gate with 1 and skin 2
            // has to wear m_2_2.
            var colour = (gate.typeColorBall + 1).ToString(CultureInfo.InvariantCulture);
            Assert.All(gate.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal("m_" + colour + "_" + skin, r.Material!.Name));
        }

        // Without a gate the loop above would check nothing and still pass, so there has to be at
        // least one.
        Assert.Contains(notes, n => n.typeBall == 0);
        var backdrop = BgConvert.instance;
        Assert.Equal(theme, backdrop.sprBG!.Collection!.Name);
        Assert.Equal("1", backdrop.sprBG.Sprite!.Name);
    }

    /// <summary>
    /// Builds the smallest catalogue the page can load: theme 1 has type 0 and the others type 2.
    /// For n = 2 the ids are 1 and 2, with a comma only before the second; n = 0 leaves an empty
    /// list, which is still valid JSON.
    /// </summary>
    private static string ThemeCatalogue(int n)
    {
        var sb = new StringBuilder("{\"Theme\":[");
        for (var i = 1; i <= n; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{(i > 1 ? "," : string.Empty)}{{\"id\":{i},\"name\":\"THEME {i}\",\"type\":{(i == 1 ? 0 : 2)}}}");
        }

        return sb.Append("]}").ToString();
    }
}
