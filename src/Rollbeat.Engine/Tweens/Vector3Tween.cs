/*
 * Moves a vector from a start read through the getter to an end worked out at that same moment,
 * writing each step through the setter; CaptureStart has to run before Apply, which relies on both
 * values.
 */
using System.Numerics;

namespace Rollbeat.Engine.Tweens;

/// <summary>A vector (position, scale) driven through a getter and a setter, on all or some axes.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 endSetting;
    private readonly Axis axes;
    private Vector3 start;
    private Vector3 end;

    internal Vector3Tween(TweenManager manager, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Axis axes)
        : base(manager, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endSetting = end;
        this.axes = axes;
    }

    protected override void CaptureStart()
    {
        start = getter();
        // A relative tween takes the setting as a distance: start 5 with setting 2 ends at 7.
        end = IsRelative ? start + endSetting : endSetting;
    }

    protected override void Apply(int loopIndex, float progress)
    {
        // Incremental loops shift by whole start-to-end distances: from 0 to 10, loop index 2 at
        // eased 0.5 gives k 2.5, so 25.
        var offset = LoopType == LoopType.Incremental ? loopIndex : 0;
        var k = offset + Eased(progress);
        var value = start + ((end - start) * k);
        if (axes != Axis.All)
        {
            // Single axes leave the others to whatever else moves the object.
            var current = getter();
            value = new Vector3(
                (axes & Axis.X) != 0 ? value.X : current.X,
                (axes & Axis.Y) != 0 ? value.Y : current.Y,
                (axes & Axis.Z) != 0 ? value.Z : current.Z);
        }

        setter(value);
    }
}
