using Rollbeat.ContentServer;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The game against a real content server on 127.0.0.1 serving the repository's content/, with a
/// data folder of its own for the cache, and a stall time-out short enough for a test.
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

    public ContentServerHost Server { get; }

    public string DataDir { get; }

    public GameFixture Game { get; }

    public WebRequestClient Client { get; }

    public static string ContentRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rollbeat.slnx")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no repository"), "content");
        }
    }

    public static async Task<DownloadFixture> StartAsync(double frameTime = 1.0 / 60.0)
    {
        var server = new ContentServerHost();
        var url = await server.StartAsync(ContentRoot, 0, TestContext.Current.CancellationToken);
        var dataDir = Path.Combine(Path.GetTempPath(), "rollbeat-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var game = GameFixture.Shipped(frameTime: frameTime);
        var client = new WebRequestClient(new WebRequestSettings { StallTimeout = TimeSpan.FromSeconds(1), ConnectTimeout = TimeSpan.FromSeconds(2) });
        game.Engine.SetService(new AppSystem(new DataFolder(dataDir)));
        game.Engine.SetService(new GameConfig { ContentUrl = url, PromotionUrl = url });
        game.Engine.SetService(client);
        return new DownloadFixture(server, dataDir, game, client);
    }

    public string CacheFile(string name) => Path.Combine(DataDir, name);

    public void Dispose()
    {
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
}
