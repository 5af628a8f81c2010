namespace Rollbeat.Game.Core;

/// <summary>
/// The game's configuration values: server addresses, link targets and the ad network's account
/// values. The program fills them from its command line (or its embedded content server); the
/// managers read them when constructed.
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

    public const string DefaultAdUnitRewarded = "rollbeat/rewarded/main";

    public const string DefaultAdUnitRewardedTest = "rollbeat/rewarded/test";

    public const string DefaultAdTestDeviceRequest = "6F1C2D9A4B7E8F031A5C6D7E8F9A0B1C";

    public const string DefaultAdTestDeviceConfiguration = "A3D5F7091B2C4E6F8091A2B3C4D5E6F7";

    public const string DefaultAdKeyword = "music";

    /// <summary>The production rewarded ad unit of the game's ad network account.</summary>
    public string AdUnitRewarded { get; set; } = DefaultAdUnitRewarded;

    /// <summary>The ad network's test rewarded unit, used when the broker's test switch is on.</summary>
    public string AdUnitRewardedTest { get; set; } = DefaultAdUnitRewardedTest;

    /// <summary>The test device every ad request names (32 hexadecimal digits).</summary>
    public string AdTestDeviceRequest { get; set; } = DefaultAdTestDeviceRequest;

    /// <summary>The test device of the request configuration, another than the request's.</summary>
    public string AdTestDeviceConfiguration { get; set; } = DefaultAdTestDeviceConfiguration;

    /// <summary>The keyword every ad request carries.</summary>
    public string AdKeyword { get; set; } = DefaultAdKeyword;

    /// <summary>The broker's developer switch: every video button grants its reward at once, with no video.</summary>
    public bool AdsCode { get; set; }

    /// <summary>The broker's developer switch: videos come from the test unit.</summary>
    public bool AdsIDTest { get; set; }

    public static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
