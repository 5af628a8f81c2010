/*
 * Advances iterator-based routines on the engine's frame counter and clocks. Start runs a
 * routine's first step at once; Update later checks each recorded wait and hands the due routines
 * to Step, which moves the innermost iterator on to its next wait. Stopping or finishing a routine
 * changes only its state, and the entry stays in the shared list until the sweep at the end of
 * Update. Clear instead stops and drops the whole list at once.
 */
using System.Collections;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Routines;

/// <summary>Runs every routine once per frame, after the frame hooks.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs rounding: 0.1f widens to about 0.1000000015, so an elapsed 0.1 would otherwise miss
    /// its frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly GameEngine engine;
    private readonly List<Routine> running = [];
    private bool anyEnded;

    internal RoutineRunner(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>
    /// Includes routines that have ended but are not yet swept out by Update.
    /// </summary>
    public int Count => running.Count;

    /// <summary>Starts a routine; its first step runs at once, in this frame.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner, this);
        // A disabled component on an active object may still start routines; only a destroyed
        // owner or an inactive object is refused.
        if (owner != null && !owner.IsActiveAndEnabled && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            engine.Log.Warning($"routine not started: '{owner.GameObjectOrNull?.Name}' is switched off");
            routine.State = RoutineState.Stopped;
            return routine;
        }

        running.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
                anyEnded = true;
            }
        }
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in running)
        {
            if (r.Owner != null && r.Owner.GameObjectOrNull == go)
            {
                r.Stop();
                anyEnded = true;
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.Stop();
        }

        running.Clear();
    }

    internal void ReportStopFault(Routine r, Exception e) =>
        engine.Log.Error($"routine of '{r.Owner?.GameObjectOrNull?.Name ?? "(engine)"}' failed while stopping: {e.GetType().Name}: {e.Message}");

    /// <summary>Steps the routines that are due; while paused only those of objects that run while paused.</summary>
    internal void Update(bool pausedOnly = false)
    {
        var frame = engine.Time.FrameCount;
        // Routines started during this pass are appended beyond this count; Start has already
        // stepped them.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.State != RoutineState.Running)
            {
                // Routine.Stop does not set this flag itself, so a direct stop is noticed here.
                anyEnded = true;
                continue;
            }

            // Without an owner this is false, so engine routines hold still while paused.
            var unpaused = RunsWhilePaused(r);
            if (pausedOnly && !unpaused)
            {
                continue;
            }

            // A wait recorded in frame 10 is first checked in frame 11, even when it is null or
            // zero seconds.
            if (r.WaitFrame >= frame || !IsReady(r, unpaused ? engine.Time.UnpausedNow : engine.Time.Now))
            {
                continue;
            }

            Step(r);
        }

        if (anyEnded)
        {
            running.RemoveAll(static r => r.State != RoutineState.Running);
            anyEnded = false;
        }
    }

    // A routine of an object that runs while paused keeps the unpaused clock; any other, game time.
    private static bool RunsWhilePaused(Routine r) => r.Owner?.GameObjectOrNull?.RunsWhilePausedInHierarchy == true;

    /// <summary>
    /// The time passed in must come from the clock that set WaitStart; an unrecognised yielded
    /// object waits one frame, like null.
    /// </summary>
    private static bool IsReady(Routine r, double now) => r.CurrentWait switch
    {
        null => true,
        WaitSeconds s => now - r.WaitStart + TimeEpsilon >= s.Seconds,
        WaitUntil u => u.Condition(),
        IRoutineWaitable w => w.IsDone,
        _ => true,
    };

    private void Step(Routine r)
    {
        try
        {
            while (r.State == RoutineState.Running)
            {
                var top = r.Frames.Peek();
                if (!top.MoveNext())
                {
                    r.Frames.Pop();
                    if (r.Frames.Count == 0)
                    {
                        r.State = RoutineState.Completed;
                        anyEnded = true;
                        return;
                    }

                    // The parent iterator resumes in this same frame; a nested one likewise begins
                    // without waiting.
                    continue;
                }

                var current = top.Current;
                if (current is IEnumerator nested)
                {
                    r.Frames.Push(nested);
                    continue;
                }

                r.CurrentWait = current;
                r.WaitFrame = engine.Time.FrameCount;
                r.WaitStart = RunsWhilePaused(r) ? engine.Time.UnpausedNow : engine.Time.Now;
                return;
            }
        }
        catch (Exception e)
        {
            // The exception ends only this routine, so the others still get their step.
            r.State = RoutineState.Faulted;
            r.Frames.Clear();
            anyEnded = true;
            var owner = r.Owner?.GameObjectOrNull?.Name ?? "(engine)";
            engine.Log.Error($"routine of '{owner}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
