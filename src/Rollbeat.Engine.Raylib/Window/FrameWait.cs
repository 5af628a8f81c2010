using System.Diagnostics;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// Waits for a frame's start: sleeps most of the way, then spins the last stretch, and aims as much
/// early as the machine has lately woken up late, so that frames start when they are meant to (a
/// frame that starts late reads the song past the step it was paced onto).
/// </summary>
internal sealed class FrameWait
{
    /// <summary>The last stretch is spun, not slept: a sleeping thread can wake up milliseconds late.</summary>
    private const double Spin = 0.002;

    private double lateness;

    /// <summary>How late, lately, the waits have ended (seconds).</summary>
    public double Lateness => lateness;

    public void WaitUntil(Stopwatch clock, double deadline)
    {
        var aim = deadline - lateness;
        var now = clock.Elapsed.TotalSeconds;
        if (aim <= now)
        {
            return;
        }

        var sleep = aim - now - Spin;
        if (sleep > 0)
        {
            Raylib_cs.Raylib.WaitTime(sleep);
        }

        while (clock.Elapsed.TotalSeconds < aim)
        {
            Thread.SpinWait(64);
        }

        // Late ends on a loaded machine (a thread taken off its core in the spin) are learnt slowly,
        // and never more than the spin covers.
        var late = clock.Elapsed.TotalSeconds - deadline;
        lateness = Math.Clamp(lateness + (0.05 * late), 0, Spin);
    }
}
