/*
 * Runs the web request client against a local test server and checks how each request ends: flags,
 * status, progress, body, and the limits on size, speed and pictures. InitializeAsync sets up the
 * common routes before each test, and some tests add their own. A test starts a request, which
 * returns at once, then polls IsDone or BytesReceived before it asserts, because results are only
 * settled when the request is done. Tests of time limits use a client with settings of their own.
 */
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Services.Fixtures;
using Rollbeat.Engine.Web;
using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Engine.Tests.Services.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// The cast wraps at 256, so index 36 gives 252 and index 37 gives 3. The varied bytes make a
    /// lost or shifted chunk show up in a comparison, which a body of zeros would hide.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();

    private readonly TestHttpServer server = new();
    /// <summary>
    /// The limits fit the routes: the 1000-byte body passes the cap of 4096 and the 10,000-byte one
    /// does not, while the short stall time-out keeps the stalling tests quick.
    /// </summary>
    private readonly WebRequestClient client = new(WebRequestSettings.Default with
    {
        StallTimeout = TimeSpan.FromMilliseconds(400),
        ConnectTimeout = TimeSpan.FromSeconds(5),
        MaxBodyBytes = 4096,
        Pictures = new PictureLimits { MaxWidth = 256, MaxHeight = 256, MaxBytes = 4096 },
    });

    public ValueTask InitializeAsync()
    {
        // An announced length of -1 means that none is sent. "short" sends 600 of its 1000 bytes
        // and ends, while "stall" sends 100 and keeps the connection open, so the first fails at
        // once and the second only through the time-out.
        server
            .Route("ok", TestResponse.Ok(Body))
            .Route("no-length", new TestResponse(200, Body, AnnouncedLength: -1))
            .Route("empty", TestResponse.Ok([]))
            .Route("missing", TestResponse.WithStatus(404))
            .Route("broken", TestResponse.WithStatus(500))
            .Route("short", new TestResponse(200, Body, SendBytes: 600))
            .Route("stall", new TestResponse(200, Body, SendBytes: 100, After: TestResponseEnd.Hold))
            .Route("huge-announced", new TestResponse(200, Body, AnnouncedLength: 1_000_000, SendBytes: 0))
            .Route("huge-unannounced", new TestResponse(200, new byte[10_000], AnnouncedLength: -1))
            .Route("gated", new TestResponse(200, Body, SendBytes: 250, After: TestResponseEnd.WaitForGate))
            .Route("icon.png", TestResponse.Ok(TestPictures.Png(32, 16)))
            .Route("wide.png", TestResponse.Ok(TestPictures.Png(300, 2)))
            .Route("photo.jpg", TestResponse.Ok(TestPictures.JpegHeader(200, 100)))
            .Route("page.png", TestResponse.Ok("<html>oops</html>"u8.ToArray()));
        return ValueTask.CompletedTask;
    }

    // 4000 bytes at 4000 bytes a second, in chunks of 200.
    private static TestResponse Steady(long? announced = null) =>
        new(200, new byte[4000], AnnouncedLength: announced, SendBytes: 200, After: TestResponseEnd.Trickle, TrickleChunk: 200, TrickleMilliseconds: 50);

    // A throughput window short enough for a test; the stall time-out stays out of the way.
    private static WebRequestSettings Rules(long minBytesPerSecond = 1, int deadlineBaseMs = 30_000, long deadlineBytesPerSecond = 1_000_000) => WebRequestSettings.Default with
    {
        StallTimeout = TimeSpan.FromSeconds(5),
        MaxBodyBytes = 8192,
        MinBytesPerSecond = minBytesPerSecond,
        ThroughputWindow = TimeSpan.FromMilliseconds(400),
        DeadlineBase = TimeSpan.FromMilliseconds(deadlineBaseMs),
        DeadlineBytesPerSecond = deadlineBytesPerSecond,
    };

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// An error status is not a network error: its body still arrives, here the 13 bytes of "no
    /// such thing". A failure after the headers keeps status 200 but has no body, and status 0
    /// means that no answer came at all.
    /// </summary>
    public static TheoryData<string, bool, bool, int, int?, WebRequestFailure> Outcomes => new()
    {
        // path, network error, HTTP error, status, body length (null: no body), kind of failure
        { "ok", false, false, 200, 1000, WebRequestFailure.None },
        { "no-length", false, false, 200, 1000, WebRequestFailure.None },
        { "empty", false, false, 200, 0, WebRequestFailure.None },
        { "missing", false, true, 404, 13, WebRequestFailure.Status },
        { "broken", false, true, 500, 13, WebRequestFailure.Status },
        { "short", true, false, 200, null, WebRequestFailure.Connection },
        { "huge-announced", true, false, 200, null, WebRequestFailure.Content },
        { "huge-unannounced", true, false, 200, null, WebRequestFailure.Content },
        { "REFUSED", true, false, 0, null, WebRequestFailure.Connection },
        { "not a url", true, false, 0, null, WebRequestFailure.Content },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task FlagsTellHowTheRequestEnded(string path, bool networkError, bool httpError, int status, int? bodyLength, WebRequestFailure failure)
    {
        // Two entries are markers and not routes. The refused address is only known at run time,
        // and "not a url" becomes a well-formed file URL, which the client turns down by itself.
        var url = path switch
        {
            "REFUSED" => TestHttpServer.RefusedUrl(),
            "not a url" => "file:///etc/passwd",
            _ => server.Url(path),
        };

        var request = client.Get(url);
        await Poll.UntilAsync(() => request.IsDone, url);

        Assert.Equal(networkError, request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(status, request.StatusCode);
        // The null-conditional length keeps two cases apart: an empty body gives 0, and no body
        // gives null.
        Assert.Equal(bodyLength, request.Bytes?.Length);
        Assert.Equal(networkError || httpError, request.Error != null);
        Assert.Equal(failure, request.Failure);
        if (!networkError)
        {
            Assert.Equal(1f, request.Progress);
        }
    }

    [Fact]
    public async Task ProgressFollowsTheBodyAndTheBodyArrivesWhole()
    {
        var request = client.Get(server.Url("gated"));
        // The server stops after 250 of 1000 bytes until the gate opens, so the progress of 0.25
        // below is stable and not a matter of timing.
        await Poll.UntilAsync(() => request.BytesReceived == 250, "the first quarter of the body");

        Assert.False(request.IsDone);
        Assert.Equal(0.25f, request.Progress);
        // A partial body is not exposed; Bytes stays null until the request is done.
        Assert.Null(request.Bytes);

        server.OpenGate();
        await Poll.UntilAsync(() => request.IsDone, "the rest of the body");
        Assert.False(request.IsNetworkError);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(Body, request.Bytes);
    }

    [Fact]
    public async Task StalledBodyEndsAsNetworkErrorAfterTheStallTimeOut()
    {
        var request = client.Get(server.Url("stall"));
        await Poll.UntilAsync(() => request.BytesReceived == 100, "the first part of the body");
        Assert.False(request.IsDone);
        // 100 of the announced 1000 bytes have arrived, and they count as progress although the
        // request fails later.
        Assert.Equal(0.1f, request.Progress);

        await Poll.UntilAsync(() => request.IsDone, "the stall time-out");
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Contains("stalled", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public async Task ReleaseStopsARunningRequestAndDropsTheBody()
    {
        var stalled = client.Get(server.Url("stall"));
        await Poll.UntilAsync(() => stalled.BytesReceived == 100, "the first part of the body");
        stalled.Release();
        await Poll.UntilAsync(() => stalled.IsDone, "the release", seconds: 2);
        Assert.True(stalled.IsNetworkError);
        Assert.Null(stalled.Bytes);

        var finished = client.Get(server.Url("ok"));
        await Poll.UntilAsync(() => finished.IsDone, "a whole body");
        finished.Release();
        // A second Release must do no harm, and after it Text gives an empty string where Bytes
        // gives null.
        finished.Release();
        Assert.Null(finished.Bytes);
        Assert.Equal(string.Empty, finished.Text);
    }

    [Fact]
    public async Task TextIsTheBodyAsUtf8EvenOnAnErrorStatus()
    {
        // The leading U+FEFF is sent as a three-byte UTF-8 byte order mark. Text drops it but
        // keeps the line break at the end.
        server.Route("ad_content.txt", TestResponse.Ok("\uFEFFa.b.c_Hop On_Play it now\n"u8.ToArray()));
        var text = client.GetText(server.Url("ad_content.txt"));
        var missing = client.GetText(server.Url("missing"));
        await Poll.UntilAsync(() => text.IsDone && missing.IsDone, "both texts");

        Assert.Equal("a.b.c_Hop On_Play it now\n", text.Text);
        Assert.Equal("no such thing", missing.Text);
        Assert.False(missing.IsNetworkError);
    }

    [Theory]
    [InlineData("icon.png", false, PictureFormat.Png, 32, 16)]
    [InlineData("photo.jpg", false, PictureFormat.Jpeg, 200, 100)]
    [InlineData("wide.png", true, PictureFormat.Unknown, 0, 0)]
    [InlineData("page.png", true, PictureFormat.Unknown, 0, 0)]
    public async Task PicturesAreCheckedBeforeTheyAreHandedOn(string path, bool refused, PictureFormat format, int width, int height)
    {
        // The client allows 256 by 256 pixels, so the 300-pixel-wide picture is refused for one
        // side alone, although it is only 2 pixels high. The page is refused for its content,
        // whatever its name ends in.
        var request = client.GetPicture(server.Url(path));
        await Poll.UntilAsync(() => request.IsDone, path);

        Assert.Equal(refused, request.IsNetworkError);
        Assert.Equal(refused, request.Picture == null);
        if (!refused)
        {
            Assert.Equal((format, width, height), (request.Picture!.Format, request.Picture.Width, request.Picture.Height));
            Assert.Equal(request.Bytes, request.Picture.Bytes);
        }
    }

    /// <summary>
    /// The steady body takes about 950 ms: 200 bytes at once, then 19 chunks 50 ms apart. With a
    /// base of 300 ms, a rate of a million bytes a second adds only 4 ms for 4000 bytes, so the
    /// deadline passes first. At 500 bytes a second the size adds 8 seconds and the body arrives in
    /// time.
    /// </summary>
    public static TheoryData<string, TestResponse, WebRequestSettings, string?> SpeedRules => new()
    {
        // A byte every 100 ms never stalls, but 10 bytes a second is far under the minimum.
        { "a trickle", new TestResponse(200, Body, SendBytes: 10, After: TestResponseEnd.Trickle), Rules(minBytesPerSecond: 256), "under the minimum" },
        { "slow but steady", Steady(), Rules(minBytesPerSecond: 256), null },

        // Fast enough for the minimum, but not done by the deadline its size allows.
        { "past the deadline", Steady(), Rules(deadlineBaseMs: 300), "deadline" },
        { "a bigger body is given longer", Steady(), Rules(deadlineBaseMs: 300, deadlineBytesPerSecond: 500), null },
        { "no length announced", Steady(announced: -1), Rules(deadlineBaseMs: 300), "deadline" },
    };

    [Theory]
    [MemberData(nameof(SpeedRules))]
    public async Task ABodyTooSlowForItsSizeFailsWhateverStillFlows(string what, TestResponse response, WebRequestSettings settings, string? error)
    {
        server.Route("slow", response);
        // Each case needs its own client because the speed rules are part of the client's
        // settings.
        using var rules = new WebRequestClient(settings);

        var request = rules.Get(server.Url("slow"));
        await Poll.UntilAsync(() => request.IsDone, what);

        Assert.Equal(error != null, request.IsNetworkError);
        if (error != null)
        {
            Assert.Contains(error, request.Error);
            Assert.Equal(WebRequestFailure.Connection, request.Failure);
            Assert.Null(request.Bytes);
        }
        else
        {
            Assert.Equal(response.Body, request.Bytes);
        }
    }

    [Fact]
    public async Task ARequestCapsItsBodyBelowTheClientsCap()
    {
        // The body has exactly 1000 bytes, so the caps of 999 and 1000 test both sides of the
        // limit: a body as long as the cap is accepted.
        var capped = client.GetText(server.Url("ok"), maxBytes: 999);
        var enough = client.GetText(server.Url("ok"), maxBytes: 1000);
        // With no length announced, the excess can only be noticed by counting the bytes as they
        // arrive.
        var unannounced = client.Get(server.Url("no-length"), maxBytes: 999);
        var picture = client.GetPicture(server.Url("icon.png"), new PictureLimits { MaxBytes = 20, MaxWidth = 256, MaxHeight = 256 });
        await Poll.UntilAsync(() => capped.IsDone && enough.IsDone && unannounced.IsDone && picture.IsDone, "the four requests");

        Assert.Contains("over the cap of 999", capped.Error);
        Assert.False(enough.IsNetworkError);
        Assert.Contains("over the cap of 999", unannounced.Error);
        Assert.Contains("over the cap of 20", picture.Error);
        Assert.Null(picture.Picture);
    }

    public static TheoryData<string, byte[], string> EarlyRefusals => new()
    {
        // The server sends this much, then holds the connection: only an early refusal ends it before the stall time-out.
        { "a PNG declaring 30000 x 30000", TestPng.Header(30_000, 30_000), "30000x30000 is over the cap of 256x256" },
        { "a JPEG declaring 4000 x 3000", TestPictures.JpegHeader(4000, 3000), "4000x3000" },
        { "a page in place of a picture", "<!doctype html><html>"u8.ToArray(), "not a PNG or JPEG" },
        { "a PNG signature and no header", [0x89, .. "PNG\r\n\u001a\n"u8, 0, 0, 0, 13, .. "IHDX"u8, 0, 0, 0, 1, 0, 0, 0, 1], "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(EarlyRefusals))]
    public async Task APictureIsRefusedByItsFirstBytesWithoutWaitingForTheRest(string what, byte[] head, string reason)
    {
        // The 2000 zero bytes are part of the announced length but are never sent, since SendBytes
        // stops after the head.
        var body = head.Concat(new byte[2000]).ToArray();
        server.Route("held.png", new TestResponse(200, body, SendBytes: head.Length, After: TestResponseEnd.Hold));
        // A stall time-out of five minutes rules it out as the cause of the ending, so only a
        // refusal based on the head can finish the request in time.
        using var patient = new WebRequestClient(WebRequestSettings.Default with
        {
            StallTimeout = TimeSpan.FromMinutes(5),
            Pictures = new PictureLimits { MaxWidth = 256, MaxHeight = 256 },
        });

        var request = patient.GetPicture(server.Url("held.png"));
        await Poll.UntilAsync(() => request.IsDone, what);
        Assert.True(request.IsNetworkError, what);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        // The lower bound shows that the refusal came after body bytes had arrived, and the upper
        // one that nothing past the head was needed.
        Assert.InRange(request.BytesReceived, 1, head.Length);
    }

    [Fact]
    public async Task APngThatWouldNotDecodeIsRefusedEvenWhenItArrivesWhole()
    {
        var png = TestPng.Make(32, 32);
        // The last chunk of a PNG takes 12 bytes, so cutting 20 removes it and damages what comes
        // before. The header stays intact and declares an allowed size, and the length announced
        // matches the cut body, so only a check of the whole picture can refuse it.
        server.Route("cut.png", TestResponse.Ok(png[..(png.Length - 20)]));
        server.Route("whole.png", TestResponse.Ok(png));
        var cut = client.GetPicture(server.Url("cut.png"));
        var whole = client.GetPicture(server.Url("whole.png"));
        await Poll.UntilAsync(() => cut.IsDone && whole.IsDone, "both pictures");

        Assert.True(cut.IsNetworkError);
        Assert.Contains("PNG", cut.Error, StringComparison.Ordinal);
        Assert.Equal((32, 32), (whole.Picture!.Width, whole.Picture.Height));
    }

    [Fact]
    public async Task ServerThatNeverAnswersTimesOut()
    {
        // Headers never come: the server holds the connection without a word.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. The system completes the connection although
        // the test never accepts it, so the client connects and then waits for headers in vain.
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        using var quick = new WebRequestClient(WebRequestSettings.Default with { StallTimeout = TimeSpan.FromMilliseconds(300), ConnectTimeout = TimeSpan.FromMilliseconds(300) });

        var request = quick.Get($"http://127.0.0.1:{port}/x");
        await Poll.UntilAsync(() => request.IsDone, "the header time-out");
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.StatusCode);
    }
}
