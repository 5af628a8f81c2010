using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Platform;

public sealed class AppSystemTests : IDisposable
{
    private const string Store = "https://store.test/apps/details?id=";

    private readonly TempFolder folder = new();
    private readonly RecordingOpener opener = new();
    private readonly List<string> log = [];
    private readonly AppSystem system;

    public AppSystemTests()
    {
        var pages = new Dictionary<string, string>
        {
            ["io.rollbeat.game"] = "https://rollbeat.test/",
            ["io.rollbeat.bad"] = "javascript:alert(1)",
        };
        system = new AppSystem(new DataFolder(folder.File("data")), new AppSystemSettings { StorePageBase = Store, StorePages = pages }, opener, log.Add);
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("https://example.test/privacy", "https://example.test/privacy")]
    [InlineData("http://example.test", "http://example.test/")]
    [InlineData("market://details?id=com.some.game", Store + "com.some.game")]
    [InlineData("market://details?id=io.rollbeat.game_2", Store + "io.rollbeat.game_2")]
    [InlineData("market://details?id=io.rollbeat.game", "https://rollbeat.test/")]
    [InlineData("market://details?id=io.rollbeat.bad", null)]
    [InlineData("market://details?id=com.x;rm -rf ~", null)]
    [InlineData("market://details?id=com.x&other=1", null)]
    [InlineData("market://details?id=com.x/../../evil", null)]
    [InlineData("market://details?id=com.x\n", null)]
    [InlineData("market://details?id=nodots", null)]
    [InlineData("market://details?id=1com.x", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("market://search?q=com.x", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.test/x", null)]
    [InlineData("https://user:secret@example.test/", null)]
    [InlineData("https://example.test/a b", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyAllowedLinksReachTheOpener(string? link, string? opened)
    {
        Assert.Equal(opened != null, system.OpenUrl(link));
        if (opened == null)
        {
            Assert.Empty(opener.Opened);
            Assert.Single(log, line => line.StartsWith("refused to open a link", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([opened], opener.Opened);
            Assert.Empty(log);
        }
    }

    [Theory]
    [InlineData("true", LinkState.Opened)]
    [InlineData("false", LinkState.Failed)]
    public void TheDesktopOpenerTellsWhetherTheLinkWasTaken(string program, LinkState state)
    {
        // The real opener started with a stand-in that exits as xdg-open does: 0 when a program took the link.
        var opening = new SystemLinkOpener(null, program).Start("https://example.test/");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (opening.State == LinkState.Opening && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
        }

        Assert.Equal(state, opening.State);
    }

    [Fact]
    public void AnOpenerThatCannotStartFailsAtOnceAndARefusedLinkNeverReachesIt()
    {
        var missing = new AppSystem(new DataFolder(folder.File("data")), null, new SystemLinkOpener(null, "no-such-opener-" + Guid.NewGuid().ToString("N")), log.Add);
        Assert.Equal(LinkState.Failed, missing.OpenLink("https://example.test/").State);
        var refused = system.OpenLink("javascript:alert(1)");
        Assert.Equal((LinkState.Failed, (string?)null), (refused.State, refused.Address));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void KnowsItsIdentifierAndDataFolder()
    {
        Assert.Equal("io.rollbeat.game", new AppSystemSettings().PackageIdentifier);
        Assert.Equal("io.rollbeat.game", system.PackageIdentifier);
        Assert.False(Directory.Exists(folder.File("data")));
        Assert.Equal(folder.File("data"), system.PersistentDataPath);
        Assert.True(Directory.Exists(folder.File("data")));
    }

    [Fact]
    public void OversizedIdentifierIsRefused()
    {
        Assert.True(AppSystem.IsValidPackageIdentifier("a." + new string('b', 198)));
        Assert.False(AppSystem.IsValidPackageIdentifier("a." + new string('b', 199)));
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
