/*
 * Captures the getter's colour as the start, then writes a colour between it and the end through
 * the setter at each eased progress.
 */
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>A colour, or only its alpha, driven through a getter and a setter.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> getter;
    private readonly Action<Color> setter;
    private readonly Color end;
    private readonly bool alphaOnly;
    private Color start;

    internal ColorTween(TweenManager manager, object? target, Func<Color> getter, Action<Color> setter, Color end, float duration, bool alphaOnly)
        : base(manager, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.alphaOnly = alphaOnly;
    }

    protected override void CaptureStart() => start = getter();

    protected override void Apply(int loopIndex, float progress)
    {
        var k = Eased(progress);
        if (alphaOnly)
        {
            // Rereads the colour at each step, so other channels may change during a fade; only
            // alpha follows the captured start. From alpha 1 to 0, k 0.25 sets 0.75.
            var current = getter();
            setter(current with { A = start.A + ((end.A - start.A) * k) });
        }
        else
        {
            setter(Color.Lerp(start, end, k));
        }
    }
}
