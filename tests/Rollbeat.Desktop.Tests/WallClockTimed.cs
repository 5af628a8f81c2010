namespace Rollbeat.Desktop.Tests;

/// <summary>
/// Tests that judge the program's timing against the wall clock: they run alone, after the others,
/// so no window of this suite renders beside the measurement.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockTimed
{
    public const string Name = "timed against the wall clock";
}
