using BenchmarkDotNet.Running;
using Rollbeat.Bench.Engine;

if (args.Length > 0 && args[0] == "--alloc")
{
    AllocationProbe.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
