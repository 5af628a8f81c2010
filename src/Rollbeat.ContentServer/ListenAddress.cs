using System.Globalization;
using System.Net;

namespace Rollbeat.ContentServer;

/// <summary>An address to listen on, from a URL such as "http://127.0.0.1:8080". Plain HTTP only.</summary>
internal readonly record struct ListenAddress(IPAddress Address, int Port)
{
    public static ListenAddress Parse(string url)
    {
        // Kestrel's wildcard hosts are not valid URI hosts; map them to the any-address first.
        var text = url.Trim().Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new FormatException($"not an http:// address: {url}");
        }
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
        {
            throw new FormatException($"an address to listen on has no path, query or user: {url}");
        }
        if (!text.Contains(":" + uri.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
        {
            throw new FormatException($"give the port: {url}");
        }
        var host = uri.Host;
        IPAddress address;
        if (host == "localhost")
        {
            address = IPAddress.Loopback;
        }
        else if (!IPAddress.TryParse(host, out address!))
        {
            throw new FormatException($"listen on an IP address or localhost: {url}");
        }
        return new ListenAddress(address, uri.Port);
    }

    /// <summary>The base URL a client uses: an any-address is reached through the loopback.</summary>
    public string BaseUrl()
    {
        var host = Address.Equals(IPAddress.Any) ? IPAddress.Loopback
            : Address.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback
            : Address;
        var name = host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
        return $"http://{name}:{Port.ToString(CultureInfo.InvariantCulture)}/";
    }
}
