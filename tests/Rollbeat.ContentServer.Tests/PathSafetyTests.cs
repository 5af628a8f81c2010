/*
 * Checks that request paths cannot lead out of the served folder, whether by dot segments, encoded
 * separators, absolute paths or links. Each test starts a TestSite and sends its target through
 * RawHttp, because HttpClient would resolve segments such as /../ before sending. Harmless dot
 * segments and odd-looking queries must still reach the right file.
 */
namespace Rollbeat.ContentServer.Tests;

public class PathSafetyTests
{
    /// <summary>Request targets sent as written; none may serve anything from outside the root.</summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/sub/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/sub%2f..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/.%2e/secret.txt")]
    [InlineData("/%252e%252e/secret.txt")]
    [InlineData("/secret.txt%00")]
    [InlineData("//secret.txt")]
    [InlineData("/{folder}/secret.txt")]
    [InlineData("/{folder}/root/song_4")]
    [InlineData("/C:/secret.txt")]
    [InlineData("/link.txt")]
    [InlineData("/linkdir/secret.txt")]
    [InlineData("/.hidden")]
    [InlineData("/..%2fsecret.txt?unit=a")]
    [InlineData("http://127.0.0.1/../secret.txt")]
    public async Task NothingOutsideTheRootNorBehindALinkIsServed(string target)
    {
        await using var site = await TestSite.StartAsync();

        // The leading slash is trimmed because the target brings its own: a folder /tmp/x gives
        // /tmp/x/secret.txt after the slash, not a double slash.
        var (status, _, body) = await RawHttp.SendAsync(site.Host.Port, target.Replace("{folder}", site.Folder.TrimStart('/'), StringComparison.Ordinal));

        // Either refusal will do here; the next test names targets that must give 400.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        // Looks at the body as well, so that an error page quoting the file would also fail.
        Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/C:/secret.txt")]
    public async Task ATraversalAttemptIsABadRequest(string target)
    {
        await using var site = await TestSite.StartAsync();

        var (status, _, _) = await RawHttp.SendAsync(site.Host.Port, target);

        Assert.Equal(400, status);
    }

    [Fact]
    public async Task DotSegmentsThatStayInsideTheRootAreResolvedByTheServerNotRefused()
    {
        await using var site = await TestSite.StartAsync();

        // Resolves to /sub/inner.txt, which lies inside the root.
        var (status, _, body) = await RawHttp.SendAsync(site.Host.Port, "/sub/../sub/inner.txt");

        Assert.Equal(200, status);
        Assert.Equal("inner", body);
    }

    /// <summary>
    /// The second query holds an encoded climb and a null character, which must not matter since
    /// they come after the question mark.
    /// </summary>
    [Theory]
    [InlineData("/sub/inner.txt?unit=rollbeat%2Frewarded%2Fmain&keyword=music")]
    [InlineData("/sub/inner.txt?path=..%2F..%2Fsecret.txt%00")]
    public async Task AQueryDoesNotChooseTheFileAndIsNotTakenForTraversal(string target)
    {
        await using var site = await TestSite.StartAsync();

        var (status, _, body) = await RawHttp.SendAsync(site.Host.Port, target);

        Assert.Equal(200, status);
        Assert.Equal("inner", body);
    }
}
