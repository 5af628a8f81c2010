/*
 * Opens three external links and shows or hides two connection-failure panels. The link buttons
 * share Open, which clicks, asks the platform to open the address and logs a refusal. Awake
 * registers the component with Managers, which is where the instance property looks it up, and
 * then takes the addresses from the configuration.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menus;

/// <summary>The external links (store page, promoted game, privacy policy) and the two connection-failure panels.</summary>
public sealed class GAMEMANAGER : Component
{
    public static GAMEMANAGER instance => Managers.Require<GAMEMANAGER>();

    /// <summary>
    /// These three addresses stand only when no GameConfig service is registered; otherwise Awake
    /// replaces all of them together.
    /// </summary>
    public string urlRate = "market://details?id=io.rollbeat.game";
    public string urlAdsMyGame = "market://details?id=io.rollbeat.quorl";
    public string urlPolicy = "https://rollbeat.io/privacy";
    public GameObject? CONNECTFAIL_MENU;
    public GameObject? CONNECTFAIL_PLAY;

    public void RateUs() => Open(urlRate);

    public void AdsMyGame() => Open(urlAdsMyGame);

    public void Policy() => Open(urlPolicy);

    public void ShowConnectFail_Menu() => CONNECTFAIL_MENU?.SetActive(true);

    public void ShowConnectFail_Play() => CONNECTFAIL_PLAY?.SetActive(true);

    public void HideConnectFail_Menu()
    {
        AUDIOMANAGER.ins.ClipClick();
        CONNECTFAIL_MENU?.SetActive(false);
    }

    public void HideConnectFail_Play()
    {
        AUDIOMANAGER.ins.ClipClick();
        CONNECTFAIL_PLAY?.SetActive(false);
    }

    protected override void Awake()
    {
        Managers.Register(this);

        var config = Engine.GetService<GameConfig>();
        if (config != null)
        {
            urlRate = config.RateUrl;
            urlAdsMyGame = config.AdsMyGameUrl;
            urlPolicy = config.PolicyUrl;
        }
    }

    private void Open(string url)
    {
        AUDIOMANAGER.ins.ClipClick();

        // The system opener takes only allowed schemes and checked store identifiers; a link it
        // cannot open does nothing further.
        var system = Engine.GetService<AppSystem>();
        // A missing AppSystem counts the same as a refused link: both end in the log line, and the
        // player sees no message from here.
        if (system == null || !system.OpenUrl(url))
        {
            Log.Info($"link not opened: {url}");
        }
    }
}
