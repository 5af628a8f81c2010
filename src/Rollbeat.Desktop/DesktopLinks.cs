using Rollbeat.Engine.Platform;

namespace Rollbeat.Desktop;

/// <summary>
/// Where the game's store links go on a desktop, which has no store application: RATE US opens
/// the game's own page, MORE GAMES and the promotion's GET the promoted game's page; a game the
/// promotion server names and this list does not goes to the web store's page for it.
/// </summary>
public static class DesktopLinks
{
    public static AppSystemSettings Settings { get; } = new()
    {
        StorePages = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["io.rollbeat.game"] = "https://rollbeat.io/",
            ["io.rollbeat.quorl"] = "https://rollbeat.io/games/quorl/",
            ["io.rollbeat.zantivo"] = "https://rollbeat.io/games/zantivo/",
        },
    };
}
