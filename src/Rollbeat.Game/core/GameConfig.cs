namespace Rollbeat.Game.Core;

/// <summary>
/// The game's configuration values: server addresses and link targets. The program fills them from
/// its command line (or its embedded content server); the managers read them when constructed.
/// </summary>
public sealed class GameConfig
{
    /// <summary>Base URL of the content server, ending in "/": song and theme packs live right below it.</summary>
    public string ContentUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>Base URL of the promotion server, ending in "/"; the promotion files are under "adsnewgame/quorl/".</summary>
    public string PromotionUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>The store identifier the promotion panels link to until a promotion arrives.</summary>
    public string PromotionPackage { get; set; } = "io.rollbeat.zantivo";

    /// <summary>This game's store page.</summary>
    public string RateUrl { get; set; } = "market://details?id=io.rollbeat.game";

    /// <summary>The promoted game's store page.</summary>
    public string AdsMyGameUrl { get; set; } = "market://details?id=io.rollbeat.quorl";

    public string PolicyUrl { get; set; } = "https://rollbeat.io/privacy";

    public static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
