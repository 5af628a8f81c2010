/*
 * Drives a booted game against a local content server and checks what the player sees while a song
 * or theme pack is fetched, fails, is cancelled or comes from the cache. Each test starts its own
 * DownloadFixture, boots to the menu before touching any manager or row, clicks a song row, then
 * steps frames through StepUntilAsync until the run is ready or the error panel shows. Faults are
 * set on the server by pack name before the click and cleared before a retry. Hooks on BeforeFrame
 * sample the screen as frames pass, since a text may last only briefly.
 */
using Rollbeat.ContentServer;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;
using Rollbeat.Game.SongList;
using static Rollbeat.Game.Tests.Online.DownloadFixture;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which matters
/// because the tests reach the game's managers through static instance members.
/// </summary>
[Collection(NetworkCollection.Name)]
public class DownloadTests
{
    [Fact]
    public async Task ASongIsDownloadedOncePlayedAndTheMenuMusicFollowsIt()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        game.BootToMenu();
        var row = LevelManager.instance.RowsAll[3];
        Assert.Equal(4, row.idLevel);
        // The balance becomes exactly the price, so the first click can only buy: it unlocks the
        // row and leaves 0 diamonds. It takes the second click further down to start the download.
        DATAMANAGER.instance.SetDiamond_Plus(row.price);
        row.LevelClick();
        Assert.Equal(1, row.iDataLockLevel);
        Assert.Equal(0, DATAMANAGER.instance.GetDiamond());

        var texts = new List<string>();
        var loading = ASSETBUNDLES.instance.txtLoading!;
        // Only changes are kept: a text equal to the last one recorded is skipped, so the list
        // reads as the sequence of messages.
        game.Host.BeforeFrame = _ =>
        {
            if (texts.Count == 0 || texts[^1] != loading.Text)
            {
                texts.Add(loading.Text);
            }
        };
        row.LevelClick();
        // The click can set a text before any frame runs, and the hook would miss it if the next
        // frame replaced it, so the same check is made once by hand.
        if (texts.Count == 0 || texts[^1] != loading.Text)
        {
            texts.Add(loading.Text);
        }

        await StepUntilAsync(game, () => PlayerController.isStartGame, "the run ready");
        game.Host.BeforeFrame = null;
        Assert.Contains(texts, t => t.StartsWith("DOWNLOADING: ", StringComparison.Ordinal) && t.EndsWith("% (JUST THE FIRST TIME)", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing text and 0 for the first one, so the left side demands
        // that something was shown before DOWNLOAD DONE. LOADING... at any point is accepted
        // instead.
        Assert.True(texts.IndexOf("DOWNLOAD DONE") > 0 || texts.Contains("LOADING..."));
        Assert.True(File.Exists(f.CacheFile("song_4")));
        Assert.Equal(1, f.Server.RequestCount("song_4"));
        Assert.False(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);

        // The run, by autoplay, to the results and home.
        var driver = game.Engine.Scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
        // At the fixture's default frame time of 1/60 second, 60 * 200 = 12,000 frames give the
        // song 200 seconds of game time, however fast the machine steps them.
        game.Host.StepUntil(() => game.Engine.Scene.Find("GAMEPLAY/REWARDWIN")!.ActiveSelf, 60 * 200, "the win");
        GAMEPLAYMANAGER.instance.Button_OffRewardWin_Click();
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 120, "the results");
        driver.Enabled = false;
        var best = DATAMANAGER.instance.GetLevel_BestScore(4);
        Assert.True(best > 0);
        // Read before going home, so that the increase of one checked below belongs to ButtonHome
        // and not to the run.
        var countBefore = DATAMANAGER.instance.GetKEY_COUNTRATE();
        EndGameManager.instance.ButtonHome();
        game.Host.StepSeconds(1.2);
        Assert.True(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), row.BESTSCORE!.Text);
        Assert.Equal(countBefore + 1, DATAMANAGER.instance.GetKEY_COUNTRATE());
        Assert.Equal("song_4.ogg", MUSICMANAGER.instance.SongPlay!.Name);
        Assert.False(LevelManager.instance.BGLOAD!.GameObject.ActiveSelf);

        // Again: the cache serves it, no request is sent.
        f.Server.ResetRequestCounts();
        row.LevelClick();
        // No frame has been stepped since the click, so the cached path has to set this text
        // within the click itself. Cancel stays hidden because there is no download to stop.
        Assert.Equal("LOADING...", loading.Text);
        Assert.False(ASSETBUNDLES.instance.BUTTONCANCEL!.ActiveSelf);
        await StepUntilAsync(game, () => PlayerController.isStartGame, "the second run ready");
        Assert.Equal(0, f.Server.TotalRequestCount);
    }

    /// <summary>
    /// Gives the fragment that the log line must contain for a fault key. The last arm serves
    /// "notzip" and "noclip", whose bodies arrive whole but fail as packs.
    /// </summary>
    private static string LoggedCause(string fault) => fault switch
    {
        "refuse" => "failed: ",
        "404" => "HTTP 404",
        "500" => "HTTP 500",
        "stall" => "stalled",
        "trickle" => "bytes a second",
        "cut" => "failed: ",
        _ => "cannot be used",
    };

    /// <summary>
    /// Broken transfers share one title, HTTP error statuses another, and unusable packs a third. A
    /// new fault key needs a case both in the test's switch and in LoggedCause, because the default
    /// of each treats an unknown key as a bad pack.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // what, fault, the error panel's title
        { "refused", "refuse", "NO CONNECTION" },
        { "404", "404", "SERVER REFUSED" },
        { "500", "500", "SERVER REFUSED" },
        { "a body that stalls", "stall", "NO CONNECTION" },
        { "a body that trickles", "trickle", "NO CONNECTION" },
        { "a body cut short", "cut", "NO CONNECTION" },
        { "a pack that is not a ZIP", "notzip", "SONG FILE DAMAGED" },
        { "a pack without its clip", "noclip", "SONG FILE DAMAGED" },
    };

    /// <summary>
    /// Runs one fault from click to error panel, checks screen, log and cache folder, then heals
    /// the server and retries in the same game, so state left over from the failure would show up
    /// in the second attempt.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedDownloadShowsTheErrorPanelLeavesNoCacheFileAndRetryWorksOnceTheServerIsHealthy(string what, string fault, string title)
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        var row = UnlockedRow(game, 5);
        switch (fault)
        {
            // Stopping the listener makes the connection itself fail, which a fault set on one
            // file cannot do. The server object lives on and is started again before the retry.
            case "refuse":
                await f.Server.StopListeningAsync(TestContext.Current.CancellationToken);
                break;
            case "404":
                f.Server.Faults.Set("song_5", Fault.NotFound);
                break;
            case "500":
                f.Server.Faults.Set("song_5", Fault.ServerError);
                break;
            // The fixture's StallTimeout of 3 seconds has to end this one, well inside the 20
            // seconds that StepUntilAsync allows.
            case "stall":
                f.Server.Faults.Set("song_5", Fault.StallAfter(1000));
                break;
            case "trickle":
                // Never stalls, and would take over three hours.
                f.Server.Faults.Set("song_5", Fault.Trickle(100));
                break;
            case "cut":
                f.Server.Faults.Set("song_5", Fault.CutShortAfter(5000));
                break;
            case "notzip":
                f.Server.Faults.Set("song_5", Fault.NotAZip);
                break;
            // Handles "noclip": the body is a real ZIP, but its one entry is not the song's clip,
            // so it fails only when the contents are looked at.
            default:
                f.Server.Faults.Set("song_5", Fault.ZipWith(("other.ogg", [1, 2, 3])));
                break;
        }

        var error = ASSETBUNDLES.instance.ErrorNetwork!;
        row.LevelClick();
        // NaN means that no error has been logged yet. The hook then stores the game time of the
        // first frame that finds one and leaves it alone afterwards.
        var failedAt = double.NaN;
        game.Host.BeforeFrame = _ =>
        {
            if (double.IsNaN(failedAt) && game.Engine.Log.Contains("ERROR"))
            {
                failedAt = game.Host.Now;
            }
        };
        await StepUntilAsync(game, () => error.ActiveSelf, what + ": the error panel");
        game.Host.BeforeFrame = null;
        // The panel follows the logged error by 1.5 seconds of game time, so the real duration of
        // the download does not enter. Both values are rounded to one decimal: a difference of
        // 1.517, one frame late, still passes as 1.5.
        Assert.Equal(1.5, game.Host.Now - failedAt, 1);
        Assert.Equal("DOWNLOAD ERROR", ASSETBUNDLES.instance.txtLoading!.Text);
        Assert.Equal(title, ASSETBUNDLES.instance.txtErrorTitle!.Text);

        // One line says what failed and why, not a bare "ERROR".
        var logged = Assert.Single(game.Engine.Log.Entries, e => e.Message.StartsWith("ERROR", StringComparison.Ordinal)).Message;
        Assert.Contains("song_5", logged, StringComparison.Ordinal);
        Assert.Contains(LoggedCause(fault), logged, StringComparison.Ordinal);
        Assert.False(ASSETBUNDLES.instance.BUTTONCANCEL!.ActiveSelf);
        Assert.False(File.Exists(f.CacheFile("song_5")), what);
        // The wildcard also catches a partial or temporary file whose name begins with the pack's.
        Assert.Empty(Directory.GetFiles(f.DataDir, "song_5*"));

        // Healthy again: retry fetches it and the track is built.
        f.Server.Faults.Clear();
        // True only after the "refuse" case; the other faults leave the listener running.
        if (!f.Server.IsListening)
        {
            await f.Server.StartListeningAsync(TestContext.Current.CancellationToken);
        }

        ASSETBUNDLES.instance.RetryButton();
        // Checked before any frame is stepped: RetryButton must hide the panel itself.
        Assert.False(error.ActiveSelf);
        await StepUntilAsync(game, () => PlayerController.isStartGame, what + ": the run after the retry");
        Assert.True(File.Exists(f.CacheFile("song_5")));
    }

    [Fact]
    public async Task CancelOnTheLoadingCoverStopsTheDownloadAndReturnsToTheMenuAsHomeDoes()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        var row = UnlockedRow(game, 8);
        var bundles = ASSETBUNDLES.instance;
        var cancel = bundles.BUTTONCANCEL!;
        // A stalled body keeps the download in progress, so there is something for the cancel to
        // stop.
        f.Server.Faults.Set("song_8", Fault.StallAfter(1000));
        var count = DATAMANAGER.instance.GetKEY_COUNTRATE();
        row.LevelClick();
        await StepUntilAsync(game, () => bundles.txtLoading!.Text.StartsWith("DOWNLOADING", StringComparison.Ordinal), "the download");
        Assert.True(cancel.ActiveSelf);

        // Goes through the button's own event rather than calling a manager, so the wiring of the
        // button is tested too.
        cancel.GetComponent<Rollbeat.Engine.Ui.Button>()!.OnClick.Invoke();
        Assert.False(cancel.ActiveSelf);
        game.Host.StepSeconds(2);
        Assert.True(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);
        Assert.False(LevelManager.instance.BGLOAD!.GameObject.ActiveSelf);
        Assert.False(bundles.ErrorNetwork!.ActiveSelf);
        Assert.False(PlayerController.isStartGame);
        // A cancel moves this counter by one, just as going home from the results or the error
        // panel does.
        Assert.Equal(count + 1, DATAMANAGER.instance.GetKEY_COUNTRATE());
        Assert.Empty(Directory.GetFiles(f.DataDir, "song_8*"));
        Assert.DoesNotContain(game.Engine.Log.Entries, e => e.Message == "ERROR");

        // The same song again, from a healthy server: it downloads and plays.
        f.Server.Faults.Clear();
        row.LevelClick();
        await StepUntilAsync(game, () => PlayerController.isStartGame, "song 8 after the cancel");
        Assert.True(File.Exists(f.CacheFile("song_8")));
    }

    [Fact]
    public async Task APackThatCannotBeKeptSaysSoAndRetryWorksOnceItCanBe()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        var row = UnlockedRow(game, 9);

        // The cache folder is in the way: a file where it should be.
        Directory.Delete(f.DataDir, recursive: true);
        // A plain file under the folder's name makes saving fail on any platform without changing
        // permissions.
        File.WriteAllText(f.DataDir, "in the way");
        row.LevelClick();
        await StepUntilAsync(game, () => ASSETBUNDLES.instance.ErrorNetwork!.ActiveSelf, "the error panel");
        Assert.Equal("CANNOT SAVE", ASSETBUNDLES.instance.txtErrorTitle!.Text);
        Assert.Contains("written to the disk", ASSETBUNDLES.instance.txtErrorBody!.Text);

        // Only the obstacle is removed and the folder is not recreated, so the retry has to create
        // it before it can save the pack.
        File.Delete(f.DataDir);
        ASSETBUNDLES.instance.RetryButton();
        await StepUntilAsync(game, () => PlayerController.isStartGame, "the run after the retry");
        Assert.True(File.Exists(f.CacheFile("song_9")));
    }

    [Fact]
    public async Task HomeFromTheErrorPanelReturnsToTheMenuAndCountsTowardsTheRatePrompt()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        var row = UnlockedRow(game, 6);
        f.Server.Faults.Set("song_6", Fault.NotFound);
        row.LevelClick();
        await StepUntilAsync(game, () => ASSETBUNDLES.instance.ErrorNetwork!.ActiveSelf, "the error panel");
        // Read once the panel is up, so only the effect of ButtonHome is measured.
        var count = DATAMANAGER.instance.GetKEY_COUNTRATE();
        ASSETBUNDLES.instance.ButtonHome();
        game.Host.StepSeconds(0.6);
        Assert.Equal(count + 1, DATAMANAGER.instance.GetKEY_COUNTRATE());
        Assert.True(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);
        Assert.False(LevelManager.instance.BGLOAD!.GameObject.ActiveSelf);
        Assert.False(ASSETBUNDLES.instance.ErrorNetwork!.ActiveSelf);
    }

    [Fact]
    public async Task ABrokenCachedPackIsRemovedAndReportedLikeAFailedDownload()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        // The bad file sits under the pack's cache name before the click, so the game finds it
        // there and has no reason to ask the server.
        File.WriteAllText(f.CacheFile("song_7"), "garbage");
        var row = UnlockedRow(game, 7);
        row.LevelClick();
        await StepUntilAsync(game, () => ASSETBUNDLES.instance.ErrorNetwork!.ActiveSelf, "the error panel");
        Assert.Equal("SONG FILE DAMAGED", ASSETBUNDLES.instance.txtErrorTitle!.Text);
        Assert.False(File.Exists(f.CacheFile("song_7")));
        // No request was sent, so the damage reported came from the cached file. The retry below
        // then makes exactly one, because that file is gone.
        Assert.Equal(0, f.Server.RequestCount("song_7"));

        ASSETBUNDLES.instance.RetryButton();
        await StepUntilAsync(game, () => PlayerController.isStartGame, "the run after the retry");
        Assert.Equal(1, f.Server.RequestCount("song_7"));
    }

    [Fact]
    public async Task ASelectedThemeIsDownloadedOnceWithItsOwnProgressText()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        game.BootToMenu();
        DATAMANAGER.instance.SetTheme(3);
        DATAMANAGER.instance.SetTheme_Selected(3);
        var texts = new List<string>();
        var loading = ASSETBUNDLES.instance!.txtLoading!;
        var bar = new List<float>();
        // Every frame is recorded here, repeats included, because the checks below concern the
        // bar's whole course and its last value.
        game.Host.BeforeFrame = _ =>
        {
            texts.Add(loading.Text);
            bar.Add(LoadingBar.Done());
        };
        LevelManager.instance!.RowsAll[0].LevelClick();
        await StepUntilAsync(game, () => PlayerController.isStartGame, "the run ready");
        // A theme's progress ends at the percent sign, whereas a song's goes on with "(JUST THE
        // FIRST TIME)".
        Assert.Contains(texts, t => t.StartsWith("DOWNLOADING: ", StringComparison.Ordinal) && t.EndsWith('%'));

        // Once the pack is in, the text says so rather than standing at the last percentage while
        // the track builds; the bar only ever moves on, through the build's part, to the end.
        Assert.Equal("DOWNLOAD DONE", texts[^1]);
        // Comparing the list with its sorted self proves that it never falls; equal neighbours are
        // allowed.
        Assert.Equal(bar.Order(), bar);
        // At least one sample must lie strictly between the pack's share and the end, so a bar
        // that jumps straight to full fails.
        Assert.Contains(bar, v => v is > LoadingBar.PackShare and < 1f);
        Assert.Equal(1f, bar[^1]);
        Assert.True(File.Exists(f.CacheFile("bg_3")));
        // Song 1 plays without a request for its pack, so the progress seen above belongs to the
        // theme alone.
        Assert.Equal(0, f.Server.RequestCount("song_1"));
        Assert.Equal("bg_3", BgConvert.instance.sprBG!.Collection!.Name);
    }

    /// <summary>Boots to the menu with song <paramref name="id"/> unlocked and its row showing it.</summary>
    private static InfoLevel UnlockedRow(GameFixture game, int id)
    {
        game.BootToMenu();
        DATAMANAGER.instance.SetLevel(id);
        // Song ids start at 1 and the list at 0, so song 5 is RowsAll[4].
        var row = LevelManager.instance.RowsAll[id - 1];
        // The unlock was stored after the boot, so the row has to be shown again to reflect it. A
        // single click then starts the song with nothing to pay.
        row.ShowDataLevel();
        return row;
    }
}
