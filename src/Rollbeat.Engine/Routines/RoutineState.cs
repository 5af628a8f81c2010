namespace Rollbeat.Engine.Routines;

/// <summary>How a routine stands; every way it can end has its own state.</summary>
public enum RoutineState
{
    Running,

    /// <summary>Ran to its end.</summary>
    Completed,

    /// <summary>Stopped by a call, by its object being switched off or destroyed, or by a scene change.</summary>
    Stopped,

    /// <summary>Threw; the exception was logged.</summary>
    Faulted,
}
