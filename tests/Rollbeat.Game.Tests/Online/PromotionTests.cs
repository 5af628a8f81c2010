/*
 * Runs the booted game against a local content server and follows the promotion from its text to
 * its icon and then its picture, each step starting only when the one before succeeded.
 * PromotionRun wraps the fixture and records opened links. A test sets the server's faults first,
 * because the fetch belongs to start-up, then calls BootUntilFetch and steps frames with
 * StepUntilAsync until a texture, a flag or a log line appears. For the results panel it calls
 * ReadyRun once, then OpenResults and Replay in turn.
 */
using System.Text;
using Rollbeat.ContentServer;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;
using Rollbeat.Game.Startup;
using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The promotion against the real content server: the chain content text, icon, picture at
/// start-up, the two panels, the download button, and each way the server can fail or lie.
/// </summary>
[Collection(AloneCollection.Name)]
public class PromotionTests
{
    /// <summary>
    /// Serves three uses: the request path on the server, the path below the content root on disk,
    /// and the prefix cut off to get the bare file name that the log lines carry.
    /// </summary>
    private const string Folder = "adsnewgame/quorl/";
    private const string ContentFile = Folder + "ad_content.txt";
    private const string IconFile = Folder + "ad_icon.png";
    private const string BodyFile = Folder + "gms_ad_body.png";
    /// <summary>
    /// Must match the ad_content.txt that the server delivers when no fault is set for it.
    /// </summary>
    private const string ShippedTitle = "QUORL";
    private const string ShippedText = "Turn the tiles, match the swirls. Play free!";
    /// <summary>
    /// What the panels show when the content text is refused or never arrives. The button then
    /// opens io.rollbeat.zantivo.
    /// </summary>
    private const string DefaultTitle = "ZANTIVO";
    private const string DefaultText = "Game of QUORL for ZELLA 2020!!";
    private const string StorePage = "https://store.rollbeat.io/apps/details?id=";

    /// <summary>A real picture of 30000 x 30000 pixels: 110 KB that would decode to 112 MB (and 3.6 GB as RGBA).</summary>
    private static readonly Lazy<byte[]> Bomb = new(() => TestPng.Bomb(30_000, 30_000));

    [Fact]
    public async Task TheChainFillsTheMenuAndTheResultsGetBothImagesFromTheFirstScreenAfterThePictureArrives()
    {
        await using var p = await PromotionRun.StartAsync();

        // The picture comes slowly, so a results screen can open before it is in.
        p.Server.Faults.Set(BodyFile, Fault.Trickle(60_000));
        // The huge time-out keeps the slowed picture from being given up while the test is still
        // looking at the menu.
        var ab = p.BootUntilFetch(timeout: 1e6f);
        await p.StepUntilAsync(() => ab.riLogo_Menu!.Texture != null, "the icon in the menu");

        Assert.Equal((ShippedTitle, ShippedText), (ab.txtName_Menu!.Text, ab.txtContent_Menu!.Text));
        Assert.Equal("io.rollbeat.quorl", ab.strPackDownload);
        // Menu and data share one texture object, so the icon is decoded once.
        Assert.Same(ab.riLogo_Data, ab.riLogo_Menu!.Texture);
        Assert.Equal((256, 256), (ab.riLogo_Data!.Width, ab.riLogo_Data.Height));
        // Guards the test itself: had the picture arrived already, the empty results images below
        // would prove nothing.
        Assert.False(ab.isDownloadDoneMeida);

        p.ReadyRun();
        p.OpenResults();
        Assert.Equal((ShippedTitle, ShippedText), (ab.txtName_EndGame!.Text, ab.txtContent_EndGame!.Text));
        // The icon is already loaded, yet the results leave it out too. Their two images appear
        // together, once the picture is in.
        Assert.Null(ab.riLogo_EndGame!.Texture);
        Assert.Null(ab.riMedia_EndGame!.Texture);

        await p.StepUntilAsync(() => ab.isDownloadDoneMeida, "the picture");
        // The arrival does not touch a results screen that is already open. Only the next opening
        // puts the images in.
        Assert.Null(ab.riMedia_EndGame.Texture);
        p.Replay();
        p.OpenResults();
        Assert.Same(ab.riLogo_Data, ab.riLogo_EndGame.Texture);
        Assert.Same(ab.riMedia_Data, ab.riMedia_EndGame.Texture);
        Assert.Equal((960, 540), (ab.riMedia_Data!.Width, ab.riMedia_Data.Height));
        // Opening the results with the picture in hand clears the flag. Later screens keep their
        // images although it stays down.
        Assert.False(ab.isDownloadDoneMeida);
        p.Game.Host.StepSeconds(0.5);
        Assert.Equal(1f, ab.riMedia_EndGame.Color.A);

        // The 16:9 picture fills its wider slot: cropped top and bottom, not stretched.
        var slot = ab.riMedia_EndGame.Widget!.Size;
        // The visible part of the picture must have the slot's proportions. For a slot twice as
        // wide as high, with the full width shown, the UV height would be 960 / (540 * 2), about
        // 0.889, so about 11 percent of the height is cut off.
        Assert.Equal(slot.X / slot.Y, 960f * ab.riMedia_EndGame.UvRect.Width / (540f * ab.riMedia_EndGame.UvRect.Height), 3);

        // Later screens keep the images; nothing is fetched again.
        p.Replay();
        p.OpenResults();
        Assert.Same(ab.riMedia_Data, ab.riMedia_EndGame.Texture);
        // The counts cover the whole test, three results screens included, so one request each
        // means that the textures are reused.
        Assert.Equal([1, 1, 1], [p.Server.RequestCount(ContentFile), p.Server.RequestCount(IconFile), p.Server.RequestCount(BodyFile)]);

        // Either panel's button: the click, then the promoted game's store page through the system opener.
        var clicks = p.Clicks;
        ab.ButtonDownLoadMyGame();
        Assert.Equal([StorePage + "io.rollbeat.quorl"], p.Opened);
        Assert.Equal(clicks + 1, p.Clicks);
    }

    /// <summary>
    /// The last column also tells which store page the button must open: a.b.c when the body is
    /// accepted, the default game otherwise. An accepted row therefore has to use the identifier
    /// a.b.c.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> ContentTexts => new()
    {
        // what, body, menu title, menu text, icon fetched
        { "this game's own identifier", "io.rollbeat.game_Ourselves_Play us again", DefaultTitle, DefaultText, false },
        { "four underscores", "a.b.c_Hop On_Play it now_and_more", "Hop On", "Play it now", true },
        { "a trailing line break", "a.b.c_Hop On_Play it now\n", "Hop On", "Play it now\n", true },
        { "a trailing CR LF, drawn as one line break", "a.b.c_Hop On_Play it now\r\n", "Hop On", "Play it now\n", true },
        { "two fields", "a.b.c_Hop On", DefaultTitle, DefaultText, false },
        { "a rich-text tag, shown as written", "a.b.c_<size=900>Hop_<color=#f00>now", "<size=900>Hop", "<color=#f00>now", true },
    };

    [Theory]
    [MemberData(nameof(ContentTexts))]
    public async Task TheContentTextDecidesWhatBothPanelsShowAndWhatTheButtonOpens(string what, string body, string title, string text, bool iconFetched)
    {
        await using var p = await PromotionRun.StartAsync();
        p.Server.Faults.Set(ContentFile, Fault.OtherBytes(Encoding.UTF8.GetBytes(body)));
        var ab = p.BootUntilFetch();
        // The two outcomes end at different points. An accepted text is followed until the picture
        // is in, while a refused one stops the chain at once and leaves only its log line to wait
        // for.
        await p.StepUntilAsync(() => iconFetched ? ab.isDownloadDoneMeida : p.Logged("promotion ad_content.txt"), what);

        Assert.Equal((title, text), (ab.txtName_Menu!.Text, ab.txtContent_Menu!.Text));
        // With rich text on, a downloaded tag such as <size=900> would change the label instead of
        // being shown as characters.
        Assert.False(ab.txtName_Menu.RichText);
        Assert.Equal(iconFetched ? 1 : 0, p.Server.RequestCount(IconFile));
        Assert.Equal(iconFetched, ab.riLogo_Menu!.Texture != null);

        p.ReadyRun();
        p.OpenResults();
        Assert.Equal((title, text), (ab.txtName_EndGame!.Text, ab.txtContent_EndGame!.Text));
        Assert.Equal(iconFetched, ab.riMedia_EndGame!.Texture != null);
        ab.ButtonDownLoadMyGame();
        Assert.Equal([StorePage + (iconFetched ? "a.b.c" : "io.rollbeat.zantivo")], p.Opened);
    }

    [Theory]
    [InlineData("server down")]
    [InlineData("icon missing")]
    [InlineData("picture missing")]
    public async Task EachFailedStepLeavesThePanelsAsTheyStandAtThatStep(string what)
    {
        await using var p = await PromotionRun.StartAsync();
        switch (what)
        {
            case "server down":
                // The server is stopped after the fixture has started but before boot, so the
                // first request already finds nobody listening.
                await p.Server.StopListeningAsync(TestContext.Current.CancellationToken);
                break;
            case "icon missing":
                p.Server.Faults.Set(IconFile, Fault.NotFound);
                break;
            default:
                p.Server.Faults.Set(BodyFile, Fault.NotFound);
                break;
        }

        var ab = p.BootUntilFetch();
        var logged = what == "server down" ? "promotion ad_content.txt" : what == "icon missing" ? "promotion ad_icon.png" : "promotion gms_ad_body.png";
        await p.StepUntilAsync(() => p.Logged(logged), what);
        // One more second of game time gives a wrongly continued chain the chance to show itself
        // before the checks.
        p.Game.Host.StepSeconds(1);

        // A missing icon or picture comes after the text was accepted, so title, text and store
        // link are those of the promoted game in both cases.
        var downloaded = what != "server down";
        var (title, text) = downloaded ? (ShippedTitle, ShippedText) : (DefaultTitle, DefaultText);

        // With no icon the menu still names the game its button opens, only without the icon.
        Assert.Equal((title, text), (ab.txtName_Menu!.Text, ab.txtContent_Menu!.Text));
        Assert.Equal(what == "picture missing", ab.riLogo_Menu!.Texture != null);
        // The picture is requested only after a good icon, so a missing icon leaves this count at
        // 0, as a stopped server does.
        Assert.Equal(what == "picture missing" ? 1 : 0, p.Server.RequestCount(BodyFile));

        p.ReadyRun();
        // The second screen checks that a replay does not bring in images that the first one
        // lacked.
        for (var screen = 0; screen < 2; screen++)
        {
            p.OpenResults();
            Assert.Equal((title, text), (ab.txtName_EndGame!.Text, ab.txtContent_EndGame!.Text));
            // Holds for the missing picture as well, where the menu does have the icon: without a
            // picture the results show neither image.
            Assert.Null(ab.riLogo_EndGame!.Texture);
            Assert.Null(ab.riMedia_EndGame!.Texture);
            p.Replay();
        }

        ab.ButtonDownLoadMyGame();
        Assert.Equal([StorePage + (downloaded ? "io.rollbeat.quorl" : "io.rollbeat.zantivo")], p.Opened);
    }

    /// <summary>
    /// Each name here needs an arm in HostileFault, which throws on an unknown one. Reason needs an
    /// arm too, unless the name itself is part of the log line.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { ContentFile, "huge" },
        { ContentFile, "not UTF-8" },
        { ContentFile, "control characters" },
        { ContentFile, "a right-to-left override" },
        { ContentFile, "a right-to-left mark" },
        { ContentFile, "a very long title" },
        { ContentFile, "1 byte per second" },
        { IconFile, "not a PNG" },
        { IconFile, "truncated file" },
        { IconFile, "30000 x 30000" },
        { IconFile, "huge" },
        { IconFile, "1 byte per second" },
        { BodyFile, "not a PNG" },
        { BodyFile, "a JPEG" },
        { BodyFile, "truncated file" },
        { BodyFile, "cut short on the wire" },
        { BodyFile, "more rows than it declares" },
        { BodyFile, "30000 x 30000" },
        { BodyFile, "huge" },
        { BodyFile, "1 byte per second" },
    };

    /// <summary>
    /// Each hostile answer ends in that step's fallback, within the promotion's time-out, with one
    /// log line and no large allocation (all threads' allocations counted; this class runs alone): the content text keeps the defaults and fetches no icon;
    /// an icon leaves the menu without it and fetches no picture; a picture never reaches the results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task WhateverTheServerSendsEndsInThatStepsFallback(string file, string what)
    {
        await using var p = await PromotionRun.StartAsync();

        // Slow enough that only the promotion's own time-out ends a trickle, not the stall time-out.
        p.UseClient(new WebRequestSettings { StallTimeout = TimeSpan.FromSeconds(30), ConnectTimeout = TimeSpan.FromSeconds(2) });
        p.Server.Faults.Set(file, HostileFault(file, what));
        // Read after the fault is built, so the memory for making the oversized picture or reading
        // the shipped file is not charged to the game.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var ab = p.BootUntilFetch(timeout: 5f);
        var name = file[Folder.Length..];
        await p.StepUntilAsync(() => p.Logged("promotion " + name), what);
        // The extra second lets a second log line or a late request appear, which the single-entry
        // check and the request counts would then catch.
        p.Game.Host.StepSeconds(1);
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        var line = Assert.Single(p.Game.Engine.Log.Entries, e => e.Message.StartsWith("promotion ", StringComparison.Ordinal));
        Assert.Contains(Reason(what), line.Message, StringComparison.Ordinal);
        // Boot itself takes about 10 MB; a body read whole or a picture decoded would take far more.
        Assert.True(allocated < 32L << 20, $"{what}: {allocated >> 20} MB allocated from boot to the fallback");

        var contentRefused = file == ContentFile;
        Assert.Equal(contentRefused ? (DefaultTitle, DefaultText) : (ShippedTitle, ShippedText), (ab.txtName_Menu!.Text, ab.txtContent_Menu!.Text));
        // The menu has its icon only when the bad file is the picture, the one step that comes
        // after the icon.
        Assert.Equal(file == BodyFile, ab.riLogo_Menu!.Texture != null);
        Assert.Equal(contentRefused ? 0 : 1, p.Server.RequestCount(IconFile));
        Assert.Equal(file == BodyFile ? 1 : 0, p.Server.RequestCount(BodyFile));
        Assert.Null(ab.riMedia_Data);
        Assert.False(ab.isDownloadDoneMeida);
        Assert.Equal(contentRefused ? "io.rollbeat.zantivo" : "io.rollbeat.quorl", ab.strPackDownload);
    }

    [Fact]
    public async Task ThePromotionsTimeOutCountsWallTimeHoweverFastTheFramesRun()
    {
        await using var p = await PromotionRun.StartAsync();
        p.Server.Faults.Set(ContentFile, Fault.Trickle(1));
        var wall = new FrameWallClock();
        // Installed before boot, so that the start of the fetch and its time-out are measured on
        // the same clock.
        p.Game.Engine.WallClock = wall;
        var ab = p.BootUntilFetch(timeout: 5f);

        // A minute of game time in frames that take no wall time, as a headless run makes them.
        p.Game.Host.StepSeconds(60);
        // Sixty seconds of game time are twelve times the limit of 5, so a time-out counted in
        // game time would have logged by now.
        Assert.False(p.Logged("promotion "));

        // Just past the limit of 5 seconds. Frames must still be stepped afterwards, because the
        // promotion notices the time-out while the game runs.
        wall.Advance(5.1);
        await p.StepUntilAsync(() => p.Logged("promotion "), "the time-out");
        Assert.True(p.Logged("promotion " + ContentFile[Folder.Length..] + " did not arrive within 5 s"));
        Assert.Equal((DefaultTitle, DefaultText), (ab.txtName_Menu!.Text, ab.txtContent_Menu!.Text));
    }

    /// <summary>
    /// Builds the bad answer for one row. Several kinds are cut from the shipped file, so they
    /// start out as valid data and fail only later: "truncated file" arrives complete but holds
    /// half a picture, while "cut short on the wire" breaks off the transfer itself.
    /// </summary>
    private static Fault HostileFault(string file, string what)
    {
        var shipped = File.ReadAllBytes(Path.Combine(DownloadFixture.ContentRoot, file));
        // The guarded "huge" arm has to stay above the plain one. It starts with a well-formed
        // promotion text, while the plain arm starts with the first 33 bytes of the shipped
        // picture, so in both cases the size is what must stop the download.
        return what switch
        {
            // Under the web client's own cap, so only the promotion's caps stand in the way.
            "huge" when file == ContentFile => Fault.Huge("a.b.c_Hop On_Play "u8.ToArray(), 100L << 20),
            "huge" => Fault.Huge(shipped[..33], 100L << 20),
            "not UTF-8" => Fault.OtherBytes([.. "a.b.c_Caf"u8, 0xE9, .. "_Play"u8]),
            "control characters" => Fault.OtherBytes("a.b.c_Hop\u001b[2JOn_Play\0 it"u8.ToArray()),
            "a right-to-left override" => Fault.OtherBytes(Encoding.UTF8.GetBytes("a.b.c_\u202Eelgoog_Play")),
            "a right-to-left mark" => Fault.OtherBytes(Encoding.UTF8.GetBytes("a.b.c_Hop On_Play \u200F it")),
            "a very long title" => Fault.OtherBytes(Encoding.UTF8.GetBytes("a.b.c_" + new string('W', 400) + "_Play")),
            "1 byte per second" => Fault.Trickle(1),
            "not a PNG" => Fault.OtherBytes("<html><body>Not here</body></html>"u8.ToArray()),
            "a JPEG" => Fault.OtherBytes([0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0x00, 0x01, 0x00, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9]),
            "truncated file" => Fault.OtherBytes(shipped[..(shipped.Length / 2)]),
            "cut short on the wire" => Fault.CutShortAfter(shipped.Length / 2),
            "more rows than it declares" => Fault.OtherBytes(TestPng.Make(64, 64, extraRows: 50_000, fill: 0)),
            "30000 x 30000" => Fault.OtherBytes(Bomb.Value),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
        };
    }

    /// <summary>
    /// Gives the fragment that the log line must contain, so that a fallback taken for another
    /// reason fails the test. The body with control characters holds U+001B before its NUL, and the
    /// first one is reported. "1 byte per second" depends on the 5-second time-out that the test
    /// passes to BootUntilFetch.
    /// </summary>
    private static string Reason(string what) => what switch
    {
        "huge" => "over the cap",
        "not UTF-8" => "not UTF-8",
        "control characters" => "U+001B",
        "a right-to-left override" => "U+202E",
        "a right-to-left mark" => "U+200F",
        "a very long title" => "title longer",
        "1 byte per second" => "did not arrive within 5 s",
        "not a PNG" => "not a PNG or JPEG",
        "a JPEG" => "not a PNG picture",
        "truncated file" => "PNG",
        "cut short on the wire" => "could not be fetched",
        "more rows than it declares" => "more pixel data",
        "30000 x 30000" => "30000x30000 is over the cap",
        _ => what,
    };

    /// <summary>The game against the content server, with the store links it opens recorded.</summary>
    private sealed class PromotionRun : IAsyncDisposable, ILinkOpener
    {
        private readonly DownloadFixture fixture;
        private readonly List<string> opened = [];
        /// <summary>
        /// Null unless UseClient is called. This class created it, so this class disposes it.
        /// </summary>
        private WebRequestClient? ownClient;

        private PromotionRun(DownloadFixture fixture)
        {
            this.fixture = fixture;
            // Registers this object as the link opener before the game boots, so store links end
            // up in the opened list and not in a browser.
            fixture.Game.Engine.SetService(new AppSystem(new DataFolder(fixture.DataDir), null, this));
        }

        public ContentServerHost Server => fixture.Server;

        public GameFixture Game => fixture.Game;

        public IReadOnlyList<string> Opened => opened;

        /// <summary>
        /// Counts from the start of the game, so a test compares it with a value taken just before
        /// the press.
        /// </summary>
        public int Clicks => Game.Audio.Plays.Count(x => x.ClipName.Contains("ClipClick", StringComparison.Ordinal));

        public static async Task<PromotionRun> StartAsync() => new(await DownloadFixture.StartAsync());

        /// <summary>
        /// Returning true reports the link as opened.
        /// </summary>
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }

        /// <summary>
        /// Call it once and before BootUntilFetch, so that the start-up requests go through this
        /// client. A second call would drop the first client without disposing it.
        /// </summary>
        public void UseClient(WebRequestSettings settings)
        {
            ownClient = new WebRequestClient(settings);
            Game.Engine.SetService(ownClient);
        }

        /// <summary>Boots to the main scene and sets the promotion's time-out before the start-up fetch begins.</summary>
        public Promotion BootUntilFetch(float timeout = 20f)
        {
            Game.Boot();
            var ab = Game.Engine.Scene.Find("AB")!.GetComponent<Promotion>()!;
            // The object must still be inactive here. That shows the promotion has not begun its
            // fetch, so the time-out set next applies to the first request too.
            Assert.False(Game.Engine.Scene.Find("AB")!.ActiveSelf);
            ab.promotionTimeout = timeout;
            return ab;
        }

        /// <summary>
        /// Searches the whole log, so a line logged before the wait began also counts.
        /// </summary>
        public bool Logged(string start) => Game.Engine.Log.Entries.Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));

        /// <summary>Song 1 built and ready, so that results screens can open over its track.</summary>
        public void ReadyRun()
        {
            // Start-up is over when the loading object is gone or destroyed. Only then is song 1
            // started directly through QuickPlay.
            Game.Host.StepUntil(() => Managers.Find<LoadDataOpenGame>() == null || LoadDataOpenGame.instance.IsDestroyed, 600, "the menu");
            Assert.True(QuickPlay.Start(Game.Engine, 1, QuickPlay.BuiltInClip(Game.Engine, 1)));
            Game.Host.StepUntil(() => PlayerController.isStartGame, 3000, "the run ready");
        }

        /// <summary>Opens the results screen as the gameplay manager does at the end of a run.</summary>
        public void OpenResults()
        {
            Game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!.SetActive(true);
            EndGameManager.instance.ShowEndGame(1, 12, 1, 0);
            Game.Host.StepUntil(() => EndGameManager.instance.IsShown, 120, "the results");
        }

        public void Replay()
        {
            var end = Game.Engine.Scene.Find("GAMEPLAY/ENDGAME")!;
            // Waits until the panel is inactive again, because the next OpenResults begins by
            // activating it, and that would change nothing on a panel still active.
            EndGameManager.instance.ButtonReplay();
            Game.Host.StepUntil(() => !end.ActiveSelf, 120, "the results gone");
        }

        /// <summary>Steps frames while the requests run on their workers, giving them real time to arrive.</summary>
        public async Task StepUntilAsync(Func<bool> condition, string what, int seconds = 30)
        {
            // A wall-clock deadline, as the answers come in real time. The default of 30 seconds
            // is longer than the 20-second time-out that BootUntilFetch sets, so a stalled fetch
            // reaches its fallback before this wait gives up.
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            // The condition is tested before each step, so no frame runs when it already holds.
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                {
                    // The last five log messages usually tell which step of the chain stopped.
                    throw new TimeoutException($"{what} not reached; log: {string.Join(" | ", Game.Engine.Log.Entries.TakeLast(5).Select(e => e.Message))}");
                }

                Game.Host.Step();
                await Task.Delay(1, TestContext.Current.CancellationToken);
            }
        }

        public ValueTask DisposeAsync()
        {
            // The fixture goes first, because its game holds ownClient as a service. The client is
            // disposed only after its user.
            fixture.Dispose();
            ownClient?.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
