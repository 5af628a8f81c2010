using System.Collections;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Routines;

/// <summary>Handle of a running routine: its state, its owner, and a way to stop it.</summary>
public sealed class Routine : IRoutineWaitable
{
    private readonly Stack<IEnumerator> frames = new(2);

    internal Routine(IEnumerator body, Component? owner, RoutineRunner runner)
    {
        frames.Push(body);
        Owner = owner;
        Runner = runner;
    }

    public Component? Owner { get; }

    public RoutineState State { get; internal set; }

    public bool IsRunning => State == RoutineState.Running;

    bool IRoutineWaitable.IsDone => State != RoutineState.Running;

    internal RoutineRunner Runner { get; }

    internal object? CurrentWait { get; set; }

    internal long WaitFrame { get; set; }

    internal double WaitStart { get; set; }

    internal Stack<IEnumerator> Frames => frames;

    /// <summary>Stops the routine; it runs no further step. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (State == RoutineState.Running)
        {
            State = RoutineState.Stopped;
            CurrentWait = null;

            // Disposing runs the routine's finally blocks: a stopped download still releases its request.
            while (frames.Count > 0)
            {
                var frame = frames.Pop();
                try
                {
                    (frame as IDisposable)?.Dispose();
                }
                catch (Exception e)
                {
                    Runner.ReportStopFault(this, e);
                }
            }
        }
    }
}
