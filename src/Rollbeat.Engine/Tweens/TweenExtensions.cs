/*
 * Starts tweens on a transform or component in one call. Each tween method wraps the property in a
 * getter and a setter, or hands over the target itself, and adds the new tween to the manager of
 * the target's engine, which gives it its start time. The tween is already playing when returned,
 * yet reads its start value only on its first update after any delay, so settings can still be
 * chained. The target passed along is what KillTweens later matches.
 */
using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>Tweens of transforms, colours, fills, volumes and texts, started on the engine of their object.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Manager(t).Add(new Vector3Tween(Manager(t), t, () => t.Position, v => t.Position = v, end, duration, Axis.All));

    public static Tween TweenPositionX(this Transform t, float x, float duration) => Axis1(t, Axis.X, x, duration, false);

    public static Tween TweenPositionY(this Transform t, float y, float duration) => Axis1(t, Axis.Y, y, duration, false);

    public static Tween TweenPositionZ(this Transform t, float z, float duration) => Axis1(t, Axis.Z, z, duration, false);

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Manager(t).Add(new Vector3Tween(Manager(t), t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration, Axis.All));

    public static Tween TweenLocalPositionX(this Transform t, float x, float duration) => Axis1(t, Axis.X, x, duration, true);

    public static Tween TweenLocalPositionY(this Transform t, float y, float duration) => Axis1(t, Axis.Y, y, duration, true);

    public static Tween TweenLocalPositionZ(this Transform t, float z, float duration) => Axis1(t, Axis.Z, z, duration, true);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Manager(t).Add(new Vector3Tween(Manager(t), t, () => t.LocalScale, v => t.LocalScale = v, end, duration, Axis.All));

    /// <summary>
    /// Same scale on the three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Manager(t).Add(new RotationTween(Manager(t), t, euler, duration, false, mode));

    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Manager(t).Add(new RotationTween(Manager(t), t, euler, duration, true, mode));

    /// <summary>
    /// The final false lets the whole colour move, where TweenAlpha passes true to keep to alpha. T
    /// must be a Component, to reach the engine, and a colour target, to be read and written.
    /// </summary>
    public static Tween TweenColor<T>(this T target, Color end, float duration)
        where T : Component, IColorTarget =>
        Manager(target).Add(new ColorTween(Manager(target), target, () => target.Color, c => target.Color = c, end, duration, false));

    /// <summary>Fades only the alpha of a colour; the other channels stay free.</summary>
    public static Tween TweenAlpha<T>(this T target, float alpha, float duration)
        where T : Component, IColorTarget =>
        Manager(target).Add(new ColorTween(Manager(target), target, () => target.Color, c => target.Color = c, target.Color with { A = alpha }, duration, true));

    /// <summary>
    /// The end value goes in as given, with no clamp here; the start is whatever the fill is when
    /// the tween begins.
    /// </summary>
    public static Tween TweenFill<T>(this T target, float fill, float duration)
        where T : Component, IFillTarget =>
        Manager(target).Add(new FloatTween(Manager(target), target, () => target.FillAmount, v => target.FillAmount = v, fill, duration));

    public static Tween TweenVolume<T>(this T target, float volume, float duration)
        where T : Component, IVolumeTarget =>
        Manager(target).Add(new FloatTween(Manager(target), target, () => target.Volume, v => target.Volume = v, volume, duration));

    /// <summary>Types a text in over the duration; with scrambling, characters not yet in place show as random digits.</summary>
    public static Tween TweenText<T>(this T target, string end, float duration, bool scrambleDigits = true)
        where T : Component, ITextTarget =>
        Manager(target).Add(new TextTween(Manager(target), target, end, duration, scrambleDigits));

    /// <summary>Kills the tweens of this transform; with completing they jump to their ends.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Manager(t).Kill(t, complete);

    /// <summary>
    /// Matches tweens whose target is this very component, not those of others on the same object,
    /// and skips tweens inside a sequence. The count returned includes paused tweens and finished
    /// ones kept for a restart.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => Manager(c).Kill(c, complete);

    private static Tween Axis1(Transform t, Axis axis, float value, float duration, bool local)
    {
        // The value fills the three components so one vector serves whichever axis is chosen: 3
        // gives (3, 3, 3), and the axis passed below tells the tween which one to use.
        var end = new Vector3(value);
        var m = Manager(t);
        // Getter and setter must share a space: reading local and writing world would make an
        // object under a moved parent jump.
        return local
            ? m.Add(new Vector3Tween(m, t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration, axis))
            : m.Add(new Vector3Tween(m, t, () => t.Position, v => t.Position = v, end, duration, axis));
    }

    /// <summary>
    /// The engine is reached through the owning object, so the transform must already belong to
    /// one.
    /// </summary>
    private static TweenManager Manager(Transform t) => t.GameObject.Engine.Tweens;

    private static TweenManager Manager(Component c) => c.Engine.Tweens;
}
