/*
 * Checks the menu's rate prompt, diamond reward, sound switches and outgoing links against a
 * booted game. Most steps call the menu's handlers directly and then read the labels, the store,
 * the log or the recorded sounds; the switches are also worked by pointer. The link tests put in
 * their own AppSystem and GameConfig before booting, with one of the two openers at the end, so
 * that no real browser starts and the test sees what would have opened.
 */
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void TheRatePromptShowsAtTheThirdReturnThenAfterSixTwelveAndEveryTwentyFour()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var menu = MENUGAMEMANAGER.instance;
        var rate = game.Engine.Scene.Find("MENUGAME/RATE")!;
        var shownAt = new List<int>();
        // The wait doubles from 3 up to 24: 3, 3 + 6 = 9, 9 + 12 = 21, 21 + 24 = 45, 45 + 24 = 69.
        // Seventy returns are needed to see that the wait stays at 24 and does not go on to 48.
        for (var i = 1; i <= 70; i++)
        {
            // Hidden before each return, or a prompt once shown would count again on the next.
            rate.SetActive(false);
            menu.CheckAudoShowRate();
            if (rate.ActiveSelf)
            {
                shownAt.Add(i);
            }
        }

        Assert.Equal([3, 9, 21, 45, 69], shownAt);
        // What is stored is the current wait, not the number of returns.
        Assert.Equal(24, DATAMANAGER.instance.GetKEY_RATEUS());
        Assert.True(game.Engine.Log.Contains("3|---|3"));
        Assert.True(game.Engine.Log.Contains("1||3"));
    }

    [Fact]
    public void FreeDiamondsPayTwentyEachTime()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var menu = MENUGAMEMANAGER.instance;
        menu.AdsDone_RewardDiamond();
        menu.AdsDone_RewardDiamond();
        Assert.Equal(40, DATAMANAGER.instance.GetDiamond());
        // The balance is stored at once; the label is given a little over a second to show it.
        game.Host.StepSeconds(1.1);
        Assert.Equal("40", menu.txtDiamondMenu!.Text);
    }

    [Fact]
    public void TheSwitchesFlipTheirLabelsAndEffectsGoSilent()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var settings = SettingManager.instance;
        var sfxLabel = game.Engine.Scene.Find("MENUGAME/SETTINGS/SETTINGON/ButtonSfx/txtSfx")!.GetComponent<Rollbeat.Engine.Ui.Label>();
        var musicLabel = game.Engine.Scene.Find("MENUGAME/SETTINGS/SETTINGON/ButtonMusic/txtMusic")!.GetComponent<Rollbeat.Engine.Ui.Label>();
        // Sounds played while booting must not count.
        game.Audio.ClearPlays();
        // Switching effects off makes no sound of its own, while switching them on again plays
        // one.
        settings.ButtonSFX(sfxLabel);
        Assert.Equal("Off", sfxLabel!.Text);
        Assert.Empty(game.Audio.Plays);
        settings.ButtonSFX(sfxLabel);
        Assert.Equal("On", sfxLabel.Text);
        Assert.Single(game.Audio.Plays);
        settings.ButtonMusic(musicLabel);
        Assert.Equal("Off", musicLabel!.Text);
        settings.ButtonMusic(musicLabel);
        Assert.Equal("On", musicLabel.Text);

        // Through the switch itself, its picture says what its label says.
        game.Engine.Scene.Find("MENUGAME/SETTINGS")!.SetActive(true);
        var music = game.Engine.Scene.Find("MENUGAME/SETTINGS/SETTINGON/ButtonMusic")!;
        var picture = music.GetComponent<Rollbeat.Engine.Ui.Image>()!;
        // The music was left on above, so the first click turns it off and the third leaves it off
        // for the taps that follow.
        foreach (var (label, sprite) in new[] { ("Off", "toggle_off"), ("On", "toggle_on"), ("Off", "toggle_off") })
        {
            music.GetComponent<Rollbeat.Engine.Ui.Button>()!.Click();
            Assert.Equal((label, sprite), (musicLabel.Text, picture.Sprite!.Name));
        }

        // Two quick taps on the switch within one frame (a touchpad's double tap) flip it twice:
        // two clicks heard, and the switch back where it was.
        var at = Rollbeat.Engine.Ui.CanvasPointer.ToScreen(game.Host, music.GetComponent<Rollbeat.Engine.Ui.Widget>()!.ScreenRect.Center);
        game.Audio.ClearPlays();
        // Both taps are queued before a single step. Input that kept only the last state of a
        // frame would lose them, and one flip would leave the switch on.
        game.Host.PointerDown(at);
        game.Host.PointerUp(at);
        game.Host.PointerDown(at);
        game.Host.PointerUp(at);
        game.Host.Step();
        // The clicks can be heard only because effects were switched on again earlier.
        Assert.Equal(2, game.Audio.Plays.Count(p => p.ClipName.Contains("ClipClick", StringComparison.Ordinal)));
        Assert.Equal(("Off", "toggle_off"), (musicLabel.Text, picture.Sprite!.Name));
        game.Host.Tap(at);
        Assert.Equal(("On", "toggle_on"), (musicLabel.Text, picture.Sprite!.Name));
    }

    [Fact]
    public void LinksGoThroughTheSystemOpenerAndOnlyAllowedOnesOpen()
    {
        using var game = GameFixture.Shipped();
        var opened = new List<string>();
        var opener = new RecordingOpener(opened);
        // Set before booting, so the game starts with these services in place.
        game.Engine.SetService(new AppSystem(new DataFolder(Path.GetTempPath()), null, opener));
        game.Engine.SetService(new GameConfig { RateUrl = "market://details?id=io.rollbeat.game", PolicyUrl = "javascript:alert(1)" });
        game.BootToMenu();
        var links = GAMEMANAGER.instance;
        links.RateUs();
        links.Policy();
        // Only the store link arrives, turned into another address that still carries the app's
        // id; the script link never gets to the opener.
        Assert.Single(opened);
        Assert.Contains("io.rollbeat.game", opened[0], StringComparison.Ordinal);
        Assert.DoesNotContain("market://", opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkNothingCanOpenPutsUpANoticeWithItsAddressAtOnceOrWhenTheOpenerAnswers()
    {
        using var game = GameFixture.Shipped();
        var opener = new LaterOpener();
        // Maps the app id in the store link to the page that is to open in its place.
        var pages = new Dictionary<string, string> { ["io.rollbeat.quorl"] = "https://rollbeat.test/quorl/" };
        game.Engine.SetService(new AppSystem(new DataFolder(Path.GetTempPath()), new AppSystemSettings { StorePages = pages }, opener));
        game.Engine.SetService(new GameConfig { AdsMyGameUrl = "market://details?id=io.rollbeat.quorl", PolicyUrl = "ftp://rollbeat.test/policy" });
        game.BootToMenu();
        var links = GAMEMANAGER.instance!;
        var notice = LinkNotice.instance!;
        var banner = game.Engine.Scene.Find("NoticeCanvas/LinkBanner")!;

        // MORE GAMES: the store link goes to its web page; the opener answers a moment later.
        links.AdsMyGame();
        Assert.Equal("https://rollbeat.test/quorl/", Assert.Single(opener.Started).Address);
        // With no answer yet the link may still open, so no notice may show.
        game.Host.Step(5);
        Assert.False(banner.ActiveSelf);
        opener.Started[0].Settle(false);
        game.Host.Step();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("https://rollbeat.test/quorl/", notice.txtAddress!.Text);

        // It goes by itself; a link that opens tells nothing; a refused one is told at once.
        game.Host.StepSeconds(LinkNotice.HoldSeconds + (2 * LinkNotice.SlideSeconds) + 0.1);
        Assert.False(banner.ActiveSelf);
        links.AdsMyGame();
        opener.Started[1].Settle(true);
        game.Host.Step(3);
        // Still the one showing from the first link, as the second opened.
        Assert.Equal(1, notice.TimesShown);
        links.Policy();
        // No frame is stepped in between: a refused scheme is reported within the call, and the
        // opener is not asked, so its count stays at two.
        Assert.Equal(2, notice.TimesShown);
        Assert.Equal(2, opener.Started.Count);
    }

    /// <summary>
    /// Holds each opening unanswered until the test settles it, which lets the answer come frames
    /// after the request.
    /// </summary>
    private sealed class LaterOpener : IWatchedLinkOpener
    {
        public List<LinkOpening> Started { get; } = [];

        /// <summary>
        /// Throws so that a game using the plain call, which gives no later answer, fails the test.
        /// </summary>
        public bool Open(string url) => throw new InvalidOperationException("the game follows its links");

        public LinkOpening Start(string url)
        {
            var opening = new LinkOpening(url);
            Started.Add(opening);
            return opening;
        }
    }

    /// <summary>
    /// Writes into the caller's list and reports success for whatever it is given, so any filtering
    /// seen in the test was done before the opener.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : ILinkOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
