/*
 * Mixes each channel in place with a delayed copy of itself, read from a circular line at a delay
 * that a sine sweeps.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>A slow two-tap chorus that widens pads; the sides move in opposite phase.</summary>
internal static class Chorus
{
    public static void Process(StereoBuffer buffer, double rateHz, double depthMs, double mix)
    {
        var n = buffer.Length;
        var baseDelay = 0.012 * Synth.SampleRate;
        var depth = depthMs * 0.001 * Synth.SampleRate;
        // Room for the longest delay, plus spare slots for truncation and interpolation.
        var size = (int)(baseDelay + depth) + 4;
        var lineL = new double[size];
        var lineR = new double[size];
        var pos = 0;
        for (var i = 0; i < n; i++)
        {
            // The dry input is stored before the buffer is overwritten below, so the effect never
            // feeds back.
            lineL[pos] = buffer.L[i];
            lineR[pos] = buffer.R[i];
            var lfo = Math.Sin(2 * Math.PI * rateHz * i / Synth.SampleRate);
            // The delay swings between baseDelay and baseDelay + depth; the left is longest when
            // the right is shortest.
            var wetL = Read(lineL, pos, baseDelay + (depth * 0.5 * (1 + lfo)));
            var wetR = Read(lineR, pos, baseDelay + (depth * 0.5 * (1 - lfo)));
            buffer.L[i] = (float)((buffer.L[i] * (1 - (mix * 0.5))) + (wetL * mix));
            buffer.R[i] = (float)((buffer.R[i] * (1 - (mix * 0.5))) + (wetR * mix));
            if (++pos == size)
            {
                pos = 0;
            }
        }
    }

    private static double Read(double[] line, int pos, double delay)
    {
        var p = pos - delay;
        while (p < 0)
        {
            p += line.Length;
        }

        // Interpolates between neighbours: position 7.75 takes a quarter of slot 7 and three
        // quarters of slot 8.
        var i0 = (int)p;
        var frac = p - i0;
        var i1 = (i0 + 1) % line.Length;
        return (line[i0] * (1 - frac)) + (line[i1] * frac);
    }
}
