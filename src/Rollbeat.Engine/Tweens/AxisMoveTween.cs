using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// A move of one axis of a transform's position, world or local, with no delegates: the kind the
/// manager keeps in a pool for tweens started every step and never held by anyone.
/// </summary>
internal sealed class AxisMoveTween : Tween
{
    private Transform transform = null!;
    private Axis axis;
    private bool local;
    private float end;
    private float start;

    internal AxisMoveTween(TweenManager manager)
        : base(manager, null, 0f)
    {
    }

    internal void Set(Transform target, Axis moveAxis, bool localSpace, float endValue)
    {
        transform = target;
        axis = moveAxis;
        local = localSpace;
        end = endValue;
        RetargetTo(target);
    }

    protected override void CaptureStart()
    {
        var p = local ? transform.LocalPosition : transform.Position;
        start = axis switch
        {
            Axis.X => p.X,
            Axis.Y => p.Y,
            _ => p.Z,
        };
    }

    protected override void Apply(int loopIndex, float progress)
    {
        var v = start + ((end - start) * Eased(progress));
        var p = local ? transform.LocalPosition : transform.Position;
        p = axis switch
        {
            Axis.X => p with { X = v },
            Axis.Y => p with { Y = v },
            _ => p with { Z = v },
        };
        if (local)
        {
            transform.LocalPosition = p;
        }
        else
        {
            transform.Position = p;
        }
    }
}
