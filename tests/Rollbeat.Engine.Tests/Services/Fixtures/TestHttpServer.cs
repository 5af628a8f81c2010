/*
 * Serves canned HTTP responses over loopback TCP so that tests can control exactly which bytes a
 * client receives and when. The constructor starts listening and launches the accept loop, which
 * hands each connection to its own task. That task reads the request head, looks its path up in
 * the routes and writes the response, then closes the connection. Routes may be added while the
 * server runs, since the table is concurrent. One cancellation source, cancelled on disposal, ends
 * the accept loop and the pending reads, waits and writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rollbeat.Engine.Tests.Services.Fixtures;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that answers each path as the test tells it to: any status,
/// a body cut short, a body that stalls, a body released by a gate, a body that trickles. Every response closes its connection.
/// </summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, TestResponse> routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by all gated responses and completed once: after OpenGate, later gated responses pass
    /// straight through. Asynchronous continuations keep the waiting writers from running on the
    /// thread that opens the gate.
    /// </summary>
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task acceptLoop;
    private int requests;

    public TestHttpServer()
    {
        // Port 0 lets the system choose a free port, so servers in parallel tests don't collide.
        // The real number can be read only after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Requests received so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>An address on which nothing listens, so a connection is refused.</summary>
    public static string RefusedUrl()
    {
        // Binding finds a port that was free, and stopping the probe gives it up again before the
        // address is returned.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/nothing";
    }

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public TestHttpServer Route(string path, TestResponse response)
    {
        // Url trims the leading slash in the same way, so "a" and "/a" name one route. Setting a
        // path again replaces its response; case matters.
        routes["/" + path.TrimStart('/')] = response;
        return this;
    }

    /// <summary>Lets every response waiting at the gate send the rest of its body.</summary>
    public void OpenGate() => gate.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        // Cancelling and stopping both release a pending accept. The source is disposed only after
        // the loop has ended, because the loop reads its token.
        stop.Cancel();
        listener.Stop();
        try
        {
            await acceptLoop;
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a held or trickling response doesn't keep other connections from
            // being served.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPathAsync(stream);
                // Counted before the response is written, so a test can see that a request arrived
                // even when its body stalls. A null or unrouted path gets the 404.
                Interlocked.Increment(ref requests);
                var response = path != null && routes.TryGetValue(path, out var found) ? found : TestResponse.WithStatus(404);
                await WriteAsync(stream, response);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away; nothing to do.
            }
        }
    }

    private async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive in several reads. Searching the whole text again each time finds a
        // blank line whose bytes were split between two of them.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return null;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // "GET /ads/manifest.json?v=1 HTTP/1.1" splits at the spaces, and its second piece becomes
        // "/ads/manifest.json".
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // Routes are by path: a query goes along for the server's log, not for the route.
        return requestLine.Length >= 2 ? requestLine[1].Split('?')[0] : null;
    }

    private async Task WriteAsync(NetworkStream stream, TestResponse response)
    {
        // Taken from the response, not from what is sent, so the header can promise more or less
        // than the client gets.
        var announced = response.AnnouncedLength ?? response.Body.Length;
        var header = new StringBuilder()
            .Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(Reason(response.Status)).Append("\r\n")
            .Append("Content-Type: application/octet-stream\r\n")
            .Append("Connection: close\r\n");
        if (response.Location != null)
        {
            header.Append("Location: ").Append(response.Location).Append("\r\n");
        }

        if (announced >= 0)
        {
            header.Append("Content-Length: ").Append(announced).Append("\r\n");
        }

        header.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header.ToString()), stop.Token);

        var first = Math.Min(response.SendBytes ?? response.Body.Length, response.Body.Length);
        await stream.WriteAsync(response.Body.AsMemory(0, first), stop.Token);
        await stream.FlushAsync(stop.Token);

        // Close needs no case: returning lets ServeAsync dispose the client, which also marks the
        // end of a body sent without a length.
        switch (response.After)
        {
            case TestResponseEnd.Hold:
                // Until the client gives up or the server stops.
                await WaitForCloseAsync(stream);
                break;
            case TestResponseEnd.WaitForGate:
                await gate.Task.WaitAsync(stop.Token);
                await stream.WriteAsync(response.Body.AsMemory(first), stop.Token);
                break;
            case TestResponseEnd.Trickle:
                // Each chunk follows a pause, and the last may be short: a 10-byte body with 4
                // sent and chunks of 4 goes on with 4, then 2. The chunk size must be positive for
                // the loop to advance.
                for (var at = first; at < response.Body.Length; at += response.TrickleChunk)
                {
                    await Task.Delay(response.TrickleMilliseconds, stop.Token);
                    await stream.WriteAsync(response.Body.AsMemory(at, Math.Min(response.TrickleChunk, response.Body.Length - at)), stop.Token);
                    await stream.FlushAsync(stop.Token);
                }

                break;
        }
    }

    private async Task WaitForCloseAsync(NetworkStream stream)
    {
        var sink = new byte[256];
        // A read of zero bytes is how the client's close shows itself; anything it sends before
        // that is dropped.
        while (await stream.ReadAsync(sink, stop.Token) > 0)
        {
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
