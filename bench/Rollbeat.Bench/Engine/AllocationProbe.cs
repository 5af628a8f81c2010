/*
 * Measures the busy scene whole and then with one kind of load at a time, so that a rise in
 * allocation can be traced to its part.
 */
namespace Rollbeat.Bench.Engine;

/// <summary>`--alloc`: steps the busy scene and prints the bytes one steady frame allocates.</summary>
public static class AllocationProbe
{
    public static void Run()
    {
        Measure("busy scene", BusyScene.Build());
        Measure("colliders only", BusyScene.Build(true, false, false));
        Measure("routines only", BusyScene.Build(false, true, false));
        Measure("tweens only", BusyScene.Build(false, false, true));
    }

    private static void Measure(string name, Rollbeat.Engine.Hosting.HeadlessHost host)
    {
        // These frames run uncounted, so that warm-up allocations stay out of the steady figure.
        host.Step(600);
        const int frames = 2000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var after = GC.GetAllocatedBytesForCurrentThread();
        // Timing uses a second batch, which keeps the stopwatch's own allocation out of the byte
        // count; 30 ms over 2000 frames gives 15 us.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Step(frames);
        var perFrame = clock.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"{name}: {(after - before) / (double)frames:F1} bytes per frame over {frames} frames, {perFrame:F1} us per frame (rough; BenchmarkDotNet gives the real figure)");
    }
}
