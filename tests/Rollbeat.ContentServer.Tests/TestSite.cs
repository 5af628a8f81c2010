using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;

namespace Rollbeat.ContentServer.Tests;

/// <summary>
/// A small tree to serve, a secret file beside it that must never be served, and a running host.
/// Each test gets its own, so faults and counts never leak between tests.
/// </summary>
internal sealed class TestSite : IAsyncDisposable
{
    public const string Secret = "TOP SECRET: outside the root";

    private TestSite(string folder)
    {
        Folder = folder;
        Root = Path.Join(folder, "root");
    }

    public string Folder { get; }

    public string Root { get; }

    public ContentServerHost Host { get; private set; } = null!;

    public string BaseUrl { get; private set; } = "";

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>
    /// The log once it holds at least <paramref name="lines"/> lines. A request's line is written
    /// when its handler ends, which can come just after the client has read the last byte.
    /// </summary>
    public async Task<string[]> LogAsync(int lines)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Log.Count < lines && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5, TestContext.Current.CancellationToken);
        }
        return [.. Log];
    }

    public static async Task<TestSite> StartAsync()
    {
        var site = new TestSite(Directory.CreateTempSubdirectory("rollbeat-content-").FullName);
        site.Build();
        site.Host = new ContentServerHost(site.Log.Enqueue);
        site.BaseUrl = await site.Host.StartAsync(site.Root);
        return site;
    }

    /// <summary>A ZIP holding one entry of <paramref name="size"/> patterned bytes, stored so its length is predictable.</summary>
    public static byte[] Pack(string entry, int size)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            stream.Write(Pattern(size));
        }
        return buffer.ToArray();
    }

    public static byte[] Pattern(int size) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 % 251)).ToArray();

    public byte[] Bytes(string relative) => File.ReadAllBytes(Path.Join(Root, relative));

    public Uri Url(string relative) => new(BaseUrl + relative);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    private void Build()
    {
        Directory.CreateDirectory(Path.Join(Root, "adsnewgame", "quorl"));
        Directory.CreateDirectory(Path.Join(Root, "sub"));
        Directory.CreateDirectory(Path.Join(Folder, "outside"));
        File.WriteAllBytes(Path.Join(Root, "song_4"), Pack("song_4.ogg", 5000));
        File.WriteAllBytes(Path.Join(Root, "bg_2"), Pack("bg_2", 3000));
        File.WriteAllText(Path.Join(Root, "adsnewgame", "quorl", "ad_content.txt"), "a.b.c_Hop On_Play it now\n");
        File.WriteAllBytes(Path.Join(Root, "adsnewgame", "quorl", "ad_icon.png"), [0x89, .. "PNG\r\n\x1a\n"u8, .. Pattern(100)]);
        File.WriteAllBytes(Path.Join(Root, "data.bin"), Pattern(1000));
        File.WriteAllBytes(Path.Join(Root, "song_x"), Pattern(10));
        File.WriteAllBytes(Path.Join(Root, "song_04"), Pattern(10));
        File.WriteAllText(Path.Join(Root, "sub", "inner.txt"), "inner");
        File.WriteAllText(Path.Join(Root, ".hidden"), Secret);
        File.WriteAllText(Path.Join(Folder, "secret.txt"), Secret);
        File.WriteAllText(Path.Join(Folder, "outside", "secret.txt"), Secret);
        File.CreateSymbolicLink(Path.Join(Root, "link.txt"), Path.Join(Folder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Join(Root, "linkdir"), Path.Join(Folder, "outside"));
        File.WriteAllText(Path.Join(Root, "empty.txt"), "", Encoding.UTF8);
    }
}
