using System.Runtime.CompilerServices;

namespace Rollbeat.Game.Tests;

/// <summary>
/// The stories run side by side and step their engines on pool threads; the pool starts with one
/// thread a core and grows slowly, so the timers and network callbacks the stories wait for would
/// queue behind them. It starts wider.
/// </summary>
internal static class ThreadPoolStart
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(ports, 4 * Environment.ProcessorCount));
    }
}
