/*
 * Checks what an ordinary HTTP client sees when the content server is told to misbehave, and that
 * normal service returns afterwards. The Cases table pairs a named fault with a check method, and
 * one theory runs every pair against a fresh TestSite. The other tests cover faults with a count,
 * the priority between paths, replaced bytes, stopping and request counts. Broken bodies are read
 * through ReadToErrorAsync or ReadWithStallTimeoutAsync, which keep the bytes that came before the
 * failure so that they can be compared with the file.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Rollbeat.ContentServer.Tests;

public class FaultTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// Gives the theory plain names, and the test looks up the fault and its check in Cases. The
    /// property body runs when it is read, after the static fields are set, so it may stand above
    /// the table it uses.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Cases.Keys);

    /// <summary>Each fault as a plain client sees it on song_4.</summary>
    private static readonly Dictionary<string, (Fault Fault, Func<TestSite, Task> Check)> Cases = new()
    {
        ["refuse"] = (Fault.Refuse, ThrowsOnSendAsync),
        ["404"] = (Fault.NotFound, site => HasStatusAsync(site, HttpStatusCode.NotFound)),
        ["500"] = (Fault.ServerError, site => HasStatusAsync(site, HttpStatusCode.InternalServerError)),
        ["stall"] = (Fault.Stall, StallsAfterHalfAsync),
        ["stall-after-0"] = (Fault.StallAfter(0), TimesOutAsync),
        ["cut-short"] = (Fault.CutShort, EndsEarlyAfterHalfAsync),
        ["cut-short-after-100"] = (Fault.CutShortAfter(100), ThrowsOnWholeReadAsync),
        ["cut-short-after-0"] = (Fault.CutShortAfter(0), ThrowsOnWholeReadAsync),
        ["not-a-zip"] = (Fault.NotAZip, ServesSomethingThatIsNotAZipAsync),
        ["zip-without-the-entry"] = (Fault.ZipWith(("other.ogg", [1, 2, 3])), ServesAZipWithoutTheClipAsync),
        ["trickle"] = (Fault.Trickle(40_000), ServesTheWholeFileAsync),
        ["huge"] = (Fault.Huge([0x89, (byte)'P', (byte)'N', (byte)'G'], 40L << 30), AnnouncesAHugeBodyOfItsHeadAndZerosAsync),
    };

    [Theory]
    [MemberData(nameof(FaultNames))]
    public async Task AFaultShowsToAPlainClientAndLeavesOtherPathsAlone(string name)
    {
        await using var site = await TestSite.StartAsync();
        var (fault, check) = Cases[name];
        site.Host.Faults.Set("song_4", fault);

        // Checked twice because a fault set without a count must still be in force after its first
        // request.
        await check(site);
        await check(site);

        Assert.Equal(site.Bytes("bg_2"), await site.Client.GetByteArrayAsync(site.Url("bg_2"), Cancel));
        // Clearing without a path lifts the fault, and the same client must then get the real file
        // although earlier responses may have broken its connections.
        site.Host.Faults.Clear();
        Assert.Equal(site.Bytes("song_4"), await site.Client.GetByteArrayAsync(site.Url("song_4"), Cancel));
    }

    [Fact]
    public async Task AFaultForNTimesAnswersTheNextNRequestsThenServesAgain()
    {
        await using var site = await TestSite.StartAsync();
        // The path has a leading slash here and none in most other calls; both forms must name the
        // same file.
        site.Host.Faults.Set("/song_4", Fault.ServerError, times: 2);

        var statuses = new List<HttpStatusCode>();
        // Four requests against a count of two: the first two use up the fault and the last two
        // reach the file.
        for (var i = 0; i < 4; i++)
        {
            using var response = await site.Client.GetAsync(site.Url("song_4"), Cancel);
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task AFaultForEveryPathGivesWayToAPathOfItsOwnAndToClear()
    {
        await using var site = await TestSite.StartAsync();
        // The general fault applies where a path has no fault of its own. With both set, song_4
        // gives 404 and bg_2 gives 500.
        site.Host.Faults.SetAll(Fault.NotFound);
        site.Host.Faults.Set("bg_2", Fault.ServerError);

        Assert.Equal(HttpStatusCode.NotFound, await StatusAsync(site, "song_4"));
        Assert.Equal(HttpStatusCode.NotFound, await StatusAsync(site, "adsnewgame/quorl/ad_content.txt"));
        Assert.Equal(HttpStatusCode.InternalServerError, await StatusAsync(site, "bg_2"));

        // Clearing one path removes its own fault and leaves the general one, so bg_2 falls back
        // to 404, not to 200. The call without a path then removes the general one too.
        site.Host.Faults.Clear("bg_2");
        Assert.Equal(HttpStatusCode.NotFound, await StatusAsync(site, "bg_2"));
        site.Host.Faults.Clear();
        Assert.Equal(HttpStatusCode.OK, await StatusAsync(site, "song_4"));
    }

    [Fact]
    public async Task OtherBytesAreServedForAPathThatHasNoFileWithTheirOwnTag()
    {
        await using var site = await TestSite.StartAsync();
        // Read before the faults are set, so that this is the tag of the real file.
        var realTag = await ConditionalTests.TagAsync(site, "song_4");
        site.Host.Faults.Set("song_77", Fault.OtherBytes([9, 8, 7]));
        site.Host.Faults.Set("song_4", Fault.OtherBytes([9, 8, 7]));

        Assert.Equal([9, 8, 7], await site.Client.GetByteArrayAsync(site.Url("song_77"), Cancel));

        // A client holding the real file and revalidating must get the other bytes, not a 304.
        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("song_4"));
        request.Headers.TryAddWithoutValidation("If-None-Match", realTag);
        // Tag and date both match the file on disk, so a server that checked them against the file
        // would answer 304 and hide the replaced bytes.
        request.Headers.IfModifiedSince = File.GetLastWriteTimeUtc(Path.Join(site.Root, "song_4"));
        using var response = await site.Client.SendAsync(request, Cancel);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal([9, 8, 7], await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Fact]
    public async Task ABrokenBodyIgnoresTheClientsConditionsSoTheFaultAlwaysShows()
    {
        await using var site = await TestSite.StartAsync();
        var tag = await ConditionalTests.TagAsync(site, "data.bin");
        // The tag sent below is current and would normally give a 304 without a body, leaving
        // nothing to cut. The range, in contrast, is still honoured.
        site.Host.Faults.Set("data.bin", Fault.CutShortAfter(10));

        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("data.bin"));
        request.Headers.TryAddWithoutValidation("If-None-Match", tag);
        request.Headers.TryAddWithoutValidation("Range", "bytes=100-299");
        // Returns once the headers are in. Buffering the whole body first would throw on the cut,
        // before status and length could be checked.
        using var response = await site.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, Cancel);
        var (received, error) = await ReadToErrorAsync(await response.Content.ReadAsStreamAsync(Cancel));

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The announced length is that of the requested part, 299 - 100 + 1 = 200, even though
        // fewer bytes follow.
        Assert.Equal(200, response.Content.Headers.ContentLength);
        Assert.NotNull(error);
        // The cut counts from the start of the part sent, not of the file: 10 bytes from offset
        // 100 are bytes 100 to 109.
        Assert.Equal(site.Bytes("data.bin")[100..110], received);
    }

    [Fact]
    public async Task StoppingListeningRefusesConnectionsUntilListeningAgainOnTheSameUrl()
    {
        await using var site = await TestSite.StartAsync();
        // Noted before the pause, to prove that listening resumes on the same port and clients can
        // keep their URLs.
        var url = site.BaseUrl;

        await site.Host.StopListeningAsync(Cancel);
        var refused = await Assert.ThrowsAnyAsync<HttpRequestException>(() => site.Client.GetAsync(site.Url("song_4"), Cancel));
        await site.Host.StartListeningAsync(Cancel);

        // The socket error tells a closed port from a connection that was accepted and then
        // dropped, which would also surface as HttpRequestException.
        Assert.Equal(SocketError.ConnectionRefused, Assert.IsType<SocketException>(refused.InnerException).SocketErrorCode);
        Assert.Equal(url, site.Host.BaseUrl);
        Assert.Equal(site.Bytes("song_4"), await site.Client.GetByteArrayAsync(site.Url("song_4"), Cancel));
        // The attempt made while the port was closed did not reach the server, so only the later
        // download counts.
        Assert.Equal(1, site.Host.RequestCount("song_4"));
    }

    [Fact]
    public async Task StoppingTheServerEndsAStalledResponseAtOnce()
    {
        var site = await TestSite.StartAsync();
        try
        {
            site.Host.Faults.Set("song_4", Fault.Stall);
            using var response = await site.Client.GetAsync(site.Url("song_4"), HttpCompletionOption.ResponseHeadersRead, Cancel);
            // Started but not awaited, so that the read is under way while the server is being
            // stopped.
            var read = ReadToErrorAsync(await response.Content.ReadAsStreamAsync(Cancel));

            // Generous guards: the point is that neither waits for the client, not how fast they are.
            await site.Host.StopAsync(Cancel).WaitAsync(TimeSpan.FromSeconds(10), Cancel);
            var (received, error) = await read.WaitAsync(TimeSpan.FromSeconds(10), Cancel);

            // The announced length was not reached, so the client must see an error and not a
            // normal end of the body.
            Assert.NotNull(error);
            Assert.Equal(site.Bytes("song_4").Length / 2, received.Length);
        }
        finally
        {
            // Runs after StopAsync on the normal path, so disposing a site whose host has already
            // stopped has to work.
            await site.DisposeAsync();
        }
    }

    [Fact]
    public async Task RequestsAreCountedPerPathFaultedOnesToo()
    {
        await using var site = await TestSite.StartAsync();
        site.Host.Faults.Set("bg_2", Fault.Refuse);

        Assert.Equal(0, site.Host.RequestCount("song_4"));
        (await site.Client.GetAsync(site.Url("song_4"), Cancel)).Dispose();
        (await site.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, site.Url("song_4")), Cancel)).Dispose();
        // Refusal happens after the request has reached the server, unlike a closed port, which is
        // why it can be counted and logged.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => site.Client.GetAsync(site.Url("bg_2"), Cancel));
        (await site.Client.GetAsync(site.Url("adsnewgame/quorl/ad_icon.png"), Cancel)).Dispose();

        Assert.Equal(2, site.Host.RequestCount("song_4"));
        Assert.Equal(2, site.Host.RequestCount("/song_4"));
        // A lower bound, because HttpClient may send a GET again by itself when a reused
        // connection breaks before a response arrives.
        Assert.True(site.Host.RequestCount("bg_2") >= 1);
        Assert.Equal(1, site.Host.RequestCount("adsnewgame/quorl/ad_icon.png"));
        Assert.Equal(0, site.Host.RequestCount("song_5"));
        // A refused request is logged with the word refused in place of a status, no bytes sent,
        // and the name of the fault at the end.
        Assert.Contains(await site.LogAsync(4), line => line.StartsWith("GET /bg_2 refused 0 B", StringComparison.Ordinal) && line.EndsWith("fault=refuse", StringComparison.Ordinal));

        // The reset clears both the counts per path and the total.
        site.Host.ResetRequestCounts();
        Assert.Equal(0, site.Host.RequestCount("song_4"));
        Assert.Equal(0, site.Host.TotalRequestCount);
    }

    /// <summary>
    /// Fails in GetAsync itself, since the connection ends before there is a response to return.
    /// </summary>
    private static async Task ThrowsOnSendAsync(TestSite site) =>
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => site.Client.GetAsync(site.Url("song_4"), Cancel));

    /// <summary>
    /// GetByteArrayAsync reads up to the announced length and reports an early end as
    /// HttpRequestException. This also covers a cut after 0 bytes, where no part of the body could
    /// be compared.
    /// </summary>
    private static async Task ThrowsOnWholeReadAsync(TestSite site) =>
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => site.Client.GetByteArrayAsync(site.Url("song_4"), Cancel));

    private static async Task HasStatusAsync(TestSite site, HttpStatusCode expected) =>
        Assert.Equal(expected, await StatusAsync(site, "song_4"));

    /// <summary>The headers and half the body arrive, then nothing: only the client's read time-out ends it.</summary>
    private static async Task StallsAfterHalfAsync(TestSite site)
    {
        // Waiting for the headers alone is needed here, since a buffered read would hang on the
        // missing half.
        using var response = await site.Client.GetAsync(site.Url("song_4"), HttpCompletionOption.ResponseHeadersRead, Cancel);
        var length = site.Bytes("song_4").Length;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        // The 300 ms limit applies to each read, so it ends the wait once the server has gone
        // quiet.
        var (received, timedOut) = await ReadWithStallTimeoutAsync(await response.Content.ReadAsStreamAsync(Cancel), TimeSpan.FromMilliseconds(300));
        Assert.True(timedOut);
        // Half is rounded down by integer division, so for an odd length the shorter part is
        // expected.
        Assert.Equal(site.Bytes("song_4")[..(length / 2)], received);
    }

    private static async Task TimesOutAsync(TestSite site)
    {
        // Uses a client of its own because Timeout belongs to the whole client. With
        // GetByteArrayAsync it covers headers and body, and running out shows as
        // TaskCanceledException.
        using var client = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => client.GetByteArrayAsync(site.Url("song_4"), Cancel));
    }

    /// <summary>The full length is announced, half the body arrives, then the connection closes.</summary>
    private static async Task EndsEarlyAfterHalfAsync(TestSite site)
    {
        // Headers first, so that the announced length can be checked before the body breaks off.
        using var response = await site.Client.GetAsync(site.Url("song_4"), HttpCompletionOption.ResponseHeadersRead, Cancel);
        var length = site.Bytes("song_4").Length;
        Assert.Equal(length, response.Content.Headers.ContentLength);
        var (received, error) = await ReadToErrorAsync(await response.Content.ReadAsStreamAsync(Cancel));
        // Reading the stream directly gives the IOException itself, without the
        // HttpRequestException that GetByteArrayAsync wraps around it.
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Equal(site.Bytes("song_4")[..(length / 2)], received);
    }

    private static async Task ServesTheWholeFileAsync(TestSite site) =>
        Assert.Equal(site.Bytes("song_4"), await site.Client.GetByteArrayAsync(site.Url("song_4"), Cancel));

    /// <summary>40 GB announced; the first megabyte is the head and zeros, and the server holds none of it.</summary>
    private static async Task AnnouncesAHugeBodyOfItsHeadAndZerosAsync(TestSite site)
    {
        // The body must not be buffered: reading stops after the first megabyte and disposing the
        // response drops the rest.
        using var response = await site.Client.GetAsync(site.Url("song_4"), HttpCompletionOption.ResponseHeadersRead, Cancel);
        // The L suffix matters: 40L << 30 is 42,949,672,960, while the same shift on an int would
        // overflow to 0.
        Assert.Equal(40L << 30, response.Content.Headers.ContentLength);
        await using var stream = await response.Content.ReadAsStreamAsync(Cancel);
        var start = new byte[1 << 20];
        await stream.ReadExactlyAsync(start, Cancel);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], start[..4]);
        // IndexOfAnyExcept gives -1 when it finds no byte other than zero, so this checks
        // everything after the four head bytes.
        Assert.Equal(-1, start.AsSpan(4).IndexOfAnyExcept((byte)0));
    }

    private static async Task ServesSomethingThatIsNotAZipAsync(TestSite site)
    {
        using var response = await site.Client.GetAsync(site.Url("song_4"), Cancel);
        var body = await response.Content.ReadAsByteArrayAsync(Cancel);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Type and length look right, so a client notices the problem only when it opens the
        // archive.
        Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        // Opening the archive looks for its directory at the end of the data and throws when there
        // is none.
        Assert.Throws<InvalidDataException>(() => new ZipArchive(new MemoryStream(body)));
    }

    private static async Task ServesAZipWithoutTheClipAsync(TestSite site)
    {
        var body = await site.Client.GetByteArrayAsync(site.Url("song_4"), Cancel);
        using var zip = new ZipArchive(new MemoryStream(body));
        // The archive itself is valid, so the missing entry shows as null and not as an exception.
        Assert.Null(zip.GetEntry("song_4.ogg"));
        Assert.NotNull(zip.GetEntry("other.ogg"));
    }

    private static async Task<HttpStatusCode> StatusAsync(TestSite site, string path)
    {
        using var response = await site.Client.GetAsync(site.Url(path), Cancel);
        return response.StatusCode;
    }

    /// <summary>Reads like a download manager with a per-read stall time-out.</summary>
    private static async Task<(byte[] Received, bool TimedOut)> ReadWithStallTimeoutAsync(Stream stream, TimeSpan stall)
    {
        using var received = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            // A fresh timer for every read measures the gap between arrivals, not the whole
            // download. Linking it to the test's token lets an aborted run end the read too.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(Cancel);
            timeout.CancelAfter(stall);
            int read;
            try
            {
                read = await stream.ReadAsync(buffer, timeout.Token);
            }
            catch (OperationCanceledException) when (!Cancel.IsCancellationRequested)
            {
                // Reached only when the timer fired. If the test run was cancelled, the filter
                // above does not match and the exception goes on to the caller.
                return (received.ToArray(), true);
            }
            // Zero bytes mean that the body ended normally, which the stall check must not take
            // for a time-out.
            if (read == 0)
            {
                return (received.ToArray(), false);
            }
            received.Write(buffer, 0, read);
        }
    }

    /// <summary>
    /// Reads until the body ends or breaks and returns the bytes received so far together with the
    /// error, or null after a normal end. Cancellation and other exceptions are not caught, so they
    /// fail the test.
    /// </summary>
    private static async Task<(byte[] Received, Exception? Error)> ReadToErrorAsync(Stream stream)
    {
        using var received = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, Cancel)) > 0)
            {
                received.Write(buffer, 0, read);
            }
            return (received.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return (received.ToArray(), e);
        }
    }
}
