/*
 * Reads the start through the getter in CaptureStart, where a relative setting becomes an absolute
 * end, and Apply then writes interpolated values through the setter.
 */
namespace Rollbeat.Engine.Tweens;

/// <summary>A float driven through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly float endSetting;
    private float start;
    private float end;

    internal FloatTween(TweenManager manager, object? target, Func<float> getter, Action<float> setter, float end, float duration)
        : base(manager, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endSetting = end;
    }

    protected override void CaptureStart()
    {
        start = getter();
        end = IsRelative ? start + endSetting : endSetting;
    }

    protected override void Apply(int loopIndex, float progress)
    {
        // Incremental loops shift by whole spans: from 2 to 5, loop 2 at eased 0.5 gives 2 + 3 *
        // 2.5 = 9.5.
        var offset = LoopType == LoopType.Incremental ? loopIndex : 0;
        setter(start + ((end - start) * (offset + Eased(progress))));
    }
}
