using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Game.Core;

/// <summary>
/// A notice banner's one motion: in from <paramref name="HiddenY"/> to <paramref name="ShownY"/>,
/// held, and out again, where it is switched off.
/// </summary>
public readonly record struct BannerSlide(float ShownY, float HiddenY, float SlideSeconds, float HoldSeconds)
{
    /// <summary>
    /// Slides the banner in and out; a slide already running is replaced from where the banner
    /// stands. <paramref name="fromHidden"/> starts it out of sight whatever it showed.
    /// </summary>
    public void Play(GameEngine engine, GameObject banner, bool fromHidden, Action hidden)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(banner);
        var at = banner.Transform;
        at.KillTweens();
        if (fromHidden || !banner.ActiveSelf)
        {
            banner.SetActive(true);
            at.LocalPosition = at.LocalPosition with { Y = HiddenY };
        }

        var slide = engine.Tweens.Sequence(at);
        slide.Append(at.TweenLocalPositionY(ShownY, SlideSeconds).SetEase(Ease.OutBack));
        slide.AppendInterval(HoldSeconds);
        slide.Append(at.TweenLocalPositionY(HiddenY, SlideSeconds).SetEase(Ease.InQuad));
        slide.OnComplete(() =>
        {
            banner.SetActive(false);
            hidden();
        });
    }
}
