namespace Rollbeat.Game.Tests;

/// <summary>
/// Stories that measure the whole process (every thread's allocations) run after the others, one
/// at a time, so that no story beside them is counted in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "measured alone";
}
