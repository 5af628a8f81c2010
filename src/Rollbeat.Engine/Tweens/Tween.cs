using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// A value animated over engine time. Start and end times are absolute on the engine clock, so the
/// value at any frame follows from "now" alone. Settings chain: <c>t.SetEase(...).SetLoops(...)</c>.
/// </summary>
public abstract class Tween
{
    private int lastLoop;
    private int restarts;
    private bool childEnded;
    private bool callbacksDone;

    protected Tween(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Retarget(target);
        Duration = Math.Max(0f, duration);
        Ease = manager.DefaultEase;
    }

    public TweenManager Manager { get; }

    /// <summary>What the tween drives (a transform, a widget, an audio source...).</summary>
    public object? Target { get; private set; }

    /// <summary>The object the target belongs to, used to find "the tweens of an object".</summary>
    public GameObject? TargetObject { get; private set; }

    public string? Id { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsRelative { get; private set; }

    /// <summary>When false a finished tween stays with its manager and can be restarted.</summary>
    public bool AutoKill { get; private set; } = true;

    public TweenState State { get; internal set; } = TweenState.Playing;

    public bool IsActive => State is TweenState.Playing or TweenState.Paused;

    public bool IsPlaying => State == TweenState.Playing;

    /// <summary>The sequence this tween belongs to; it then plays only as part of it.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Loops and delay included; infinity for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal double StartTime { get; set; }

    /// <summary>The tween's object runs while the game is paused: it follows the unpaused clock.</summary>
    internal bool Unpaused { get; set; }

    /// <summary>Now on the tween's own clock.</summary>
    internal double ClockNow => Unpaused ? Manager.UnpausedNow : Manager.Now;

    internal double PausedElapsed { get; set; }

    internal bool HasStarted { get; private set; }

    protected Action? CompleteCallback { get; private set; }

    protected Action? StepCompleteCallback { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Manager.DefaultEase : ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetDelay(float delay)
    {
        StartTime += Math.Max(0f, delay) - Delay;
        Delay = Math.Max(0f, delay);
        return this;
    }

    /// <summary>The end value is an offset from the start value taken when the tween begins.</summary>
    public Tween SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is killed with completing), inside the tween update.</summary>
    public Tween OnComplete(Action callback)
    {
        CompleteCallback += callback;
        return this;
    }

    /// <summary>Runs at the end of each loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        StepCompleteCallback += callback;
        return this;
    }

    public void Pause()
    {
        if (State == TweenState.Playing && Parent == null)
        {
            PausedElapsed = ClockNow - StartTime;
            State = TweenState.Paused;
        }
    }

    public void Play()
    {
        if (State == TweenState.Paused && Parent == null)
        {
            StartTime = ClockNow - PausedElapsed;
            State = TweenState.Playing;
        }
    }

    /// <summary>Back to the start values, then plays again from the beginning (its delay too, unless told not to).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (State == TweenState.Killed || Parent != null)
        {
            return;
        }

        restarts++;
        Rewind();
        StartTime = ClockNow + (includeDelay ? Delay : 0f);
        State = TweenState.Playing;
        Manager.Readd(this);
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback; without, it stops where it stands and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (State is TweenState.Killed)
        {
            return;
        }

        if (complete && !callbacksDone)
        {
            GotoEnd();
        }

        State = complete ? TweenState.Completed : TweenState.Killed;
    }

    /// <summary>Jumps to the end value and completes, running the callback.</summary>
    public void Complete() => Kill(true);

    /// <summary>Points the tween (a pooled one, when it is reused) at a target of any kind.</summary>
    internal void Retarget(object? target)
    {
        Target = target;
        TargetObject = target switch
        {
            GameObject go => go,
            Transform t => t.GameObject,
            Component c => c.GameObjectOrNull,
            _ => null,
        };
    }

    /// <summary>Kept by the manager for reuse once it ends; nobody outside holds a handle to it.</summary>
    internal bool Pooled { get; set; }

    /// <summary>How many times a pooled tween has been reused, so a stale reference can tell.</summary>
    internal int Generation { get; private set; }

    /// <summary>Back to a fresh tween of the given length, for reuse from a pool.</summary>
    internal void ResetForReuse(float duration)
    {
        Generation++;
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Manager.DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRelative = false;
        AutoKill = true;
        State = TweenState.Playing;
        Parent = null;
        Id = null;
        HasStarted = false;
        CompleteCallback = null;
        StepCompleteCallback = null;
        lastLoop = 0;
        callbacksDone = false;
        childEnded = false;
        PausedElapsed = 0;
    }

    /// <summary>Called on the first update after the delay: read the start value from the target.</summary>
    protected abstract void CaptureStart();

    /// <summary>
    /// Sets the target for a loop and a raw progress in [0, 1] (already reversed on backward yoyo loops).
    /// </summary>
    protected abstract void Apply(int loopIndex, float progress);

    /// <summary>Eased progress for value tweens.</summary>
    protected float Eased(float progress) => EaseFunctions.Evaluate(Ease, progress);

    internal void Update(double now)
    {
        var elapsed = now - StartTime;
        if (elapsed < 0)
        {
            return;
        }

        var generation = restarts;
        if (Goto(elapsed, true) && State == TweenState.Playing && generation == restarts)
        {
            State = TweenState.Completed;
        }
    }

    /// <summary>Puts the tween at <paramref name="elapsed"/> seconds after its delay; true when it reached its end.</summary>
    internal bool Goto(double elapsed, bool fireCallbacks)
    {
        EnsureStarted();
        var loops = Loops;
        if (Duration <= 0f)
        {
            ApplyLoop(loops > 0 ? loops - 1 : 0, 1f);
            FinishCallbacks(fireCallbacks);
            return true;
        }

        if (elapsed >= TotalDuration)
        {
            var last = loops - 1;
            FireStepCompletes(last + 1, fireCallbacks);
            ApplyLoop(last, 1f);
            FinishCallbacks(fireCallbacks);
            return true;
        }

        var loop = (int)Math.Floor(elapsed / Duration);
        var raw = (float)((elapsed - ((double)loop * Duration)) / Duration);
        FireStepCompletes(loop, fireCallbacks);
        ApplyLoop(loop, raw);
        return false;
    }

    /// <summary>Back to the start of the first loop, without callbacks; a later end may fire them again.</summary>
    internal virtual void Rewind()
    {
        if (HasStarted)
        {
            ApplyLoop(0, 0f);
        }

        lastLoop = 0;
        callbacksDone = false;
        childEnded = false;
    }

    /// <summary>Plays the tween as part of a sequence, at <paramref name="elapsed"/> seconds into it.</summary>
    internal void GotoAsChild(double elapsed, bool backwards = false)
    {
        var total = TotalDuration;
        if (elapsed >= total)
        {
            if (childEnded)
            {
                // Already at its end: leave the value to the children placed after it.
                return;
            }

            childEnded = true;
            Goto(total, !backwards);
            return;
        }

        childEnded = false;
        Goto(elapsed, !backwards);
    }

    internal void EnsureStarted()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            CaptureStart();
        }
    }

    private void GotoEnd()
    {
        if (Loops < 0)
        {
            // Endless: complete the loop in progress.
            EnsureStarted();
            var elapsed = ClockNow - StartTime;
            var loop = Duration > 0f && elapsed > 0 ? (int)Math.Floor(elapsed / Duration) : 0;
            ApplyLoop(loop, 1f);
            FinishCallbacks(true);
            return;
        }

        Goto(TotalDuration, true);
    }

    private void ApplyLoop(int loop, float raw)
    {
        var p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - raw : raw;
        Apply(loop, p);
    }

    private void FireStepCompletes(int loop, bool fire)
    {
        while (lastLoop < loop)
        {
            lastLoop++;
            if (fire)
            {
                Manager.RunCallback(StepCompleteCallback);
            }
        }
    }

    private void FinishCallbacks(bool fire)
    {
        if (callbacksDone)
        {
            return;
        }

        callbacksDone = true;
        if (fire)
        {
            Manager.RunCallback(CompleteCallback);
        }
    }
}
