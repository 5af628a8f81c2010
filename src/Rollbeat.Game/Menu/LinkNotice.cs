using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Menu;

/// <summary>
/// Tells the player that a link could not be opened (nothing on this desktop took it), with the
/// address so it can be typed into a browser: a banner slides up from the bottom, stays a few
/// seconds and slides away. A second failure while it shows only changes the address.
/// </summary>
public sealed class LinkNotice : Component
{
    public const float ShownY = 150f;
    public const float HiddenY = -260f;
    public const float SlideSeconds = 0.3f;
    public const float HoldSeconds = 4f;

    public static LinkNotice instance => Managers.Require<LinkNotice>();

    public GameObject? BANNER;
    public Label? txtAddress;

    /// <summary>Times the notice was put up in this run.</summary>
    public int TimesShown { get; private set; }

    public bool IsShowing { get; private set; }

    public void Show(string? address)
    {
        LabelText.Set(txtAddress, string.IsNullOrEmpty(address) ? "The link is not one the game may open." : address);
        TimesShown++;
        if (BANNER == null)
        {
            return;
        }

        IsShowing = true;
        new BannerSlide(ShownY, HiddenY, SlideSeconds, HoldSeconds).Play(Engine, BANNER, fromHidden: false, () => IsShowing = false);
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }
}
