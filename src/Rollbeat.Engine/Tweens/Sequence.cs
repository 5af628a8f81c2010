namespace Rollbeat.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to the last
/// appended, or inserted at a time. The sequence plays them (and loops them) as one tween, linear
/// in time; each child keeps its own ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double At, Tween Tween)> children = [];
    private readonly List<(double At, Action Callback)> callbacks = [];
    private double lastAppendAt;
    private double lastLocal;
    private int lastLoop = -1;

    internal Sequence(TweenManager manager, object? target)
        : base(manager, target, 0f)
    {
        SetEase(Ease.Linear);
    }

    public int ChildCount => children.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, true);

    /// <summary>Adds a tween that starts with the one appended last.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendAt, tween, false);

    /// <summary>Adds a tween at a time from the start of the sequence.</summary>
    public Sequence Insert(double at, Tween tween) => Insert(at, tween, false);

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastAppendAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(double at, Action callback)
    {
        callbacks.Add((Math.Max(0, at), callback));
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    protected override void CaptureStart()
    {
    }

    protected override void Apply(int loopIndex, float progress)
    {
        var local = (double)progress * Duration;
        if (loopIndex != lastLoop)
        {
            if (lastLoop >= 0)
            {
                // Finish the loop that just ended (its last children and callbacks), then start over.
                if (lastLocal < Duration)
                {
                    PlayForward(lastLocal, Duration);
                }

                RewindChildren();
            }

            lastLoop = loopIndex;
            lastLocal = -1;
        }

        if (local >= lastLocal)
        {
            PlayForward(lastLocal, local);
        }
        else
        {
            // Playing backwards (a back-and-forth loop): walk the children in reverse.
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var (at, child) = children[i];
                if (child.HasStarted)
                {
                    child.GotoAsChild(Math.Max(0, local - at), backwards: true);
                }
            }
        }

        lastLocal = local;
    }

    private void PlayForward(double from, double to)
    {
        foreach (var (at, cb) in callbacks)
        {
            if (at > from && at <= to)
            {
                Manager.RunCallback(cb);
            }
        }

        foreach (var (at, child) in children)
        {
            if (to >= at)
            {
                child.GotoAsChild(to - at);
            }
        }
    }

    internal override void Rewind()
    {
        RewindChildren();
        lastLoop = -1;
        lastLocal = -1;
        base.Rewind();
    }

    private void RewindChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Tween.Rewind();
        }
    }

    private Sequence Insert(double at, Tween tween, bool append)
    {
        if (tween.Parent != null || tween == this)
        {
            throw new InvalidOperationException("a tween can belong to one sequence only");
        }

        Manager.Adopt(tween, this);
        if (tween.Loops < 0)
        {
            // An endless child would never let the sequence go on.
            tween.SetLoops(1);
        }

        // A child plays once; its delay becomes its place on the timeline.
        var place = Math.Max(0, at) + tween.Delay;
        children.Add((place, tween));
        if (append)
        {
            lastAppendAt = at;
        }

        Duration = (float)Math.Max(Duration, place + tween.TotalDuration);
        return this;
    }
}
