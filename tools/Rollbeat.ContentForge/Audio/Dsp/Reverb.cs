/*
 * Each side runs the mono send through eight parallel feedback combs, whose outputs are summed,
 * and then through four allpasses in series that smear the echoes in place. Process computes both
 * sides in full before it adds them to the output. The result is as long as the send, so a tail
 * beyond its end is not rendered.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>A plain comb-and-allpass room: eight damped combs and four allpasses per side, sides offset for width.</summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];
    private const int Spread = 23;

    /// <summary>Adds the wet answer to a mono send into <paramref name="output"/>.</summary>
    public static void Process(float[] send, StereoBuffer output, double roomSize, double damping, double gain)
    {
        var left = Side(send, 0, roomSize, damping);
        var right = Side(send, Spread, roomSize, damping);
        var n = Math.Min(send.Length, output.Length);
        for (var i = 0; i < n; i++)
        {
            output.L[i] += (float)(left[i] * gain);
            output.R[i] += (float)(right[i] * gain);
        }
    }

    private static double[] Side(float[] send, int offset, double roomSize, double damping)
    {
        var n = send.Length;
        var outBuf = new double[n];
        // Clamping the room size holds feedback within 0.7 to 0.98, below 1 so that the combs die
        // away; a size of 0.45 gives 0.826.
        var feedback = 0.7 + (0.28 * Math.Clamp(roomSize, 0, 1));
        foreach (var len0 in CombLengths)
        {
            var len = len0 + offset;
            var line = new double[len];
            var pos = 0;
            var store = 0.0;
            for (var i = 0; i < n; i++)
            {
                var y = line[pos];
                // This one-pole low-pass sits inside the loop, so each repeat loses more treble
                // than the one before; higher damping darkens faster.
                store = (y * (1 - damping)) + (store * damping);
                line[pos] = (send[i] * 0.015) + (store * feedback);
                outBuf[i] += y;
                if (++pos == len)
                {
                    pos = 0;
                }
            }
        }

        foreach (var len0 in AllpassLengths)
        {
            var len = len0 + offset;
            var line = new double[len];
            var pos = 0;
            for (var i = 0; i < n; i++)
            {
                var bufOut = line[pos];
                var x = outBuf[i];
                line[pos] = x + (bufOut * 0.5);
                outBuf[i] = bufOut - x;
                if (++pos == len)
                {
                    pos = 0;
                }
            }
        }

        return outBuf;
    }
}
