/*
 * Two sample arrays that voices add into and effects change in place, since L and R hand out the
 * live arrays.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Two float channels of equal length at the synthesiser's rate.</summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int length)
    {
        L = new float[length];
        R = new float[length];
    }

    public float[] L { get; }

    public float[] R { get; }

    public int Length => L.Length;

    public double Seconds => (double)Length / Synth.SampleRate;

    public void Add(int i, double l, double r)
    {
        // As uint, a negative index becomes a huge number, so one comparison rejects both ends;
        // notes may ring past the buffer and only the part inside is kept.
        if ((uint)i < (uint)L.Length)
        {
            L[i] += (float)l;
            R[i] += (float)r;
        }
    }

    public void MixFrom(StereoBuffer other, double gain)
    {
        var n = Math.Min(Length, other.Length);
        for (var i = 0; i < n; i++)
        {
            L[i] += (float)(other.L[i] * gain);
            R[i] += (float)(other.R[i] * gain);
        }
    }

    public void Scale(double gain)
    {
        for (var i = 0; i < Length; i++)
        {
            L[i] = (float)(L[i] * gain);
            R[i] = (float)(R[i] * gain);
        }
    }
}
