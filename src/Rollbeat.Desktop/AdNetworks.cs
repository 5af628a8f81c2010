using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;

namespace Rollbeat.Desktop;

/// <summary>Rewarded videos for the program: the house ad network over the content server, in the mode --ads names.</summary>
public static class AdNetworks
{
    public static HouseAdNetwork Install(GameEngine engine, DesktopOptions options)
    {
        var config = engine.GetService<GameConfig>() ?? new GameConfig();
        engine.SetService(config);
        config.AdsCode = options.Ads == "instant";
        config.AdsIDTest = options.Ads == "test";
        var network = new HouseAdNetwork(engine, new HouseAdSettings
        {
            ServerUrl = new Uri(GameConfig.WithSlash(config.ContentUrl)),
            CountdownSeconds = options.AdSeconds,
            Client = engine.GetService<WebRequestClient>(),
        });
        engine.SetService<IAdNetwork>(network);
        return network;
    }
}
