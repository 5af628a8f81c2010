/*
 * Each run of a pooled instance starts with Set, which stores the target, channel and raw value.
 * CaptureStart then reads the current vector and works out the end, and Apply writes a blend of
 * the two, so it depends on both having been captured. Channel decides in all three steps which
 * transform property is used, so a new channel needs handling in Read, CaptureStart and Apply
 * alike.
 */
using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// A fire-and-forget tween of one channel of a transform (one axis of its world or local position,
/// or its uniform scale), with no delegates: the kind the manager keeps in a pool for tweens
/// started every step or at every contact and never held by anyone.
/// </summary>
internal sealed class FireTween : Tween
{
    private Transform transform = null!;
    private Vector3 start;
    private Vector3 end;
    /// <summary>
    /// An absolute value, an offset when IsRelative is set, or a multiplier for ScaleFactor.
    /// </summary>
    private float endValue;

    internal FireTween(TweenManager manager)
        : base(manager, null, 0f)
    {
    }

    internal FireChannel Channel { get; private set; }

    internal Transform Transform => transform;

    /// <summary>The tween of the same channel started just before this one, and its generation then.</summary>
    internal FireTween? Previous { get; set; }

    /// <summary>
    /// A pooled instance can be reused while still referenced, so the reference alone does not
    /// identify one run.
    /// </summary>
    internal int PreviousGeneration { get; set; }

    internal void Set(Transform target, FireChannel channel, float value)
    {
        transform = target;
        Channel = channel;
        endValue = value;
        // Drops the link left from the instance's last use.
        Previous = null;
        Retarget(target);
    }

    protected override void CaptureStart()
    {
        start = Read();
        var offset = IsRelative ? start : Vector3.Zero;
        // ScaleFactor ignores the offset: a start of (1, 2, 1) with 0.5 ends at (0.5, 1, 0.5).
        // Position channels begin as a copy of start, and the switch below replaces their one
        // axis.
        end = Channel switch
        {
            FireChannel.Scale => new Vector3(endValue) + offset,
            FireChannel.ScaleFactor => start * endValue,
            _ => start,
        };
        switch (Channel)
        {
            case FireChannel.PositionX or FireChannel.LocalPositionX:
                // From (1, 2, 3), a value of 5 gives (5, 2, 3), or (6, 2, 3) when relative.
                end.X = endValue + offset.X;
                break;
            case FireChannel.PositionY or FireChannel.LocalPositionY:
                end.Y = endValue + offset.Y;
                break;
            case FireChannel.PositionZ or FireChannel.LocalPositionZ:
                end.Z = endValue + offset.Z;
                break;
        }
    }

    protected override void Apply(int loopIndex, float progress)
    {
        var e = Eased(progress);
        switch (Channel)
        {
            case FireChannel.Scale or FireChannel.ScaleFactor:
                // Writes all three axes, unlike the position cases, so other changes to the scale
                // meanwhile are overwritten.
                transform.LocalScale = start + ((end - start) * e);
                break;
            case FireChannel.PositionX:
                // The position is read afresh so that the other two axes keep what other tweens or
                // code gave them; writing the captured start back would undo that.
                transform.Position = transform.Position with { X = start.X + ((end.X - start.X) * e) };
                break;
            case FireChannel.PositionY:
                transform.Position = transform.Position with { Y = start.Y + ((end.Y - start.Y) * e) };
                break;
            case FireChannel.PositionZ:
                transform.Position = transform.Position with { Z = start.Z + ((end.Z - start.Z) * e) };
                break;
            case FireChannel.LocalPositionX:
                transform.LocalPosition = transform.LocalPosition with { X = start.X + ((end.X - start.X) * e) };
                break;
            case FireChannel.LocalPositionY:
                transform.LocalPosition = transform.LocalPosition with { Y = start.Y + ((end.Y - start.Y) * e) };
                break;
            // Reached by LocalPositionZ.
            default:
                transform.LocalPosition = transform.LocalPosition with { Z = start.Z + ((end.Z - start.Z) * e) };
                break;
        }
    }

    /// <summary>
    /// Must read the same property that Apply writes for the channel, or the tween would start with
    /// a jump.
    /// </summary>
    private Vector3 Read() => Channel switch
    {
        FireChannel.Scale or FireChannel.ScaleFactor => transform.LocalScale,
        FireChannel.PositionX or FireChannel.PositionY or FireChannel.PositionZ => transform.Position,
        _ => transform.LocalPosition,
    };
}
