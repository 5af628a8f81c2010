/*
 * Oscillators keep a phase in cycles, return the value at the present phase and then advance it by
 * freq / SampleRate. Saw and Square smooth their jumps with PolyBlep. The struct is mutable, so a
 * helper must take it by ref for the phase to carry on.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Band-limited oscillators (polyBLEP) so high notes do not alias into noise.</summary>
internal struct Osc
{
    public double Phase;

    public Osc(double phase)
    {
        Phase = phase - Math.Floor(phase);
    }

    public double Saw(double freq)
    {
        var dt = freq / Synth.SampleRate;
        var v = (2.0 * Phase) - 1.0 - PolyBlep(Phase, dt);
        Advance(dt);
        return v;
    }

    public double Square(double freq, double width = 0.5)
    {
        var dt = freq / Synth.SampleRate;
        var v = Phase < width ? 1.0 : -1.0;
        v += PolyBlep(Phase, dt);
        // The falling edge sits at width; shifting the phase puts it at zero, where PolyBlep looks
        // for a jump.
        var shifted = Phase - width;
        if (shifted < 0)
        {
            shifted += 1.0;
        }

        v -= PolyBlep(shifted, dt);
        Advance(dt);
        return v;
    }

    public double Sine(double freq)
    {
        var v = Math.Sin(2.0 * Math.PI * Phase);
        Advance(freq / Synth.SampleRate);
        return v;
    }

    /// <summary>A triangle made from folded phase; its harmonics fall fast enough not to need a correction.</summary>
    public double Triangle(double freq)
    {
        var v = Phase < 0.5 ? (4.0 * Phase) - 1.0 : 3.0 - (4.0 * Phase);
        Advance(freq / Synth.SampleRate);
        return v;
    }

    private void Advance(double dt)
    {
        Phase += dt;
        if (Phase >= 1.0)
        {
            Phase -= Math.Floor(Phase);
        }
    }

    /// <summary>
    /// Corrects the samples within one step dt of a wrap: at t = 0 it returns -1, which lifts a saw
    /// from -1 to 0, the middle of its jump.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0;
    }
}
