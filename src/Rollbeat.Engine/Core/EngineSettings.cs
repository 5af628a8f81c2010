namespace Rollbeat.Engine.Core;

/// <summary>Settings of the frame loop. The game reads the fixed step; it never assumes its value.</summary>
public sealed class EngineSettings
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public double FixedStep { get; init; } = 1.0 / 120.0;

    /// <summary>Outside a run, at most this many fixed steps run in one frame; time beyond that is dropped. During a run the music decides.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Outside a run, frames longer than this count as this long (a debugger pause must not flood the loop). During a run a frame lasts its real time, as the song does.</summary>
    public double MaxFrameTime { get; init; } = 0.25;

    /// <summary>Reference canvas of the user interface.</summary>
    public int CanvasWidth { get; init; } = 1080;

    public int CanvasHeight { get; init; } = 1920;

    public int Seed { get; init; } = 1;
}
