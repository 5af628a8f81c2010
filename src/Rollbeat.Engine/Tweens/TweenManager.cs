using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame, after the timed calls. Tweens made during the pass start
/// taking part after it. Finished tweens leave unless they were told to stay (no auto-kill).
/// </summary>
public sealed class TweenManager
{
    private readonly GameEngine engine;
    private readonly List<Tween> active = [];
    private readonly List<Tween> added = [];
    private bool updating;
    private bool anyEnded;

    internal TweenManager(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>The ease of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens taking part now (playing, paused, or finished and kept).</summary>
    public int Count => active.Count + added.Count;

    internal double Now => engine.Time.Now;

    internal GameRandom Random => engine.Random;

    /// <summary>A tween of any float through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new FloatTween(this, target, getter, setter, end, duration));

    public Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration, object? target = null) =>
        Add(new Vector3Tween(this, target, getter, setter, end, duration, Axis.All));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Add(new ColorTween(this, target, getter, setter, end, duration, false));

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
    public int Kill(object target, bool complete = false) => ForEachOf(target, t => t.Kill(complete));

    public int Pause(object target) => ForEachOf(target, t => t.Pause());

    public int Play(object target) => ForEachOf(target, t => t.Play());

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
        tween.StartTime = Now + tween.Delay;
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

    internal void KillAllOf(GameObject go) => ForEachOf(go, t => t.Kill(false));

    internal void Clear()
    {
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

    internal void Update()
    {
        var now = Now;
        updating = true;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.State == TweenState.Playing)
            {
                try
                {
                    t.Update(now);
                }
                catch (Exception e)
                {
                    t.State = TweenState.Killed;
                    engine.Log.Error($"tween failed: {e.GetType().Name}: {e.Message}");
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
            active.RemoveAll(static t => t.State == TweenState.Killed || (t.State == TweenState.Completed && t.AutoKill));
            anyEnded = false;
        }

        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.TargetObject == go);

    private int ForEachOf(object target, Action<Tween> action)
    {
        var n = 0;
        foreach (var t in TweensOf(target))
        {
            if (t.Parent == null)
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
