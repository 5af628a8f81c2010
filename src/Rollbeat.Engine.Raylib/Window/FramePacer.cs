using Rollbeat.Engine.Audio;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// When the next frame starts. Frames start one period after the last one; during a run whose
/// frames last a whole number of fixed steps they are also eased, by up to two milliseconds a
/// frame, onto the music's steps: otherwise every frame would read the song at the same point
/// between two steps and the ball would sit up to half a step off the music for the whole song.
/// </summary>
public static class FramePacer
{
    /// <summary>The most a frame's start moves to meet the steps, in seconds.</summary>
    public const double MaxShift = 0.002;

    /// <summary>Seconds to add to the next frame's start (period after this one's) to bring it toward a step.</summary>
    public static double Shift(AudioClock clock, double period, double step)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (!clock.IsLocked || period <= 0 || step <= 0)
        {
            return 0;
        }

        // Frames of a whole number of steps read the song at one point between steps, frame after
        // frame; any other length walks across the steps by itself and needs no help.
        var ratio = period / step;
        var whole = Math.Round(ratio);
        if (whole < 1 || Math.Abs(ratio - whole) > 0.005 * whole)
        {
            return 0;
        }

        return Math.Clamp(-0.5 * clock.OffsetFromStep(period, step), -MaxShift, MaxShift);
    }
}
