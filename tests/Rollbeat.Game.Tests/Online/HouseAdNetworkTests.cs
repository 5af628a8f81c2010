/*
 * Loads rewarded ads through HouseAdNetwork from a local content server, and checks that a healthy
 * server yields one "loaded" event and each listed fault one "failed to load". Load builds a
 * headless host, the network and an AdProbe, which queues each event with a note of whether it
 * came from a worker. UntilAnsweredAsync then polls that queue, as the answers arrive on other
 * threads. The failure test takes its sabotage, web client and ad unit from Failures, and
 * PngHeader and Each help to make the broken pictures.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Rollbeat.ContentServer;
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Tests.Online;

/// <summary>The house network against a real content server on 127.0.0.1 that is told to fail.</summary>
[Collection(NetworkCollection.Name)]
public sealed class HouseAdNetworkTests
{
    /// <summary>
    /// Must name every creative the manifest can lead to: Each spoils just these, and one left out
    /// could still load and turn a failure case into a success.
    /// </summary>
    private static readonly string[] Creatives = ["ads/creative_1.png", "ads/creative_2.png", "ads/creative_3.png", "ads/creative_4.png"];

    [Fact]
    public async Task AVideoLoadsFromTheContentServerOnAWorkerAndTheServerSeesTheRequestsValues()
    {
        // The server reports each log line through this queue while the test runs, so it has to
        // accept lines from other threads.
        var lines = new ConcurrentQueue<string>();
        await using var server = new ContentServerHost(lines.Enqueue);
        var url = await server.StartAsync(DownloadFixture.ContentRoot, 0, TestContext.Current.CancellationToken);
        using var client = ShortClient();
        var (_, ad, events) = Load(url, client);
        await UntilAnsweredAsync(events);

        // The whole sequence is compared, so a second "loaded" or a late failure breaks the test
        // as well.
        Assert.Equal(["loaded"], events.Select(e => e.What));
        Assert.All(events, e => Assert.True(e.OnWorker));
        Assert.True(ad.IsLoaded());
        var manifest = Assert.Single(lines, l => l.StartsWith("GET /ads/manifest.json?", StringComparison.Ordinal));
        // The slashes of the unit id "rollbeat/rewarded/main" must arrive escaped as %2F in the
        // query.
        Assert.Contains("unit=rollbeat%2Frewarded%2Fmain", manifest, StringComparison.Ordinal);
        Assert.Contains("test_device=" + GameConfig.DefaultAdTestDeviceRequest, manifest, StringComparison.Ordinal);
        // One string covers three values set in Load, and so fixes their order too: the keyword,
        // false written as 0, and the extra color_bg.
        Assert.Contains("keyword=music&child_directed=0&color_bg=9B30FF", manifest, StringComparison.Ordinal);
        // Which creative is chosen does not matter, but exactly one must be fetched, with status
        // 200.
        Assert.Single(lines, l => l.StartsWith("GET /ads/creative_", StringComparison.Ordinal) && l.Contains(" 200 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, what to do to the running server, a client factory (null for
    /// ShortClient) and an ad unit (null for the default). Two rows leave the server healthy: one
    /// asks for a unit the manifest lacks, the other lowers the client's limit to 50,000 bytes. The
    /// pictures fail at different stages: one is no PNG, one claims 9000 x 9000 pixels, and one has
    /// a plausible 540 x 960 header with nothing decodable behind it.
    /// </summary>
    public static TheoryData<string, Action<ContentServerHost>, Func<WebRequestClient>?, string?> Failures => new()
    {
        { "server down", s => s.StopListeningAsync().GetAwaiter().GetResult(), null, null },
        { "404 manifest", s => s.Faults.Set("ads/manifest.json", Fault.NotFound), null, null },
        { "500 manifest", s => s.Faults.Set("ads/manifest.json", Fault.ServerError), null, null },
        { "stalled manifest", s => s.Faults.Set("ads/manifest.json", Fault.StallAfter(10)), null, null },
        { "malformed manifest", s => s.Faults.Set("ads/manifest.json", Fault.OtherBytes("{\"format\":1,\"units\":[{\"id\":"u8.ToArray())), null, null },
        { "manifest of another format", s => s.Faults.Set("ads/manifest.json", Fault.OtherBytes("{\"format\":9,\"units\":[]}"u8.ToArray())), null, null },
        { "unit not in the manifest", _ => { }, null, "rollbeat/rewarded/gone" },
        { "missing creative", s => Each(s, Fault.NotFound), null, null },
        { "creative cut short", s => Each(s, Fault.CutShort), null, null },
        { "creative that is no picture", s => Each(s, Fault.OtherBytes("<html>moved</html>"u8.ToArray())), null, null },
        { "creative too large to show", s => Each(s, Fault.OtherBytes(PngHeader(9000, 9000))), null, null },
        { "creative over the byte cap", _ => { }, () => ShortClient(new PictureLimits { MaxBytes = 50_000 }), null },
        { "undecodable creative", s => Each(s, Fault.OtherBytes([.. PngHeader(540, 960), .. new byte[4000]])), null, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EveryServerFaultEndsInFailedToLoadOnAWorkerNeverACrashOrAHang(string what, Action<ContentServerHost> fail, Func<WebRequestClient>? makeClient, string? unit)
    {
        await using var server = new ContentServerHost();
        var url = await server.StartAsync(DownloadFixture.ContentRoot, 0, TestContext.Current.CancellationToken);
        // Applied once the server is up and its address known, so that "server down" means an
        // address where nothing listens any more.
        fail(server);
        using var client = makeClient?.Invoke() ?? ShortClient();
        var (host, ad, events) = Load(url, client, unit ?? GameConfig.DefaultAdUnitRewarded);
        await UntilAnsweredAsync(events);

        // Compared by hand instead of with Assert.Equal, so that the message can name the case and
        // list the events that did come.
        Assert.True(events.Select(e => e.What).SequenceEqual(["failed to load"]), what + ": " + string.Join(", ", events.Select(e => e.What)));
        Assert.All(events, e => Assert.True(e.OnWorker, what));
        Assert.False(ad.IsLoaded(), what);

        // A show of what never loaded says so, and nothing comes up.
        ad.Show();
        // The queue still holds the failed load, so the answer to Show is the second event.
        await UntilAnsweredAsync(events, 2);
        Assert.Equal("failed to show", events.Last().What);
        Assert.Null(host.Engine.Overlay);
    }

    /// <summary>Starts a load; each event notes whether it came on a worker, outside the call that caused it.</summary>
    private static (HeadlessHost Host, AdProbe Ad, ConcurrentQueue<(string What, bool OnWorker)> Events) Load(string url, WebRequestClient client, string unit = GameConfig.DefaultAdUnitRewarded)
    {
        var host = new HeadlessHost();
        host.Load("ads", _ => { });
        var network = new HouseAdNetwork(host.Engine, new HouseAdSettings { ServerUrl = new Uri(url), Client = client });
        // The probe subscribes in its constructor, before the load starts, so no answer can slip
        // by unheard.
        var probe = new AdProbe(network.CreateRewardedAd(unit));
        // The success test looks for these values in the server's log; change them in both places.
        probe.Load(AdRequest.Builder().AddTestDevice(AdRequest.TestDeviceSimulator).AddTestDevice(GameConfig.DefaultAdTestDeviceRequest).AddKeyword("music").TagForChildDirectedTreatment(false).AddExtra("color_bg", "9B30FF").Build());
        return (host, probe, probe.Events);
    }

    /// <summary>
    /// The count is the total since the probe was made, not the number of new events.
    /// </summary>
    private static Task UntilAnsweredAsync(ConcurrentQueue<(string, bool)> events, int count = 1) =>
        AdFixture.WaitForAsync(() => events.Count >= count, "the network's answer", 15);

    /// <summary>
    /// Short time-outs let a stalled or dead server be reported well within the 15 seconds that
    /// UntilAnsweredAsync waits.
    /// </summary>
    private static WebRequestClient ShortClient(PictureLimits? pictures = null) => new(new WebRequestSettings
    {
        StallTimeout = TimeSpan.FromSeconds(1),
        ConnectTimeout = TimeSpan.FromSeconds(2),
        Pictures = pictures ?? PictureLimits.Default,
    });

    private static void Each(ContentServerHost server, Fault fault)
    {
        // The test cannot tell which creative will be picked, so all of them get the fault.
        foreach (var creative in Creatives)
        {
            server.Faults.Set(creative, fault);
        }
    }

    /// <summary>The signature and header chunk of a PNG of the given size, and nothing after.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8 of the signature plus the header chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 for a checksum, which stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // The chunk's data begins at 8 + 4 + 4 = 16, with width first and height four bytes on.
        // PNG stores them big-endian, so 9000 becomes 00 00 23 28.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Bit depth 8 and colour type 6, which is RGBA.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    private sealed class AdProbe
    {
        /// <summary>
        /// Volatile because the test's thread writes it and the threads that raise events read it.
        /// </summary>
        private volatile bool inCall;

        public AdProbe(IRewardedAd ad)
        {
            Ad = ad;
            ad.Loaded += () => Note("loaded");
            ad.FailedToLoad += _ => Note("failed to load");
            ad.FailedToShow += _ => Note("failed to show");
            ad.Closed += () => Note("closed");
            ad.UserEarnedReward += _ => Note("earned");
        }

        public IRewardedAd Ad { get; }

        public ConcurrentQueue<(string What, bool OnWorker)> Events { get; } = new();

        public bool IsLoaded() => Ad.IsLoaded();

        public void Load(AdRequest request) => During(() => Ad.Load(request));

        public void Show() => During(Ad.Show);

        private void During(Action call)
        {
            // The test itself may be running on a pool thread, so the thread alone cannot show
            // that an event came from elsewhere. The flag marks the time spent inside the call.
            inCall = true;
            call();
            inCall = false;
        }

        /// <summary>
        /// Counts as a worker only on a pool thread with no Load or Show in progress; an event
        /// raised from within the call is noted as false.
        /// </summary>
        private void Note(string what) => Events.Enqueue((what, Thread.CurrentThread.IsThreadPoolThread && !inCall));
    }
}
