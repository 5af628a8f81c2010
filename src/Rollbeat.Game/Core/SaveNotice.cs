using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// Tells the player, once each time it starts, that progress cannot be saved (a full or read-only
/// disk): a banner slides down from the top over every screen, stays a few seconds and slides away.
/// The progress itself is kept in memory and saved by the progress store once the disk allows.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float ShownY = -130f;
    public const float HiddenY = 260f;
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 5f;

    public static SaveNotice instance => Managers.Require<SaveNotice>();

    /// <summary>The banner (set in the scene); its local Y moves between hidden and shown.</summary>
    public GameObject? BANNER;

    private bool told;

    /// <summary>Times the banner was put up in this run.</summary>
    public int TimesShown { get; private set; }

    /// <summary>True from the moment the banner starts in until it has left again.</summary>
    public bool IsShowing { get; private set; }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Update()
    {
        var data = DATAMANAGER.instance;
        if (data.CanSaveProgress)
        {
            // Saving works (again): a later failure is a new one and is told again.
            told = false;
            return;
        }

        if (!told)
        {
            told = true;
            Show();
        }
    }

    private void Show()
    {
        if (BANNER == null)
        {
            return;
        }

        TimesShown++;
        IsShowing = true;
        Log.Warning("progress cannot be saved: the player is told");
        new BannerSlide(ShownY, HiddenY, SlideSeconds, HoldSeconds).Play(Engine, BANNER, fromHidden: true, () => IsShowing = false);
    }
}
