namespace Rollbeat.Engine.Routines;

/// <summary>
/// Something a routine can wait on that finishes by itself (a web request, a load).
/// The routine resumes in the first frame after <see cref="IsDone"/> turns true.
/// Implementations must make <see cref="IsDone"/> cheap and safe to read from the main thread.
/// </summary>
public interface IRoutineWaitable
{
    bool IsDone { get; }
}
