using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame, after the timed calls. Tweens made during the pass start
/// taking part after it. Finished tweens leave unless they were told to stay (no auto-kill).
/// </summary>
public sealed class TweenManager
{
    private static readonly Action<Tween> KillCompleting = static t => t.Kill(true);
    private static readonly Action<Tween> KillWhereItStands = static t => t.Kill(false);
    private static readonly Action<Tween> PauseOne = static t => t.Pause();
    private static readonly Action<Tween> PlayOne = static t => t.Play();
    private readonly GameEngine engine;
    private readonly List<Tween> active = new(256);
    private readonly List<Tween> added = new(64);
    private readonly Stack<FireTween> firePool = new();
    private readonly Stack<FireColorTween> colorPool = new();
    private readonly Dictionary<ChannelKey, FireTween> newestFire = new(64);
    private bool updating;
    private bool anyEnded;

    internal TweenManager(GameEngine engine)
    {
        this.engine = engine;

        // A few of each ready before the first one is wanted: the first pop of a run, the first
        // backdrop fade, allocate nothing either.
        for (var i = 0; i < 64; i++)
        {
            firePool.Push(new FireTween(this));
        }

        for (var i = 0; i < 8; i++)
        {
            colorPool.Push(new FireColorTween(this));
        }
    }

    /// <summary>The ease of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens taking part now (playing, paused, or finished and kept).</summary>
    public int Count => active.Count + added.Count;

    internal double Now => engine.Time.Now;

    internal double UnpausedNow => engine.Time.UnpausedNow;

    internal GameRandom Random => engine.Random;

    /// <summary>A tween of any float through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new FloatTween(this, target, getter, setter, end, duration));

    public Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration, object? target = null) =>
        Add(new Vector3Tween(this, target, getter, setter, end, duration, Axis.All));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Add(new ColorTween(this, target, getter, setter, end, duration, false));

    /// <summary>
    /// Starts a move of one axis of a transform with no handle: fire and forget. Such tweens are
    /// recycled when they end, so starting one every step allocates nothing once the pool is warm.
    /// A new one on the same axis of the same transform (both world or both local) takes over from
    /// the one before it as soon as it has taken its start from it, when it runs at least as long: the
    /// older one could only write what the newer overwrites, so it leaves at once, without any
    /// search of the live tweens. They take part in kills and pauses of their transform like any
    /// other; a superseded one does not come back on a restart.
    /// </summary>
    public void FireAxisMove(Transform transform, Axis axis, float end, float duration, bool local = false, Ease ease = Ease.Unset, float delay = 0f, bool relative = false)
    {
        var channel = axis switch
        {
            Axis.X => local ? FireChannel.LocalPositionX : FireChannel.PositionX,
            Axis.Y => local ? FireChannel.LocalPositionY : FireChannel.PositionY,
            Axis.Z => local ? FireChannel.LocalPositionZ : FireChannel.PositionZ,
            _ => throw new ArgumentException("one axis at a time", nameof(axis)),
        };
        Fire(transform, channel, end, duration, ease, delay, relative);
    }

    /// <summary>Starts a tween of a transform's uniform scale with no handle, pooled and superseded as <see cref="FireAxisMove"/>.</summary>
    public void FireScale(Transform transform, float end, float duration, Ease ease = Ease.Unset) =>
        Fire(transform, FireChannel.Scale, end, duration, ease, 0f, false);

    /// <summary>Starts a tween of a transform's local scale to <paramref name="factor"/> times where it starts, pooled and superseded as <see cref="FireAxisMove"/>.</summary>
    public void FireScaleBy(Transform transform, float factor, float duration, Ease ease = Ease.Unset) =>
        Fire(transform, FireChannel.ScaleFactor, factor, duration, ease, 0f, false);

    /// <summary>
    /// Starts a colour fade of <paramref name="target"/> with no handle, from a pool: a fade started
    /// in the middle of a run allocates nothing. <paramref name="onComplete"/> runs when it ends
    /// (pass a delegate kept in a field, so that passing it allocates nothing either).
    /// </summary>
    public void FireColor(IColorTarget target, Color end, float duration, Action? onComplete = null, Ease ease = Ease.Unset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = colorPool.Count > 0 ? colorPool.Pop() : new FireColorTween(this);
        tween.ResetForReuse(duration);
        tween.Pooled = true;
        tween.Set(target, end);
        tween.SetEase(ease);
        if (onComplete != null)
        {
            tween.OnComplete(onComplete);
        }

        Add(tween);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and intervals.</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(this, target));

    /// <summary>Every tween of a target (or of an object's transform and components), in any state but killed.</summary>
    public List<Tween> TweensOf(object target, List<Tween>? into = null)
    {
        into ??= [];
        foreach (var t in active)
        {
            if (t.State != TweenState.Killed && Matches(t, target))
            {
                into.Add(t);
            }
        }

        foreach (var t in added)
        {
            if (t.State != TweenState.Killed && Matches(t, target))
            {
                into.Add(t);
            }
        }

        return into;
    }

    /// <summary>Kills every tween of the target; with completing they jump to their ends and call back.</summary>
    public int Kill(object target, bool complete = false) => ForEachOf(target, complete ? KillCompleting : KillWhereItStands);

    public int Pause(object target) => ForEachOf(target, PauseOne);

    public int Play(object target) => ForEachOf(target, PlayOne);

    /// <summary>Restarts every tween of the target from its beginning, delays included.</summary>
    public int Restart(object target, bool includeDelay = true) => ForEachOf(target, t => t.Restart(includeDelay));

    public int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            t.Kill(complete);
            n++;
        }

        foreach (var t in added.ToArray())
        {
            t.Kill(complete);
            n++;
        }

        return n;
    }

    public T Add<T>(T tween)
        where T : Tween
    {
        // The tween keeps the clock of its object: a pause panel's run on while the game is paused.
        tween.Unpaused = tween.TargetObject?.RunsWhilePausedInHierarchy == true;
        tween.StartTime = tween.ClockNow + tween.Delay;
        if (updating)
        {
            added.Add(tween);
        }
        else
        {
            active.Add(tween);
        }

        return tween;
    }

    internal void Adopt(Tween tween, Sequence parent)
    {
        tween.Parent = parent;
        active.Remove(tween);
        added.Remove(tween);
    }

    internal void Readd(Tween tween)
    {
        if (!active.Contains(tween) && !added.Contains(tween))
        {
            (updating ? added : active).Add(tween);
        }
    }

    internal void KillAllOf(GameObject go) => ForEachOf(go, KillWhereItStands);

    internal void Clear()
    {
        newestFire.Clear();
        foreach (var t in active)
        {
            t.State = TweenState.Killed;
        }

        foreach (var t in added)
        {
            t.State = TweenState.Killed;
        }

        active.Clear();
        added.Clear();
    }

    internal void RunCallback(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            engine.Log.Error($"tween callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Moves the playing tweens; while paused only those on the unpaused clock.</summary>
    internal void Update(bool pausedOnly = false)
    {
        var now = Now;
        var unpausedNow = UnpausedNow;
        updating = true;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.State == TweenState.Playing && (!pausedOnly || t.Unpaused))
            {
                try
                {
                    t.Update(t.Unpaused ? unpausedNow : now);
                }
                catch (Exception e)
                {
                    t.State = TweenState.Killed;
                    engine.Log.Error($"tween failed: {e.GetType().Name}: {e.Message}");
                }

                if (t is FireTween { Previous: not null } fire && fire.HasStarted && Supersede(fire))
                {
                    anyEnded = true;
                }
            }

            if (t.State == TweenState.Killed || (t.State == TweenState.Completed && t.AutoKill))
            {
                anyEnded = true;
            }
        }

        updating = false;
        if (anyEnded)
        {
            // Compact in place, handing pooled tweens back as they leave.
            var keep = 0;
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (t.State == TweenState.Killed || (t.State == TweenState.Completed && t.AutoKill))
                {
                    if (t.Pooled)
                    {
                        Recycle(t);
                    }

                    continue;
                }

                active[keep++] = t;
            }

            active.RemoveRange(keep, active.Count - keep);
            anyEnded = false;
        }

        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    private void Fire(Transform transform, FireChannel channel, float end, float duration, Ease ease, float delay, bool relative)
    {
        var tween = firePool.Count > 0 ? firePool.Pop() : new FireTween(this);
        tween.ResetForReuse(duration);
        tween.Pooled = true;
        tween.Set(transform, channel, end);
        tween.SetEase(ease);
        tween.SetRelative(relative);
        ref var newest = ref CollectionsMarshal.GetValueRefOrAddDefault(newestFire, new ChannelKey(transform, channel), out var existed);
        if (existed && newest is { State: TweenState.Playing } previous)
        {
            tween.Previous = previous;
            tween.PreviousGeneration = previous.Generation;
        }

        newest = tween;
        Add(tween);
        tween.SetDelay(delay);
    }

    // The newer tween has taken its start (from what the older one wrote earlier in this pass) and
    // writes after it in every later pass until it ends: if the older one ends no later, nothing
    // it would still write survives, so it can leave now.
    private static bool Supersede(FireTween newer)
    {
        var older = newer.Previous!;
        newer.Previous = null;
        if (older.Generation != newer.PreviousGeneration || older.State != TweenState.Playing
            || older.StartTime + older.TotalDuration > newer.StartTime + newer.TotalDuration)
        {
            return false;
        }

        older.State = TweenState.Killed;
        return true;
    }

    private void Recycle(Tween tween)
    {
        if (tween is FireColorTween color)
        {
            colorPool.Push(color);
            return;
        }

        var fire = (FireTween)tween;
        var key = new ChannelKey(fire.Transform, fire.Channel);
        if (newestFire.TryGetValue(key, out var newest) && ReferenceEquals(newest, fire))
        {
            newestFire.Remove(key);
        }

        fire.Previous = null;
        firePool.Push(fire);
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.TargetObject == go);

    private readonly record struct ChannelKey(Transform Transform, FireChannel Channel)
    {
        public bool Equals(ChannelKey other) => ReferenceEquals(Transform, other.Transform) && Channel == other.Channel;

        public override int GetHashCode() => (RuntimeHelpers.GetHashCode(Transform) * 8) + (int)Channel;
    }

    private int ForEachOf(object target, Action<Tween> action)
    {
        // Walk the lists as they stand (no copy): tweens a callback starts are not touched.
        var n = 0;
        var activeCount = active.Count;
        for (var i = 0; i < activeCount && i < active.Count; i++)
        {
            var t = active[i];
            if (t.State != TweenState.Killed && t.Parent == null && Matches(t, target))
            {
                action(t);
                n++;
            }
        }

        var addedCount = added.Count;
        for (var i = 0; i < addedCount && i < added.Count; i++)
        {
            var t = added[i];
            if (t.State != TweenState.Killed && t.Parent == null && Matches(t, target))
            {
                action(t);
                n++;
            }
        }

        if (n > 0)
        {
            anyEnded = true;
        }

        return n;
    }
}
