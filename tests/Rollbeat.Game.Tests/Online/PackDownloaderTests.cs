using System.Buffers.Binary;
using System.Net;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The pack downloader alone: a web client over a server faked in memory, a cache folder of its own,
/// no engine. What the stories cannot easily make happen: a pack that arrives whole but fails its
/// check, and a disk that fills up; whatever fails, the cache is left exactly as it was.
/// </summary>
public sealed class PackDownloaderTests : IDisposable
{
    private const string BaseUrl = "http://content.test/";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollbeat-packs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    public PackDownloaderTests() => Directory.CreateDirectory(folder);

    public static TheoryData<string, string, string, string, DownloadProblem?> Packs => new()
    {
        // what, pack asked for, shipped pack served, how it is spoiled, the problem (none: kept)
        { "a whole song pack", "song_4", "song_4", "as shipped", null },
        { "a whole theme pack", "bg_3", "bg_3", "as shipped", null },
        { "a song pack whose clip fails its CRC-32", "song_4", "song_4", "wrong CRC", DownloadProblem.Damaged },
        { "a theme pack served under another theme's name", "bg_2", "bg_3", "as shipped", DownloadProblem.Damaged },
        { "a song pack on a full disk", "song_4", "song_4", "disk full", DownloadProblem.NoSpace },
        { "a song pack where the disk refuses the write", "song_4", "song_4", "write refused", DownloadProblem.CannotSave },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public async Task APackIsKeptOnlyWholeAndCheckedAndAFailureLeavesTheCacheAsItWas(string what, string name, string served, string spoil, DownloadProblem? problem)
    {
        // A pack kept earlier, which nothing here may touch.
        var earlier = File.ReadAllBytes(Path.Combine(DownloadFixture.ContentRoot, "song_9"));
        File.WriteAllBytes(Path.Combine(folder, "song_9"), earlier);
        var body = File.ReadAllBytes(Path.Combine(DownloadFixture.ContentRoot, served));
        if (spoil == "wrong CRC")
        {
            WrongCrc(body);
        }

        using var client = new WebRequestClient(WebRequestSettings.Default, new ServedInMemory(BaseUrl + name, body));
        Action<string, byte[]>? refusal = spoil switch
        {
            // As the runtime reports it: ENOSPC on Unix, ERROR_DISK_FULL on Windows.
            "disk full" => (_, _) => throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28),
            "write refused" => (_, _) => throw new UnauthorizedAccessException("Access to the path is denied."),
            _ => null,
        };
        var packs = refusal == null ? new PackDownloader(BaseUrl, folder, client, log) : new PackDownloader(BaseUrl, folder, client, log) { WriteFile = refusal };

        var request = packs.Fetch(name);
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        object? asset;
        DownloadProblem found;
        if (name.StartsWith("song_", StringComparison.Ordinal))
        {
            (asset, found) = packs.KeepSong(request, name);
        }
        else
        {
            (asset, found) = packs.KeepTheme(request, name);
        }

        request.Release();

        Assert.Equal(problem == null, asset != null);
        var expected = new Dictionary<string, byte[]> { ["song_9"] = earlier };
        if (problem == null)
        {
            expected[name] = body;
        }
        else
        {
            Assert.Equal(problem, found);
        }

        // Byte for byte: the earlier pack as it was, the new one whole or not at all, no temporaries.
        Assert.Equal(expected.Keys.Order(), Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order());
        foreach (var (file, bytes) in expected)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, file))), $"{what}: {file}");
        }

        if (spoil == "wrong CRC")
        {
            Assert.Contains(log.Entries, e => e.Message.StartsWith("song_4 is not a usable song pack", StringComparison.Ordinal) && e.Message.Contains("CRC", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Changes the CRC-32 that a one-entry ZIP records for its entry, in the local header and in the
    /// central directory alike, so the data still inflates but no longer matches its checksum.
    /// </summary>
    private static void WrongCrc(byte[] zip)
    {
        Assert.Equal(0x04034B50u, BinaryPrimitives.ReadUInt32LittleEndian(zip));
        var central = zip.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        Assert.True(central > 0, "a central directory entry");
        foreach (var at in new[] { 14, central + 16 })
        {
            zip[at] ^= 0x5A;
        }
    }

    /// <summary>A server in memory that has one file and answers 404 for anything else.</summary>
    private sealed class ServedInMemory(string url, byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(request.RequestUri?.AbsoluteUri == url
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) }
                : new HttpResponseMessage(HttpStatusCode.NotFound));
    }
}
