using Rollbeat.ContentServer;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Desktop;

/// <summary>
/// Where the game's packs and promotion come from: the server given with --content-url, or by
/// default a content server started in this process on 127.0.0.1 over the repository's content/.
/// </summary>
public static class ContentServers
{
    /// <summary>Sets the game's addresses; returns the embedded server to stop at exit, if one was started.</summary>
    public static ContentServerHost? Start(GameEngine engine, DesktopOptions options)
    {
        var config = engine.GetService<GameConfig>() ?? new GameConfig();
        engine.SetService(config);
        if (options.ContentUrl != null)
        {
            var url = GameConfig.WithSlash(options.ContentUrl.ToString());
            config.ContentUrl = config.PromotionUrl = url;
            engine.Log.Info($"content from {url}");
            return null;
        }

        var root = ContentRoot.Find(AppContext.BaseDirectory) ?? ContentRoot.Find(Directory.GetCurrentDirectory());
        if (root == null)
        {
            engine.Log.Warning("no content folder found and no --content-url given: songs from 4 up cannot be downloaded");
            return null;
        }

        var server = new ContentServerHost(line => engine.Log.Info("content server: " + line));
        try
        {
            // Started once at launch, before the first frame: nothing else runs yet to be held up.
            var url = server.StartAsync(root).GetAwaiter().GetResult();
            config.ContentUrl = config.PromotionUrl = url;
            engine.Log.Info($"content server on {url} serving {root}");
            return server;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            engine.Log.Warning($"the content server did not start: {e.Message}");
            server.Dispose();
            return null;
        }
    }

    /// <summary>Stops the embedded server, if one runs, within a second: open responses are cut off after that.</summary>
    public static void Stop(ContentServerHost? server)
    {
        if (server == null)
        {
            return;
        }

        using var soon = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            server.StopAsync(soon.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            // Cut off: the process is ending anyway.
        }

        server.Dispose();
    }
}
