using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menu;

/// <summary>The external links (store page, promoted game, privacy policy) and the two connection-failure panels.</summary>
public sealed class GAMEMANAGER : Component
{
    public static GAMEMANAGER instance => Managers.Require<GAMEMANAGER>();

    public string urlRate = "market://details?id=io.rollbeat.game";
    public string urlAdsMyGame = "market://details?id=io.rollbeat.quorl";
    public string urlPolicy = "https://rollbeat.io/privacy";
    public GameObject? CONNECTFAIL_MENU;
    public GameObject? CONNECTFAIL_PLAY;

    // Links handed to the opener whose outcome is not in yet.
    private readonly List<LinkOpening> pendingLinks = [];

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

    /// <summary>
    /// Opens a link through the system opener, which takes only allowed schemes and checked store
    /// identifiers (a store link becomes its web page); one that cannot open puts up a short notice,
    /// at once or when the opener reports back.
    /// </summary>
    public void OpenLink(string url)
    {
        var system = Engine.GetService<AppSystem>();
        var opening = system?.OpenLink(url) ?? LinkOpening.Failed(null);
        if (opening.State == LinkState.Opening)
        {
            pendingLinks.Add(opening);
            return;
        }

        Told(opening, url);
    }

    protected override void Update()
    {
        for (var i = pendingLinks.Count - 1; i >= 0; i--)
        {
            var o = pendingLinks[i];
            if (o.State != LinkState.Opening)
            {
                pendingLinks.RemoveAt(i);
                Told(o, o.Address ?? string.Empty);
            }
        }
    }

    private void Told(LinkOpening opening, string url)
    {
        if (opening.State == LinkState.Failed)
        {
            Log.Info($"link not opened: {url}");
            LinkNotice.instance.Show(opening.Address);
        }
    }

    private void Open(string url)
    {
        AUDIOMANAGER.ins.ClipClick();
        OpenLink(url);
    }
}
