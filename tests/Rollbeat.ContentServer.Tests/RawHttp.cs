/*
 * Writes one HTTP request over a bare TCP connection and splits the raw reply into status, head
 * and body.
 */
using System.Net.Sockets;
using System.Text;

namespace Rollbeat.ContentServer.Tests;

/// <summary>Sends a request target exactly as written, which HttpClient would tidy up first.</summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Head, string Body)> SendAsync(int port, string target, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port, TestContext.Current.CancellationToken);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its reply, which is what lets
        // CopyToAsync below finish.
        var request = $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), TestContext.Current.CancellationToken);
        using var reply = new MemoryStream();
        await stream.CopyToAsync(reply, TestContext.Current.CancellationToken);
        var text = Encoding.UTF8.GetString(reply.ToArray());
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = split < 0 ? text : text[..split];
        var body = split < 0 ? "" : text[(split + 4)..];
        // In "HTTP/1.1 200" the code takes characters 9 to 11, so 12 are needed; a shorter or
        // empty reply gives status 0.
        var status = head.Length >= 12 ? int.Parse(head.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture) : 0;
        return (status, head, body);
    }
}
