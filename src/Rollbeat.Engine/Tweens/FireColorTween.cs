using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>A fire-and-forget fade of a colour target, with no delegates but its completion: pooled by the manager.</summary>
internal sealed class FireColorTween : Tween
{
    private IColorTarget target = null!;
    private Color start;
    private Color end;

    internal FireColorTween(TweenManager manager)
        : base(manager, null, 0f)
    {
    }

    internal void Set(IColorTarget colorTarget, Color endColor)
    {
        target = colorTarget;
        end = endColor;
        Retarget(colorTarget);
    }

    protected override void CaptureStart() => start = target.Color;

    protected override void Apply(int loopIndex, float progress) => target.Color = Color.Lerp(start, end, Eased(progress));
}
