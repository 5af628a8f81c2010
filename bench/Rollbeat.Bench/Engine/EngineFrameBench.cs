using BenchmarkDotNet.Attributes;
using Rollbeat.Engine.Hosting;

namespace Rollbeat.Bench.Engine;

/// <summary>One engine frame (two fixed steps) of the busy scene.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = BusyScene.Build();

    [Benchmark]
    public void Frame() => host.Step();
}
