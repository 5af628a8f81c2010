/*
 * CaptureStart reads the current angles and reduces the relative flag and the rotate mode to one
 * signed turn per axis, delta. Apply needs only start and delta, and writes to the same space,
 * local or world, that the start was read from.
 */
using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// A rotation in Euler angles, world or local. In <see cref="RotateMode.Fast"/> each angle takes the
/// shortest way; incremental loops keep turning by the same amount each loop.
/// </summary>
public sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 endSetting;
    private readonly bool local;
    private readonly RotateMode mode;
    private Vector3 start;
    private Vector3 delta;

    internal RotationTween(TweenManager manager, Transform transform, Vector3 end, float duration, bool local, RotateMode mode)
        : base(manager, transform, duration)
    {
        this.transform = transform;
        endSetting = end;
        this.local = local;
        this.mode = mode;
    }

    protected override void CaptureStart()
    {
        start = local ? transform.LocalEulerAngles : transform.EulerAngles;
        if (IsRelative)
        {
            // A relative setting is itself the turn, so the mode has no effect here.
            delta = endSetting;
        }
        else if (mode == RotateMode.Fast)
        {
            // From 350 to 10 this turns by 20, where the plain difference below gives -340.
            delta = new Vector3(
                EulerMath.DeltaAngle(start.X, endSetting.X),
                EulerMath.DeltaAngle(start.Y, endSetting.Y),
                EulerMath.DeltaAngle(start.Z, endSetting.Z));
        }
        else
        {
            delta = endSetting - start;
        }
    }

    protected override void Apply(int loopIndex, float progress)
    {
        // With delta 90, loop 2 at eased 0.5 gives start + 225; the sum is not wrapped here.
        var offset = LoopType == LoopType.Incremental ? loopIndex : 0;
        var angles = start + (delta * (offset + Eased(progress)));
        if (local)
        {
            transform.LocalEulerAngles = angles;
        }
        else
        {
            transform.EulerAngles = angles;
        }
    }
}
