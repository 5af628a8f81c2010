using System.Net;
using System.Net.Sockets;
using Rollbeat.Engine.Tests.Services.Fixtures;
using Rollbeat.Engine.Web;

namespace Rollbeat.Engine.Tests.Services.Web;

/// <summary>A redirect is followed only on the server the request was made to: its scheme, host and port.</summary>
public sealed class WebRedirectTests : IAsyncLifetime
{
    private static readonly byte[] Body = "the file"u8.ToArray();

    private readonly TestHttpServer server = new();
    private readonly TcpListener elsewhere = new(IPAddress.Parse("127.0.0.2"), 0);
    private readonly WebRequestClient client = new(WebRequestSettings.Default with { StallTimeout = TimeSpan.FromSeconds(2), ConnectTimeout = TimeSpan.FromSeconds(2) });
    private int elsewhereConnections;

    public ValueTask InitializeAsync()
    {
        elsewhere.Start();
        _ = CountAsync();
        var otherPort = TestHttpServer.RefusedUrl();
        var other = $"http://127.0.0.2:{((IPEndPoint)elsewhere.LocalEndpoint).Port}/file";
        server
            .Route("file", TestResponse.Ok(Body))
            .Route("same", TestResponse.Redirect("/file"))
            .Route("twice", TestResponse.Redirect(server.Url("same"), 301))
            .Route("relative", TestResponse.Redirect("file", 307))
            .Route("other-host", TestResponse.Redirect(other))
            .Route("other-port", TestResponse.Redirect(otherPort))
            .Route("other-scheme", TestResponse.Redirect($"https://127.0.0.1:{server.Port}/file"))
            .Route("metadata", TestResponse.Redirect("http://169.254.169.254/latest/meta-data/"))
            .Route("nowhere", new TestResponse(302, []))
            .Route("loop", TestResponse.Redirect("/loop"));
        return ValueTask.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        elsewhere.Stop();
        await server.DisposeAsync();
    }

    public static TheoryData<string, bool, string?> Redirects => new()
    {
        // path, the file arrives, what the refusal says
        { "same", true, null },
        { "twice", true, null },
        { "relative", true, null },
        { "other-host", false, "another server (http://127.0.0.2:" },
        { "other-port", false, "another server" },
        { "other-scheme", false, "another server (https://" },
        { "metadata", false, "another server (http://169.254.169.254)" },
        { "nowhere", false, "without a Location" },
        { "loop", false, "more than 5 redirects" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task ARedirectStaysOnTheRequestsSchemeHostAndPort(string path, bool arrives, string? refusal)
    {
        var request = client.Get(server.Url(path));
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        if (arrives)
        {
            Assert.False(request.IsNetworkError, request.Error);
            Assert.Equal(Body, request.Bytes);
            return;
        }

        Assert.True(request.IsNetworkError);
        Assert.Equal(WebRequestFailure.Content, request.Failure);
        Assert.Contains(refusal!, request.Error, StringComparison.Ordinal);
        Assert.Null(request.Bytes);
        Assert.Equal(0, Volatile.Read(ref elsewhereConnections));
    }

    private async Task CountAsync()
    {
        try
        {
            while (true)
            {
                using var c = await elsewhere.AcceptTcpClientAsync();
                Interlocked.Increment(ref elsewhereConnections);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
