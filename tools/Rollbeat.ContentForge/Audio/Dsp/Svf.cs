/*
 * Set turns cutoff and q into coefficients, and Process takes one sample and leaves the low, band
 * and high outputs in fields until the next call. Set comes first; calling it again mid-signal
 * keeps the filter's memory, ic1 and ic2.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>A state-variable filter (trapezoidal form): stable while its cutoff moves.</summary>
internal struct Svf
{
    private double ic1;
    private double ic2;
    private double a1;
    private double a2;
    private double a3;
    private double k;

    public double Low;
    public double Band;
    public double High;

    public void Set(double cutoff, double q)
    {
        // The upper bound, 19845 Hz, keeps the tangent away from its pole at half the sample rate.
        cutoff = Math.Clamp(cutoff, 10.0, Synth.SampleRate * 0.45);
        var g = Math.Tan(Math.PI * cutoff / Synth.SampleRate);
        k = 1.0 / Math.Max(q, 0.05);
        a1 = 1.0 / (1.0 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(double v0)
    {
        var v3 = v0 - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2.0 * v1) - ic1;
        ic2 = (2.0 * v2) - ic2;
        Low = v2;
        Band = v1;
        High = v0 - (k * v1) - v2;
    }
}
