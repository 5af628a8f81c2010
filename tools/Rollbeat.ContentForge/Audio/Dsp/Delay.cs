/*
 * Echoes come from two ring buffers that feed each other: the send, summed to mono, enters the
 * left line, the left line's low-passed output enters the right, and the right's returns to the
 * left, both scaled by feedback.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>A tempo-synced ping-pong echo with a darkening feedback path.</summary>
internal static class Delay
{
    public static void Process(StereoBuffer send, StereoBuffer output, double delaySeconds, double feedback, double gain)
    {
        var len = Math.Max(1, Synth.Samples(delaySeconds));
        var lineL = new double[len];
        var lineR = new double[len];
        var pos = 0;
        var lpL = 0.0;
        var lpR = 0.0;
        const double damp = 0.35;
        var n = Math.Min(send.Length, output.Length);
        for (var i = 0; i < n; i++)
        {
            // Reading before writing makes the delay exactly len samples; the first echo leaves on
            // the left, the next on the right, darkened and scaled by feedback.
            var yL = lineL[pos];
            var yR = lineR[pos];
            lpL += (yL - lpL) * (1 - damp);
            lpR += (yR - lpR) * (1 - damp);

            // Cross the feedback so echoes bounce from side to side.
            lineL[pos] = ((send.L[i] + send.R[i]) * 0.5) + (lpR * feedback);
            lineR[pos] = lpL * feedback;
            output.L[i] += (float)(yL * gain);
            output.R[i] += (float)(yR * gain);
            if (++pos == len)
            {
                pos = 0;
            }
        }
    }
}
