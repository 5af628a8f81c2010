using BenchmarkDotNet.Running;
using Rollbeat.Bench.Engine;
using Rollbeat.Bench.Game;

if (args.Length > 0 && args[0] == "--alloc")
{
    AllocationProbe.Run();
    return;
}

if (args.Length > 0 && args[0] == "--whole-song")
{
    WholeSongRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
