/*
 * Checks how the content server answers conditional requests, using the ETag and Last-Modified
 * values that it hands out itself. Each test starts its own TestSite, learns a file's current tag
 * or date from a first response or sends a made-up one, then repeats the request with
 * If-None-Match or If-Modified-Since. A match must give 304 without a body and a mismatch 200.
 * TagAsync is shared with the fault and range tests.
 */
using System.Net;

namespace Rollbeat.ContentServer.Tests;

public class ConditionalTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// The tag is known only once a server runs, so {tag} marks the place where the test puts it. A
    /// weak tag, a match later in a list and the star all count as a match.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> IfNoneMatchCases => new()
    {
        { "{tag}", HttpStatusCode.NotModified },
        { "W/{tag}", HttpStatusCode.NotModified },
        { "\"other\", {tag}", HttpStatusCode.NotModified },
        { "*", HttpStatusCode.NotModified },
        { "\"other\"", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(IfNoneMatchCases))]
    public async Task IfNoneMatchAnswers304OnlyForTheCurrentTag(string header, HttpStatusCode expected)
    {
        await using var site = await TestSite.StartAsync();
        var tag = await TagAsync(site, "song_4");

        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("song_4"));
        // Added without validation so that the header goes out as written in the table.
        request.Headers.TryAddWithoutValidation("If-None-Match", header.Replace("{tag}", tag, StringComparison.Ordinal));
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(tag, response.Headers.ETag?.ToString());
        var body = await response.Content.ReadAsByteArrayAsync(Cancel);
        // A 304 carries no body, so the expected length is 0 there and the full file size on 200.
        Assert.Equal(expected == HttpStatusCode.OK ? site.Bytes("song_4").Length : 0, body.Length);
    }

    [Fact]
    public async Task AChangedFileGetsANewTagAndItsNewBytesEvenWithinTheSameSecond()
    {
        await using var site = await TestSite.StartAsync();
        var path = Path.Join(site.Root, "data.bin");
        var oldTag = await TagAsync(site, "data.bin");

        // Same length and a write time in the same second: only the full-precision time tells them apart.
        var written = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path, [.. TestSite.Pattern(1000).Reverse()]);
        // The shift stays inside the second: 200 ms becomes 500, and 700 ms becomes 400.
        // Last-Modified, which holds whole seconds, therefore cannot show the change.
        File.SetLastWriteTimeUtc(path, written.AddMilliseconds(written.Millisecond < 500 ? 300 : -300));
        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("data.bin"));
        request.Headers.TryAddWithoutValidation("If-None-Match", oldTag);
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotEqual(oldTag, response.Headers.ETag?.ToString());
        Assert.Equal(site.Bytes("data.bin"), await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Theory]
    [InlineData(0, HttpStatusCode.NotModified)]
    [InlineData(3600, HttpStatusCode.NotModified)]
    [InlineData(-1, HttpStatusCode.OK)]
    public async Task IfModifiedSinceComparesWholeSeconds(int secondsAfterWrite, HttpStatusCode expected)
    {
        await using var site = await TestSite.StartAsync();
        using var first = await site.Client.GetAsync(site.Url("bg_2"), Cancel);
        // HTTP dates drop the fraction of a second. A file written at 10.4 s is announced as 10,
        // so an offset of 0 must still count as unmodified, while -1 asks about a time before the
        // write.
        var modified = first.Content.Headers.LastModified!.Value;

        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("bg_2"));
        request.Headers.IfModifiedSince = modified.AddSeconds(secondsAfterWrite);
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task IfNoneMatchWinsOverIfModifiedSince()
    {
        await using var site = await TestSite.StartAsync();

        using var request = new HttpRequestMessage(HttpMethod.Get, site.Url("bg_2"));
        request.Headers.TryAddWithoutValidation("If-None-Match", "\"stale\"");
        // A date after the last write would give 304 if it were considered, so a 200 proves that
        // the mismatched tag decided.
        request.Headers.IfModifiedSince = DateTimeOffset.UtcNow.AddDays(1);
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Asks with HEAD, which brings the headers without the body. The result keeps its quotes,
    /// ready to be sent back in a header. Call it before setting a fault on the path when the real
    /// file's tag is wanted.
    /// </summary>
    internal static async Task<string> TagAsync(TestSite site, string path)
    {
        using var response = await site.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, site.Url(path)), Cancel);
        return response.Headers.ETag!.ToString();
    }
}
