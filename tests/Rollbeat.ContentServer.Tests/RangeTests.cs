/*
 * Checks partial downloads of data.bin: which Range headers give a part, which give an error and
 * which are ignored. Each test starts a TestSite and compares status, Content-Range and body with
 * the same slice of the file. SendAsync builds the GET requests, with extra headers such as
 * If-Range when needed, while the HEAD test builds its own.
 */
using System.Net;

namespace Rollbeat.ContentServer.Tests;

public class RangeTests
{
    /// <summary>
    /// Must equal the size of the served file, since the expected Content-Range values and body
    /// lengths are built from it.
    /// </summary>
    private const int Length = 1000; // data.bin

    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// A suffix counts from the end: -4 starts at 1000 - 4 = 996. Values past either end are cut to
    /// the file, so -5000 is the whole file, still as 206, and 995-5000 leaves 5 bytes.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-3", 0, 4)]
    [InlineData("bytes=10-19", 10, 10)]
    [InlineData("bytes=990-", 990, 10)]
    [InlineData("bytes=-4", 996, 4)]
    [InlineData("bytes=-5000", 0, 1000)]
    [InlineData("bytes=995-5000", 995, 5)]
    [InlineData("bytes=999-999", 999, 1)]
    public async Task ASingleRangeIs206WithExactlyThoseBytes(string header, int start, int count)
    {
        await using var site = await TestSite.StartAsync();

        using var response = await SendAsync(site, header);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The last position is inclusive, hence the - 1: start 990 with 10 bytes gives bytes
        // 990-999/1000.
        Assert.Equal($"bytes {start}-{start + count - 1}/{Length}", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(count, response.Content.Headers.ContentLength);
        Assert.Equal(site.Bytes("data.bin").AsSpan(start, count).ToArray(), await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    /// <summary>
    /// Positions run from 0 to 999, so 1000 is the first one outside. A suffix of 0 asks for no
    /// bytes and cannot be met either.
    /// </summary>
    [Theory]
    [InlineData("bytes=1000-")]
    [InlineData("bytes=5000-6000")]
    [InlineData("bytes=-0")]
    public async Task ARangePastTheEndIs416NamingTheLength(string header)
    {
        await using var site = await TestSite.StartAsync();

        using var response = await SendAsync(site, header);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal($"bytes */{Length}", response.Content.Headers.ContentRange?.ToString());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Theory]
    [InlineData("items=0-3")]
    [InlineData("bytes=abc")]
    [InlineData("bytes=5-2")]
    // Several ranges are answered with the whole body, which HTTP allows.
    [InlineData("bytes=0-1,5-6")]
    public async Task A_range_the_server_does_not_take_gives_the_whole_body(string header)
    {
        await using var site = await TestSite.StartAsync();

        using var response = await SendAsync(site, header);

        // An unknown unit, unreadable numbers or a reversed range make the server ignore the
        // header, so the answer is 200 and not 416.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(site.Bytes("data.bin"), await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Theory]
    [InlineData(true, HttpStatusCode.PartialContent)]
    [InlineData(false, HttpStatusCode.OK)]
    public async Task IfRangeResumesOnlyTheCurrentCopy(bool currentTag, HttpStatusCode expected)
    {
        await using var site = await TestSite.StartAsync();
        var tag = currentTag ? await ConditionalTests.TagAsync(site, "data.bin") : "\"stale\"";

        using var response = await SendAsync(site, "bytes=500-", ("If-Range", tag));

        Assert.Equal(expected, response.StatusCode);
        // From offset 500 there are 1000 - 500 = 500 bytes left. A stale tag brings the full 1000,
        // so a client cannot join halves of two versions.
        Assert.Equal(expected == HttpStatusCode.OK ? Length : 500, (await response.Content.ReadAsByteArrayAsync(Cancel)).Length);
    }

    [Fact]
    public async Task HeadWithARangeAnnouncesThePart()
    {
        await using var site = await TestSite.StartAsync();

        using var request = new HttpRequestMessage(HttpMethod.Head, site.Url("data.bin"));
        request.Headers.TryAddWithoutValidation("Range", "bytes=100-199");
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // Both ends count: 199 - 100 + 1 = 100. HEAD has no body, so the length comes from the
        // header.
        Assert.Equal(100, response.Content.Headers.ContentLength);
        Assert.Equal($"bytes 100-199/{Length}", response.Content.Headers.ContentRange?.ToString());
    }

    /// <summary>
    /// Headers are added without validation because several cases are malformed on purpose and must
    /// reach the server unchanged. The caller owns the response and disposes it.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(TestSite site, string range, params (string Name, string Value)[] more)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, site.Url("data.bin"));
        request.Headers.TryAddWithoutValidation("Range", range);
        foreach (var (name, value) in more)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }
        return site.Client.SendAsync(request, Cancel);
    }
}
