using Rollbeat.ContentServer;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Desktop;

/// <summary>
/// Where the game's packs and promotion come from: the server given with --content-url, or by
/// default a content server started in this process on 127.0.0.1 over the content/ shipped beside
/// the program (a release) or else the repository's.
/// The embedded server starts on a worker while the engine is made and the window opens; the game
/// has its address before its first frame.
/// </summary>
public static class ContentServers
{
    /// <summary>Starts what <paramref name="options"/> ask for; <see cref="Pending.Finish"/> hands the address to the engine.</summary>
    public static Pending Begin(DesktopOptions options)
    {
        if (options.ContentUrl != null)
        {
            return new Pending(GameConfig.WithSlash(options.ContentUrl.ToString()));
        }

        // A release ships the tree beside the program; from the repository it is found above the build.
        var root = ContentRoot.Beside(AppContext.BaseDirectory) ?? ContentRoot.Find(AppContext.BaseDirectory) ?? ContentRoot.Find(Directory.GetCurrentDirectory());
        return root == null ? new Pending(null) : new Pending(root, new LogLines());
    }

    /// <summary>Starts and sets the game's addresses at once; returns the embedded server to stop at exit, if one was started.</summary>
    public static ContentServerHost? Start(GameEngine engine, DesktopOptions options) => Begin(options).Finish(engine);

    /// <summary>A start under way; disposing one that was never finished abandons it.</summary>
    public sealed class Pending : IDisposable
    {
        private readonly string? givenUrl;
        private readonly string? root;
        private readonly LogLines? lines;
        private readonly ContentServerHost? server;
        private readonly Task<string>? starting;
        private bool settled;

        internal Pending(string? givenUrl)
        {
            this.givenUrl = givenUrl;
        }

        internal Pending(string root, LogLines lines)
        {
            this.root = root;
            this.lines = lines;
            server = new ContentServerHost(lines.Write);
            starting = Task.Run(() => server.StartAsync(root));
        }

        /// <summary>Stops a start that will not be used (the program gives up before its first frame).</summary>
        public void Abandon()
        {
            if (settled)
            {
                return;
            }

            settled = true;
            if (server == null || starting == null)
            {
                return;
            }

            try
            {
                starting.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                // It did not start: nothing to stop.
            }

            server.Dispose();
        }

        /// <summary>Waits for the embedded server (if any) and sets the engine's addresses.</summary>
        public ContentServerHost? Finish(GameEngine engine)
        {
            settled = true;
            var config = engine.GetService<GameConfig>() ?? new GameConfig();
            engine.SetService(config);
            if (givenUrl != null)
            {
                config.ContentUrl = config.PromotionUrl = givenUrl;
                engine.Log.Info($"content from {givenUrl}");
                return null;
            }

            if (server == null || starting == null || lines == null)
            {
                engine.Log.Warning("no content folder found and no --content-url given: songs from 4 up cannot be downloaded");
                return null;
            }

            try
            {
                var url = starting.GetAwaiter().GetResult();
                config.ContentUrl = config.PromotionUrl = url;
                engine.Log.Info($"content server on {url} serving {root}");
                lines.SendTo(line => engine.Log.Info("content server: " + line));
                return server;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                engine.Log.Warning($"the content server did not start: {e.Message}");
                server.Dispose();
                return null;
            }
        }

        public void Dispose() => Abandon();
    }

    /// <summary>The server's lines, kept until there is a log to write them to.</summary>
    internal sealed class LogLines
    {
        private readonly List<string> early = [];
        private Action<string>? target;

        public void Write(string line)
        {
            lock (early)
            {
                if (target == null)
                {
                    early.Add(line);
                    return;
                }
            }

            target(line);
        }

        public void SendTo(Action<string> log)
        {
            lock (early)
            {
                foreach (var line in early)
                {
                    log(line);
                }

                early.Clear();
                target = log;
            }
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
