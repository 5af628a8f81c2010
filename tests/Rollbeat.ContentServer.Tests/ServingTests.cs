/*
 * Checks the content server over real HTTP. All but the last test start their own TestSite, which
 * fills a temporary folder and serves it from a running host, then request paths from it and
 * compare status, headers and body with the files on disk. The server's log is read through the
 * same TestSite, which waits for late lines. The last test serves the repository's own content
 * folder instead and is skipped where that folder is not found.
 */
using System.IO.Compression;
using System.Net;

namespace Rollbeat.ContentServer.Tests;

public class ServingTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// The type is compared as a whole header string, so a text file must carry its charset too.
    /// song_04 differs from a pack name only by its leading zero and must fall back to plain bytes.
    /// </summary>
    [Theory]
    [InlineData("song_4", "application/zip")]
    [InlineData("bg_2", "application/zip")]
    [InlineData("adsnewgame/quorl/ad_icon.png", "image/png")]
    [InlineData("adsnewgame/quorl/ad_content.txt", "text/plain; charset=utf-8")]
    [InlineData("sub/inner.txt", "text/plain; charset=utf-8")]
    [InlineData("data.bin", "application/octet-stream")]
    // Only song_N and bg_N are packs: other extension-less names are plain bytes.
    [InlineData("song_x", "application/octet-stream")]
    [InlineData("song_04", "application/octet-stream")]
    [InlineData("empty.txt", "text/plain; charset=utf-8")]
    public async Task Get_serves_the_file_whole_with_its_type_tag_and_date(string path, string type)
    {
        await using var site = await TestSite.StartAsync();

        using var response = await site.Client.GetAsync(site.Url(path), Cancel);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.ToString());
        Assert.Equal(site.Bytes(path), await response.Content.ReadAsByteArrayAsync(Cancel));
        Assert.Equal(site.Bytes(path).Length, response.Content.Headers.ContentLength);
        Assert.NotNull(response.Headers.ETag);
        // The tag must be strong: HTTP lets only a strong tag vouch for byte-for-byte equality,
        // which a client needs to join ranges from two answers.
        Assert.False(response.Headers.ETag.IsWeak);
        // HTTP dates carry whole seconds while a file's time can be finer, so up to a second of
        // difference is accepted.
        Assert.Equal(File.GetLastWriteTimeUtc(Path.Join(site.Root, path)), response.Content.Headers.LastModified!.Value.UtcDateTime, TimeSpan.FromSeconds(1));
        Assert.Contains("bytes", response.Headers.AcceptRanges);
    }

    [Fact]
    public async Task HeadAnswersTheHeadersOfGetWithoutABody()
    {
        await using var site = await TestSite.StartAsync();

        using var get = await site.Client.GetAsync(site.Url("song_4"), Cancel);
        using var head = await site.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, site.Url("song_4")), Cancel);
        // HttpClient does not hand over a body sent in answer to HEAD, so the same request goes
        // out through RawHttp as well, where stray bytes would show.
        var raw = await RawHttp.SendAsync(site.Host.Port, "/song_4", "HEAD");

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Equal(get.Content.Headers.LastModified, head.Content.Headers.LastModified);
        Assert.Equal(200, raw.Status);
        Assert.Equal("", raw.Body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public async Task MethodsOtherThanGetAndHeadAreRefusedAndChangeNothing(string method)
    {
        await using var site = await TestSite.StartAsync();
        // Read before the request, so that a PUT or DELETE that reached the file would show in the
        // last assertion.
        var before = site.Bytes("song_4");

        using var request = new HttpRequestMessage(new HttpMethod(method), site.Url("song_4")) { Content = new ByteArrayContent([1, 2, 3]) };
        using var response = await site.Client.SendAsync(request, Cancel);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // Sorted first, so the order in which the server lists the methods does not matter.
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow.Order());
        Assert.Equal(before, site.Bytes("song_4"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub")]
    [InlineData("sub/")]
    [InlineData("adsnewgame/quorl/")]
    [InlineData("song_99")]
    public async Task FoldersAndMissingFilesAre404WithNoListing(string path)
    {
        await using var site = await TestSite.StartAsync();

        using var response = await site.Client.GetAsync(site.Url(path), Cancel);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The empty body matters as much as the status: a 404 page naming the folder's files would
        // still be a listing.
        Assert.Equal("", await response.Content.ReadAsStringAsync(Cancel));
    }

    [Fact]
    public async Task LogHasOneLinePerRequestWithMethodPathStatusBytesAndTime()
    {
        await using var site = await TestSite.StartAsync();

        (await site.Client.GetAsync(site.Url("data.bin?unit=a%2Fb&keyword=music%0Aline"), Cancel)).Dispose();
        (await site.Client.GetAsync(site.Url("nothing"), Cancel)).Dispose();
        using var range = new HttpRequestMessage(HttpMethod.Get, site.Url("data.bin"));
        // Both ends of a range are inclusive, so 0 to 9 is ten bytes of the 1000 in data.bin,
        // logged below as status 206 and 10 B.
        range.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 9);
        (await site.Client.SendAsync(range, Cancel)).Dispose();

        // Collection demands exactly three lines in request order. Each request is awaited before
        // the next is sent, and LogAsync waits up to ten seconds for the lines, since the client
        // may finish first.
        Assert.Collection(
            await site.LogAsync(3),
            // The query stays escaped: a client cannot break the line.
            line => Assert.Matches(@"^GET /data\.bin\?unit=a%2Fb&keyword=music%0Aline 200 1000 B \d+ ms$", line),
            line => Assert.Matches(@"^GET /nothing 404 0 B \d+ ms$", line),
            line => Assert.Matches(@"^GET /data\.bin 206 10 B \d+ ms$", line));
    }

    [Fact]
    public async Task DefaultRootIsTheRepositoryContentFolderAndItsPacksAreZips()
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory);
        if (root is null || !File.Exists(Path.Join(root, "song_4")))
        {
            // Skip ends the test by throwing, so root is not null from here on.
            Assert.Skip("the repository's content/ folder with song_4 is not above the test's folder");
        }
        await using var host = new ContentServerHost();
        var baseUrl = await host.StartAsync(root, cancellationToken: Cancel);
        using var client = new HttpClient();

        using var response = await client.GetAsync(baseUrl + "song_4", Cancel);
        // Opening the answer as an archive reads its directory at the end, so a truncated or
        // altered pack fails here, before the entry is looked up.
        using var zip = new ZipArchive(await response.Content.ReadAsStreamAsync(Cancel));

        Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(zip.GetEntry("song_4.ogg"));
    }
}
