namespace Rollbeat.Engine.Routines;

/// <summary>
/// The waits a routine can yield: <c>yield return Wait.NextFrame</c> (or null), <c>Wait.Seconds(t)</c>,
/// <c>Wait.Until(cond)</c>, <c>Wait.For(request)</c> (anything with IsDone, another routine included),
/// or another iterator, which runs inside this one and returns to it when it ends.
/// </summary>
public static class Wait
{
    public static object? NextFrame => null;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static IRoutineWaitable For(IRoutineWaitable awaitable) => awaitable;
}
