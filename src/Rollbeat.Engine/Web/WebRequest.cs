using System.Diagnostics;
using System.Text;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Routines;

namespace Rollbeat.Engine.Web;

/// <summary>
/// One GET request, carried out on a worker. The main thread polls <see cref="Progress"/>,
/// <see cref="IsDone"/> and the error flags once per frame; a routine can wait on it. Every failure
/// (refused, time-out, stalled, too slow or cut-short body, past the overall deadline, body over the
/// cap, rejected picture) ends as a network error, told apart by <see cref="Failure"/>; a status of
/// 400 or more is an HTTP error. A request may cap its own body below the
/// client's cap; a picture request's body is capped by its picture limits, its header is refused as
/// soon as it arrives when it is not a picture or declares too many pixels, and a PNG must prove it
/// decodes (<see cref="PngCheck"/>) before it is handed on.
/// </summary>
public sealed class WebRequest : IRoutineWaitable, IDisposable
{
    private const int StateRunning = 0;
    private const int StateDone = 1;

    /// <summary>Redirects followed at most, each on the server first asked.</summary>
    public const int MaxRedirects = 5;

    private readonly CancellationTokenSource release = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WebRequestClient client;
    private readonly long maxBytes;
    private readonly PictureLimits pictures;
    private volatile int state;
    private volatile int statusCode;
    private volatile bool networkError;
    private volatile bool released;
    private volatile string? error;
    private volatile WebRequestFailure failure;
    private volatile byte[]? body;
    private volatile PictureInfo? picture;
    private long received;
    private long expected = -1;

    private WebRequest(string url, WebRequestKind kind, WebRequestClient client, long? maxBytes, PictureLimits? pictures)
    {
        Url = url;
        Kind = kind;
        this.client = client;
        this.pictures = pictures ?? client.Settings.Pictures;
        this.maxBytes = Math.Min(client.Settings.MaxBodyBytes, maxBytes ?? long.MaxValue);
        if (kind == WebRequestKind.Picture)
        {
            this.maxBytes = Math.Min(this.maxBytes, this.pictures.MaxBytes);
        }
    }

    public string Url { get; }

    public WebRequestKind Kind { get; }

    /// <summary>Share of the body received, 0 to 1; 0 while the length is unknown, 1 once it succeeded.</summary>
    public float Progress
    {
        get
        {
            if (state == StateDone && !networkError)
            {
                return 1f;
            }

            var total = Interlocked.Read(ref expected);
            if (total <= 0)
            {
                return 0f;
            }

            return (float)Math.Clamp((double)Interlocked.Read(ref received) / total, 0, 1);
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    public bool IsDone => state == StateDone;

    /// <summary>Completes once the request is done, for code on a worker that awaits it instead of polling.</summary>
    public Task Finished => finished.Task;

    public bool IsNetworkError => networkError;

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool IsHttpError => statusCode >= 400;

    /// <summary>The response status, or 0 when no response came.</summary>
    public int StatusCode => statusCode;

    /// <summary>What went wrong, for the log; null when nothing did.</summary>
    public string? Error => error;

    /// <summary>What kind of thing went wrong, once done; <see cref="WebRequestFailure.None"/> when nothing did.</summary>
    public WebRequestFailure Failure => IsDone ? failure : WebRequestFailure.None;

    /// <summary>The whole body once done (also for an HTTP error status); null before, after a network error or a release.</summary>
    public byte[]? Bytes => IsDone ? body : null;

    /// <summary>The body as UTF-8 text, empty when there is none.</summary>
    public string Text
    {
        get
        {
            var bytes = Bytes;
            if (bytes == null)
            {
                return string.Empty;
            }

            var text = new UTF8Encoding(false, false).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
    }

    /// <summary>For a picture request: the checked picture, or null when it was refused or failed.</summary>
    public PictureInfo? Picture => IsDone ? picture : null;

    /// <summary>The body as bytes; <paramref name="maxBytes"/> caps it below the client's cap.</summary>
    public static WebRequest Get(string url, WebRequestClient? client = null, long? maxBytes = null) => Start(url, WebRequestKind.Bytes, client, maxBytes, null);

    /// <summary>The body as text; <paramref name="maxBytes"/> caps it below the client's cap.</summary>
    public static WebRequest GetText(string url, WebRequestClient? client = null, long? maxBytes = null) => Start(url, WebRequestKind.Text, client, maxBytes, null);

    /// <summary>A picture, checked against <paramref name="limits"/> (the client's picture limits when null).</summary>
    public static WebRequest GetPicture(string url, WebRequestClient? client = null, PictureLimits? limits = null) => Start(url, WebRequestKind.Picture, client, null, limits);

    /// <summary>Stops the transfer if it still runs and lets go of the body. Safe to call more than once.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        body = null;
        picture = null;
        try
        {
            release.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The worker already finished and cleaned up.
        }
    }

    /// <summary>The same as <see cref="Release"/>: the worker cleans up what it used once it ends.</summary>
    public void Dispose() => Release();

    private static WebRequest Start(string url, WebRequestKind kind, WebRequestClient? client, long? maxBytes, PictureLimits? pictures)
    {
        var request = new WebRequest(url ?? string.Empty, kind, client ?? WebRequestClient.Shared, maxBytes, pictures);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: '{request.Url}'", WebRequestFailure.Content);
            return request;
        }

        _ = Task.Run(() => request.RunAsync(uri));
        return request;
    }

    private async Task RunAsync(Uri uri)
    {
        var settings = client.Settings;
        var clock = Stopwatch.StartNew();
        CancellationTokenSource deadline;
        try
        {
            deadline = CancellationTokenSource.CreateLinkedTokenSource(release.Token, client.Closing);
        }
        catch (ObjectDisposedException)
        {
            Fail("the game is closing", WebRequestFailure.Released);
            release.Dispose();
            return;
        }

        using var deadlineScope = deadline;
        deadline.CancelAfter(settings.DeadlineBase);
        try
        {
            HttpResponseMessage? response = null;
            var at = uri;
            for (var hops = 0; response == null; hops++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, at);
                HttpResponseMessage answer;
                using (var headerWait = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token))
                {
                    headerWait.CancelAfter(settings.StallTimeout + settings.ConnectTimeout);
                    try
                    {
                        answer = await client.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, headerWait.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!release.IsCancellationRequested && !client.IsClosed)
                    {
                        Fail("no response in time", WebRequestFailure.Connection);
                        return;
                    }
                }

                if (!IsRedirect(answer))
                {
                    response = answer;
                    continue;
                }

                var next = answer.Headers.Location is { } location ? new Uri(at, location) : null;
                answer.Dispose();
                var refused = next == null ? "a redirect without a Location"
                    : !SameServer(uri, next) ? $"a redirect to another server ({next.Scheme}://{next.Authority}) is not followed"
                    : hops >= MaxRedirects ? $"more than {MaxRedirects} redirects"
                    : null;
                if (refused != null)
                {
                    Fail(refused, WebRequestFailure.Content);
                    return;
                }

                at = next!;
            }

            using (response)
            {
                statusCode = (int)response.StatusCode;
                var length = response.Content.Headers.ContentLength;
                if (length > maxBytes)
                {
                    Fail($"announced body of {length} bytes is over the cap of {maxBytes}", WebRequestFailure.Content);
                    return;
                }

                if (length.HasValue)
                {
                    Interlocked.Exchange(ref expected, length.Value);
                    ExtendDeadline(deadline, clock, settings, length.Value);
                }

                var data = await ReadBodyAsync(response, length, settings, deadline, clock).ConfigureAwait(false);
                if (data == null)
                {
                    return;
                }

                if (Kind == WebRequestKind.Picture && statusCode < 400)
                {
                    var refused = PictureHeader.Check(data, pictures, out var info);
                    if (refused == null && info!.Format == PictureFormat.Png)
                    {
                        refused = PngCheck.Verify(data);
                    }

                    if (refused != null)
                    {
                        Fail(refused, WebRequestFailure.Content);
                        return;
                    }

                    picture = info;
                }

                if (!released)
                {
                    body = data;
                }

                if (statusCode >= 400)
                {
                    error = $"HTTP {statusCode}";
                    failure = WebRequestFailure.Status;
                }

                state = StateDone;
                finished.TrySetResult();
            }
        }
        catch (OperationCanceledException) when (release.IsCancellationRequested)
        {
            Fail("released", WebRequestFailure.Released);
        }
        catch (Exception) when (client.IsClosed)
        {
            // The game is closing: whatever the closed client threw, the request was only cut short.
            Fail("the game is closing", WebRequestFailure.Released);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Fail($"not done within its deadline of {clock.Elapsed.TotalSeconds:0.#} s", WebRequestFailure.Connection);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Fail(ex.Message, WebRequestFailure.Connection);
        }
        finally
        {
            if (state != StateDone)
            {
                Fail("request ended without a result", WebRequestFailure.Connection);
            }

            release.Dispose();
        }
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    /// <summary>A redirect stays on the server asked: the same scheme, host and port.</summary>
    private static bool SameServer(Uri asked, Uri next) =>
        string.Equals(asked.Scheme, next.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(asked.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)
        && asked.Port == next.Port;

    // The whole request may take the base time plus the body at the deadline's speed, from its start.
    private static void ExtendDeadline(CancellationTokenSource deadline, Stopwatch clock, WebRequestSettings settings, long bodyBytes)
    {
        var allowed = settings.DeadlineBase + TimeSpan.FromSeconds((double)bodyBytes / Math.Max(1, settings.DeadlineBytesPerSecond));
        try
        {
            deadline.CancelAfter(allowed - clock.Elapsed is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        catch (ObjectDisposedException)
        {
            // The request already ended.
        }
    }

    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, long? length, WebRequestSettings settings, CancellationTokenSource deadline, Stopwatch clock)
    {
        var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // An announced length within the cap is taken at its word: one buffer of that size and no
            // copy at the end, where growing by doubling left two or three song-sized arrays behind.
            var exact = length is { } announced && announced <= Math.Min(maxBytes, ExactBufferLimit);
            var buffer = new MemoryStream(exact ? (int)length!.Value : length.HasValue ? (int)Math.Min(length.Value, 1 << 20) : 64 * 1024);
            var chunk = new byte[64 * 1024];
            var headerSeen = false;
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
            var windowStart = clock.Elapsed;
            var windowBytes = 0L;
            while (true)
            {
                stall.CancelAfter(settings.StallTimeout);
                int read;
                try
                {
                    read = await stream.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!deadline.IsCancellationRequested)
                {
                    Fail($"body stalled for {settings.StallTimeout.TotalSeconds:0.###} s", WebRequestFailure.Connection);
                    return null;
                }

                if (read == 0)
                {
                    break;
                }

                if (buffer.Length + read > maxBytes)
                {
                    Fail($"body is over the cap of {maxBytes} bytes", WebRequestFailure.Content);
                    return null;
                }

                buffer.Write(chunk, 0, read);
                Interlocked.Exchange(ref received, buffer.Length);
                if (!headerSeen && Kind == WebRequestKind.Picture && statusCode < 400)
                {
                    var early = EarlyPictureRefusal(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out headerSeen);
                    if (early != null)
                    {
                        Fail(early, WebRequestFailure.Content);
                        return null;
                    }
                }

                if (!length.HasValue)
                {
                    ExtendDeadline(deadline, clock, settings, buffer.Length);
                }

                // A body that keeps coming, but too slowly to finish in any useful time, fails too.
                windowBytes += read;
                var span = clock.Elapsed - windowStart;
                if (span >= settings.ThroughputWindow)
                {
                    var rate = windowBytes / span.TotalSeconds;
                    if (rate < settings.MinBytesPerSecond)
                    {
                        Fail($"body came at {rate:0.#} bytes a second, under the minimum of {settings.MinBytesPerSecond}", WebRequestFailure.Connection);
                        return null;
                    }

                    windowStart = clock.Elapsed;
                    windowBytes = 0;
                }
            }

            if (length.HasValue && buffer.Length != length.Value)
            {
                Fail($"body of {buffer.Length} bytes where {length.Value} were announced", WebRequestFailure.Connection);
                return null;
            }

            return exact && buffer.Capacity == buffer.Length ? buffer.GetBuffer() : buffer.ToArray();
        }
    }

    // The largest announced body read into a buffer of exactly its size at once.
    private const long ExactBufferLimit = 64L << 20;

    /// <summary>
    /// Refuses a picture by its first bytes, before the rest of its body is fetched: bytes that are no
    /// picture, or a header declaring more pixels than the limits allow. <paramref name="decided"/>
    /// turns true once the header has been read.
    /// </summary>
    private string? EarlyPictureRefusal(ReadOnlySpan<byte> head, out bool decided)
    {
        decided = false;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        var looksPng = head[..Math.Min(head.Length, png.Length)].SequenceEqual(png[..Math.Min(head.Length, png.Length)]);
        var looksJpeg = head.Length < 2 || (head[0] == 0xFF && head[1] == 0xD8);
        if (!looksPng && !looksJpeg)
        {
            decided = true;
            return "not a PNG or JPEG picture";
        }

        if (!PictureHeader.TryRead(head, out _, out var width, out var height))
        {
            // A PNG header is whole after 24 bytes; a JPEG's frame header may come later, and the
            // whole body is checked anyway once it is in.
            decided = (looksPng && head.Length >= 24) || head.Length >= 64 * 1024;
            return looksPng && head.Length >= 24 ? "not a PNG or JPEG picture" : null;
        }

        decided = true;
        return width > pictures.MaxWidth || height > pictures.MaxHeight
            ? $"picture of {width}x{height} is over the cap of {pictures.MaxWidth}x{pictures.MaxHeight}"
            : null;
    }

    private void Fail(string reason, WebRequestFailure kind)
    {
        if (state == StateDone)
        {
            return;
        }

        error = released ? "released" : reason;
        failure = released ? WebRequestFailure.Released : kind;
        body = null;
        picture = null;
        networkError = true;
        state = StateDone;
        finished.TrySetResult();
    }
}
