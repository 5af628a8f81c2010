/*
 * Loads a rewarded ad from a local HTTP server and checks how the load ends when the manifest is
 * over its cap or the web client is disposed midway. Each test sets a route, builds an ad over its
 * own client with the Ad helper, subscribes to FailedToLoad and then calls Load. The outcome
 * arrives by event, so the tests poll for it before they assert.
 */
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Tests.Services.Fixtures;
using Rollbeat.Engine.Web;

namespace Rollbeat.Engine.Tests.Services.Ads;

/// <summary>A load of the house network against a server that sends too much, or a game that closes under it.</summary>
public sealed class HouseAdLoadTests : IAsyncLifetime
{
    private readonly TestHttpServer server = new();

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    public static TheoryData<string, long?, string> Oversized => new()
    {
        // what, Content-Length sent (-1: none), what the refusal says
        { "announced", null, "announced body of 4000000 bytes is over the cap of 65536" },
        { "streamed without a length", -1, "body is over the cap of 65536 bytes" },
    };

    /// <summary>
    /// With null the server announces the true 4000000 bytes, so the header alone is enough to
    /// refuse the body. With -1 no length is sent, so the excess shows only as the bytes are
    /// counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task AManifestOverItsCapIsRefusedBeforeItIsReadWhole(string what, long? announced, string refusal)
    {
        server.Route("ads/manifest.json", new TestResponse(200, new byte[4_000_000], AnnouncedLength: announced));
        using var client = new WebRequestClient(WebRequestSettings.Default);
        var (host, ad) = Ad(client);
        string? error = null;
        ad.FailedToLoad += e => error = e.Message;

        ad.Load(AdRequest.Builder().Build());
        await Poll.UntilAsync(() => error != null, what + ": the failed load");

        Assert.Contains(refusal, error, StringComparison.Ordinal);
        Assert.False(ad.IsLoaded());
        Assert.Single(host.Engine.Log.Entries, e => e.Message.Contains("no video", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ALoadCutShortByTheGameClosingEndsQuietly()
    {
        // The header promises 1000 bytes but 10 are sent and the connection is held, so the load
        // is still short of 990 bytes when the client is disposed.
        server.Route("ads/manifest.json", new TestResponse(200, new byte[1000], SendBytes: 10, After: TestResponseEnd.Hold));
        var client = new WebRequestClient(WebRequestSettings.Default);
        var (host, ad) = Ad(client);
        var failed = 0;
        ad.FailedToLoad += _ => Interlocked.Increment(ref failed);
        ad.Load(AdRequest.Builder().Build());
        // Waiting for the server to count the request makes sure the disposal interrupts a load
        // that is under way.
        await Poll.UntilAsync(() => server.Requests > 0, "the manifest asked for");

        client.Dispose();
        await Poll.UntilAsync(() => Volatile.Read(ref failed) > 0, "the load's end");

        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains("no video", StringComparison.Ordinal) || e.Message.Contains("disposed", StringComparison.OrdinalIgnoreCase));

        // A request made once the client has closed ends the same way, at once.
        var late = client.GetText(server.Url("ads/manifest.json"));
        await late.Finished.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        Assert.Equal(WebRequestFailure.Released, late.Failure);
    }

    /// <summary>
    /// The client comes from the caller, who keeps the right to dispose it; the closing test
    /// depends on that.
    /// </summary>
    private (HeadlessHost Host, IRewardedAd Ad) Ad(WebRequestClient client)
    {
        var host = new HeadlessHost();
        host.Load("ads", _ => { });
        var network = new HouseAdNetwork(host.Engine, new HouseAdSettings { ServerUrl = new Uri(server.BaseUrl), Client = client });
        return (host, network.CreateRewardedAd("unit"));
    }
}
