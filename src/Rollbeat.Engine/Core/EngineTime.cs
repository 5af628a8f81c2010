namespace Rollbeat.Engine.Core;

/// <summary>
/// The engine clock. The host advances it once per frame; every routine, timed call and tween reads it.
/// Nothing in game logic reads the wall clock.
/// </summary>
public sealed class EngineTime
{
    internal EngineTime(double fixedStep)
    {
        FixedDeltaTimeExact = fixedStep;
    }

    /// <summary>Seconds of game time since the engine started, at the start of this frame. It stands still while the game is paused.</summary>
    public double Now { get; internal set; }

    /// <summary>
    /// Game time plus the time spent paused: the clock of the objects that run while the game is
    /// paused (see <see cref="GameObject.RunsWhilePaused"/>). It runs with <see cref="Now"/> otherwise.
    /// </summary>
    public double UnpausedNow { get; internal set; }

    /// <summary>Length of the current frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of one fixed physics step in seconds.</summary>
    public float FixedDeltaTime => (float)FixedDeltaTimeExact;

    public double FixedDeltaTimeExact { get; }

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Frames whose time needed more fixed steps than the cap allows (simulation fell behind).</summary>
    public long FramesBehind { get; internal set; }

    /// <summary>True while fixed-step hooks and contacts of a step are running.</summary>
    public bool InFixedStep { get; internal set; }
}
