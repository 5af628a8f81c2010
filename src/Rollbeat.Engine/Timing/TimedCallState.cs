namespace Rollbeat.Engine.Timing;

public enum TimedCallState
{
    Pending,

    /// <summary>A delayed call that has run.</summary>
    Done,

    /// <summary>Cancelled by name, by its owner's destruction or by a scene change.</summary>
    Cancelled,
}
