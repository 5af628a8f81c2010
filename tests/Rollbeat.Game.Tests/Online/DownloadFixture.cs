using Rollbeat.ContentServer;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The game against a real content server on 127.0.0.1 serving the repository's content/, with a
/// data folder of its own for the cache, and a stall time-out and throughput window short enough for a test.
/// </summary>
public sealed class DownloadFixture : IDisposable
{
    private DownloadFixture(ContentServerHost server, string dataDir, GameFixture game, WebRequestClient client)
    {
        Server = server;
        DataDir = dataDir;
        Game = game;
        Client = client;
    }

    /// <summary>
    /// Games made by Restart, kept so that Dispose can release them too.
    /// </summary>
    private readonly List<GameFixture> restarts = [];

    public ContentServerHost Server { get; }

    public string DataDir { get; }

    public GameFixture Game { get; }

    public WebRequestClient Client { get; }

    public static string ContentRoot
    {
        get
        {
            // Climb from the test binaries until a folder holds the solution file; running out of
            // parents leaves dir null and throws below.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rollbeat.slnx")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no repository"), "content");
        }
    }

    public static async Task<DownloadFixture> StartAsync(double frameTime = 1.0 / 60.0, KeyValueStore? store = null)
    {
        var server = new ContentServerHost();
        await server.StartAsync(ContentRoot, 0, TestContext.Current.CancellationToken);
        var dataDir = Path.Combine(Path.GetTempPath(), "rollbeat-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Short enough that a stalled or trickling download fails quickly, long enough that a healthy
        // one on a machine busy with the stories beside it never looks stalled.
        var client = new WebRequestClient(new WebRequestSettings { StallTimeout = TimeSpan.FromSeconds(3), ConnectTimeout = TimeSpan.FromSeconds(5), ThroughputWindow = TimeSpan.FromSeconds(3) });
        var game = Wire(GameFixture.Shipped(store, frameTime), server, dataDir, client);
        return new DownloadFixture(server, dataDir, game, client);
    }

    /// <summary>A second start of the game on the same server, cache and store: the app opened again.</summary>
    public GameFixture Restart(KeyValueStore store)
    {
        // Progress carries over only through the store passed in. The first game is not disposed
        // here and keeps running beside this one.
        var game = Wire(GameFixture.Shipped(store, Game.Host.FrameTime), Server, DataDir, Client);
        restarts.Add(game);
        return game;
    }

    public string CacheFile(string name) => Path.Combine(DataDir, name);

    public void Dispose()
    {
        // The games go before the client and server they use, and the folder last, once nothing
        // should be writing to it.
        foreach (var game in restarts)
        {
            game.Dispose();
        }

        Game.Dispose();
        Client.Dispose();
        Server.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Steps frames while the download runs on its worker, giving it real time to arrive.</summary>
    public static async Task StepUntilAsync(GameFixture game, Func<bool> condition, string what, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"{what} not reached; loading text '{ASSETBUNDLES.instance.txtLoading?.Text}'");
            }

            game.Host.Step();
            await Task.Delay(1, TestContext.Current.CancellationToken);
        }
    }

    private static GameFixture Wire(GameFixture game, ContentServerHost server, string dataDir, WebRequestClient client)
    {
        game.Engine.SetService(new AppSystem(new DataFolder(dataDir)));
        game.Engine.SetService(new GameConfig { ContentUrl = server.BaseUrl, PromotionUrl = server.BaseUrl });
        game.Engine.SetService(client);
        return game;
    }
}
