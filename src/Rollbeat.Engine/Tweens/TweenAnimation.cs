/*
 * Builds one tween from a component's settings and keeps it for replay. Start, Play and Restart
 * lead to Build, which makes the tween for the kind, registers it with the engine's tween manager
 * and chains the settings onto it. With auto-kill off a finished tween stays, so Restart can
 * rewind it, and a new one is built only when there is none or the old one was killed. Settings
 * are read at build time; later changes do not reach a tween already built.
 */
using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// A tween prepared in a scene: its kind, values and timing are settings; game code restarts it
/// by its id. The tween is kept after it finishes so it can be restarted any number of times.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? tween;
    /// <summary>
    /// Local position at the first build, where the local From moves end. It is taken once, so a
    /// rebuild after a kill in mid-move still ends at the same place.
    /// </summary>
    private Vector3 basePosition;
    private bool baseTaken;

    public string Id { get; set; } = string.Empty;

    public TweenAnimationKind Kind { get; set; }

    /// <summary>End position, scale or Euler angles (single-axis kinds read X).</summary>
    public Vector3 EndValue { get; set; }

    /// <summary>End alpha or fill.</summary>
    public float EndFloat { get; set; }

    public Color EndColor { get; set; } = Color.White;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.Unset;

    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public bool IsRelative { get; set; }

    /// <summary>The end value is where it comes from: it plays from there to the current value.</summary>
    public bool IsFrom { get; set; }

    public bool AutoPlay { get; set; } = true;

    public Tween? Tween => tween;

    /// <summary>
    /// Raised by the tween's completion callback, so it fires again after each restart that reaches
    /// the end.
    /// </summary>
    public event Action? Completed;

    /// <summary>Restarts the tween if its id matches; returns whether it did.</summary>
    public bool RestartById(string id)
    {
        if (Id != id)
        {
            return false;
        }

        Restart();
        return true;
    }

    public void Restart()
    {
        // Tween.Restart does nothing on a killed tween, so that one is replaced by a fresh build.
        if (tween == null || tween.State == TweenState.Killed)
        {
            tween = Build();
        }
        else
        {
            tween.Restart();
        }
    }

    public void Pause() => tween?.Pause();

    /// <summary>
    /// Builds the first tween or resumes a paused one. A finished or killed tween stays as it is,
    /// since Tween.Play acts only on the paused state.
    /// </summary>
    public void Play()
    {
        if (tween == null)
        {
            tween = Build();
        }
        else
        {
            tween.Play();
        }
    }

    protected override void Start()
    {
        // Game code may have called Restart or Play before this; the null check avoids a second
        // tween beside that one.
        if (AutoPlay && tween == null)
        {
            tween = Build();
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // The source's tween drives the source's transform, so a clone drops it and builds its
        // own, from its own base position.
        tween = null;
        baseTaken = false;
    }

    private Tween Build()
    {
        var t = Transform;
        if (!baseTaken)
        {
            basePosition = t.LocalPosition;
            baseTaken = true;
        }

        Tween made;
        switch (Kind)
        {
            case TweenAnimationKind.Move: made = From(() => t.TweenPosition(EndValue, Duration)); break;
            case TweenAnimationKind.LocalMove: made = From(() => t.TweenLocalPosition(EndValue, Duration)); break;
            case TweenAnimationKind.LocalMoveX: made = From(() => t.TweenLocalPositionX(EndValue.X, Duration)); break;
            case TweenAnimationKind.LocalMoveY: made = From(() => t.TweenLocalPositionY(EndValue.X, Duration)); break;
            case TweenAnimationKind.LocalMoveZ: made = From(() => t.TweenLocalPositionZ(EndValue.X, Duration)); break;
            case TweenAnimationKind.Scale: made = From(() => t.TweenScale(EndValue, Duration)); break;
            case TweenAnimationKind.Rotate: made = t.TweenRotation(EndValue, Duration); break;
            case TweenAnimationKind.LocalRotate: made = t.TweenLocalRotation(EndValue, Duration); break;
            case TweenAnimationKind.Fade:
                {
                    var target = GameObject.GetComponent<IColorTarget>() ?? throw new InvalidOperationException($"'{Name}' has nothing to fade");
                    // Read before the alpha is overwritten below. With IsFrom, a current alpha of
                    // 1 and an EndFloat of 0, end is 1, the alpha drops to 0 and the fade runs
                    // from 0 up to 1.
                    var end = IsFrom ? target.Color.A : EndFloat;
                    if (IsFrom)
                    {
                        target.Color = target.Color with { A = EndFloat };
                    }

                    made = Engine.Tweens.Add(new ColorTween(Engine.Tweens, target, () => target.Color, c => target.Color = c, target.Color with { A = end }, Duration, true));
                    break;
                }

            case TweenAnimationKind.Color:
                {
                    var target = GameObject.GetComponent<IColorTarget>() ?? throw new InvalidOperationException($"'{Name}' has no colour");
                    made = Engine.Tweens.To(() => target.Color, c => target.Color = c, EndColor, Duration, target);
                    break;
                }

            case TweenAnimationKind.Fill:
                {
                    var target = GameObject.GetComponent<IFillTarget>() ?? throw new InvalidOperationException($"'{Name}' has no fill");
                    made = Engine.Tweens.To(() => target.FillAmount, v => target.FillAmount = v, EndFloat, Duration, target);
                    break;
                }

            default:
                throw new InvalidOperationException($"unknown tween kind {Kind}");
        }

        // The tween is already with the manager, so SetDelay shifts its start time. Relative is
        // dropped for IsFrom because the end is then an absolute value, not an offset.
        made.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetRelative(IsRelative && !IsFrom).SetAutoKill(false).SetId(Id);
        made.OnComplete(() => Completed?.Invoke());
        return made;
    }

    /// <summary>
    /// Takes a factory, not a tween, because making one also registers it with the manager; with
    /// IsFrom that tween must not exist beside the one made here.
    /// </summary>
    private Tween From(Func<Tween> make)
    {
        if (!IsFrom)
        {
            return make();
        }

        // Play from the given value back to where the object stands in the scene.
        var m = Engine.Tweens;
        Func<Vector3> get = Kind switch
        {
            TweenAnimationKind.Move => () => Transform.Position,
            TweenAnimationKind.Scale => () => Transform.LocalScale,
            _ => () => Transform.LocalPosition,
        };
        Action<Vector3> apply = Kind switch
        {
            TweenAnimationKind.Move => v => Transform.Position = v,
            TweenAnimationKind.Scale => v => Transform.LocalScale = v,
            _ => v => Transform.LocalPosition = v,
        };
        var axis = Kind switch
        {
            TweenAnimationKind.LocalMoveX => Axis.X,
            TweenAnimationKind.LocalMoveY => Axis.Y,
            TweenAnimationKind.LocalMoveZ => Axis.Z,
            _ => Axis.All,
        };
        var target = Kind is TweenAnimationKind.Move or TweenAnimationKind.Scale ? get() : basePosition;
        // Single-axis kinds read EndValue.X whatever the axis. LocalMoveY with a base of (2, 5, 0)
        // and an EndValue.X of 9 starts at (2, 9, 0) and ends at (2, 5, 0).
        var from = axis switch
        {
            Axis.X => target with { X = EndValue.X },
            Axis.Y => target with { Y = EndValue.X },
            Axis.Z => target with { Z = EndValue.X },
            _ => EndValue,
        };
        // Written at once because the tween reads its start from the transform only after its
        // delay; the object waits at the From value until then.
        apply(from);
        return m.Add(new Vector3Tween(m, Transform, get, apply, target, Duration, axis));
    }
}
