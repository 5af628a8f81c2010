using System.Net;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Web;

/// <summary>
/// The HTTP connection pool that requests share, with its settings. One per program
/// (<see cref="Shared"/>); tests make their own with short time-outs.
/// </summary>
public sealed class WebRequestClient : IDisposable
{
    private static readonly Lazy<WebRequestClient> SharedClient = new(() => new WebRequestClient(WebRequestSettings.Default));

    public WebRequestClient(WebRequestSettings settings)
        : this(settings, Sockets(settings))
    {
    }

    /// <summary>
    /// A client whose requests go through <paramref name="handler"/> (a server faked in memory for a
    /// test); the client disposes it. The handler must not follow redirects itself.
    /// </summary>
    public WebRequestClient(WebRequestSettings settings, HttpMessageHandler handler)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        ArgumentNullException.ThrowIfNull(handler);
        Http = new HttpClient(handler, disposeHandler: true)
        {
            // Time-outs are ours: per stage and per read, see WebRequest.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    private readonly CancellationTokenSource closing = new();

    public static WebRequestClient Shared => SharedClient.Value;

    /// <summary>True once <see cref="Dispose"/> began: requests still running end as released, quietly.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Cancelled when the client closes, so every request still running stops with it.</summary>
    internal CancellationToken Closing => closing.Token;

    public WebRequestSettings Settings { get; }

    internal HttpClient Http { get; }

    public WebRequest Get(string url, long? maxBytes = null) => WebRequest.Get(url, this, maxBytes);

    public WebRequest GetText(string url, long? maxBytes = null) => WebRequest.GetText(url, this, maxBytes);

    public WebRequest GetPicture(string url, PictureLimits? limits = null) => WebRequest.GetPicture(url, this, limits);

    private static SocketsHttpHandler Sockets(WebRequestSettings settings) => new()
    {
        ConnectTimeout = (settings ?? throw new ArgumentNullException(nameof(settings))).ConnectTimeout,
        // A packed body would make the size cap and the progress count the wrong bytes.
        AutomaticDecompression = DecompressionMethods.None,
        // Redirects are followed by the request itself, only on its own scheme, host and port.
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    public void Dispose()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        closing.Cancel();
        Http.Dispose();
        closing.Dispose();
    }
}
