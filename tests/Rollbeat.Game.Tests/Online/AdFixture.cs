using Rollbeat.ContentServer;
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The game with an ad network installed before it boots: the house network over a real content
/// server on 127.0.0.1 (the repository's content/), or a scripted network a test drives. Every
/// write to the saved progress is checked to come from the test's own (the main) thread.
/// </summary>
public sealed class AdFixture : IDisposable
{
    private readonly string? dataDir;

    private AdFixture(GameFixture game, IAdNetwork network, ContentServerHost? server, WebRequestClient? client, string? dataDir)
    {
        Game = game;
        Network = network;
        Server = server;
        Client = client;
        this.dataDir = dataDir;
        Store = new ThreadCheckingStore(game.Store);
        game.Engine.SetService<IKeyValueStore>(Store);
        game.Host.BeforeFrame = _ => Store.FrameBegins();
        game.Engine.SetService(network);
    }

    public GameFixture Game { get; }

    public IAdNetwork Network { get; }

    public ContentServerHost? Server { get; }

    public WebRequestClient? Client { get; }

    public ThreadCheckingStore Store { get; }

    public GameEngine Engine => Game.Engine;

    public static ADSMANAGER Broker => ADSMANAGER.instance;

    public HouseAdNetwork House => (HouseAdNetwork)Network;

    public ScriptedAdNetwork Scripted => (ScriptedAdNetwork)Network;

    /// <summary>The house network over a real content server; videos last <paramref name="countdown"/> seconds.</summary>
    public static async Task<AdFixture> HouseAsync(double countdown = 1, Action<GameConfig>? configure = null, double frameTime = 1.0 / 60.0, string? serverUrl = null)
    {
        var server = new ContentServerHost();
        var url = await server.StartAsync(DownloadFixture.ContentRoot, 0, TestContext.Current.CancellationToken);
        var game = GameFixture.Shipped(frameTime: frameTime);
        var client = new WebRequestClient(new WebRequestSettings { StallTimeout = TimeSpan.FromSeconds(1), ConnectTimeout = TimeSpan.FromSeconds(2) });
        var dataDir = Directory.CreateTempSubdirectory("rollbeat-ads-").FullName;
        var config = new GameConfig { ContentUrl = url };
        configure?.Invoke(config);
        game.Engine.SetService(config);
        game.Engine.SetService(client);
        game.Engine.SetService(new AppSystem(new DataFolder(dataDir)));
        var network = new HouseAdNetwork(game.Engine, new HouseAdSettings { ServerUrl = new Uri(serverUrl ?? url), CountdownSeconds = countdown, Client = client });
        return new AdFixture(game, network, server, client, dataDir);
    }

    /// <summary>A scripted network: loads answer at once on a worker thread unless the test says otherwise.</summary>
    public static AdFixture WithScripted(Action<ScriptedAdNetwork>? setUp = null, Action<GameConfig>? configure = null, double frameTime = 1.0 / 60.0) =>
        WithNetwork(engine =>
        {
            var network = new ScriptedAdNetwork(engine);
            setUp?.Invoke(network);
            return network;
        }, configure, frameTime);

    public static AdFixture WithNetwork(Func<GameEngine, IAdNetwork> make, Action<GameConfig>? configure = null, double frameTime = 1.0 / 60.0)
    {
        var game = GameFixture.Shipped(frameTime: frameTime);
        var config = new GameConfig();
        configure?.Invoke(config);
        game.Engine.SetService(config);
        return new AdFixture(game, make(game.Engine), null, null, null);
    }

    /// <summary>Steps frames while work on other threads (loads, callbacks) gets real time to happen.</summary>
    public async Task StepUntilAsync(Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException($"{what} not reached (frame {Engine.Time.FrameCount})");
            }

            Game.Host.Step();
            await Task.Delay(1, TestContext.Current.CancellationToken);
        }
    }

    /// <summary>Waits, without stepping, for something another thread does.</summary>
    public static async Task WaitForAsync(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException($"{what} did not happen");
            }

            await Task.Delay(1, TestContext.Current.CancellationToken);
        }
    }

    public Task UntilLoadedAsync() => StepUntilAsync(() => Broker.rewardedAd?.IsLoaded() == true, "a video loaded");

    /// <summary>A press and release on a widget, where a player's finger would land.</summary>
    public void Tap(string path) => Tap(Engine.Scene.Find(path) ?? throw new InvalidOperationException("no widget " + path));

    public void Tap(GameObject button)
    {
        var widget = button.GetComponent<Widget>() ?? throw new InvalidOperationException(button.Name + " is no widget");
        Game.Host.Tap(Canvas.MappingOf(Engine).ToScreen(widget.ScreenRect.Center));
    }

    /// <summary>The video's close button.</summary>
    public void TapClose() => Game.Host.Tap(Canvas.MappingOf(Engine).ToScreen(RewardedAdOverlay.CloseHitArea.Center));

    public RewardedAdOverlay Overlay => Engine.Overlay as RewardedAdOverlay ?? throw new InvalidOperationException("no video is up");

    /// <summary>Steps through the close's fade until the game has its frame back.</summary>
    public void StepUntilGameResumes() => Game.Host.StepUntil(() => Engine.Overlay == null, 120, "the video closed");

    public void Dispose()
    {
        Game.Dispose();
        Client?.Dispose();
        Server?.Dispose();
        if (dataDir != null)
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
