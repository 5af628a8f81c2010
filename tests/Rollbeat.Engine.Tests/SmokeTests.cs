/*
 * Reads the assembly name off one engine type, which fails unless the engine loads under that
 * name.
 */
namespace Rollbeat.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Rollbeat.Engine", typeof(Routines.IRoutineWaitable).Assembly.GetName().Name);
}
