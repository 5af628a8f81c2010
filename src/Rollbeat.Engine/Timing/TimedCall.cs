using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Timing;

/// <summary>Handle of a delayed or repeating call of a component's method by name.</summary>
public sealed class TimedCall
{
    internal TimedCall(Component owner, string methodName, Action? action, double due, float rate, long frame)
    {
        Owner = owner;
        MethodName = methodName;
        Action = action;
        Due = due;
        Rate = rate;
        ScheduledFrame = frame;
    }

    public Component Owner { get; }

    public string MethodName { get; }

    /// <summary>Seconds between calls; negative for a call that runs once.</summary>
    public float Rate { get; }

    public TimedCallState State { get; internal set; }

    /// <summary>Engine time at which the next call is due.</summary>
    public double Due { get; internal set; }

    internal Action? Action { get; }

    internal long ScheduledFrame { get; }

    public void Cancel()
    {
        if (State == TimedCallState.Pending)
        {
            State = TimedCallState.Cancelled;
        }
    }
}
