namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Loudness and peak control for a finished mix.</summary>
internal static class Mastering
{
    /// <summary>RMS over both channels, in dBFS (a full-scale sine reads about -3).</summary>
    public static double RmsDb(float[] left, float[] right)
    {
        double sum = 0;
        for (var i = 0; i < left.Length; i++)
        {
            sum += (left[i] * (double)left[i]) + (right[i] * (double)right[i]);
        }

        var count = left.Length * 2;
        return count == 0 ? -200.0 : Synth.GainToDb(Math.Sqrt(sum / count));
    }

    public static double PeakDb(float[] left, float[] right)
    {
        double peak = 0;
        for (var i = 0; i < left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }

        return Synth.GainToDb(peak);
    }

    /// <summary>
    /// A look-ahead brick-wall limiter. The gain is the running minimum of what each sample needs over the
    /// look-ahead, with a slow release, then smoothed by a box of the same length: since every value inside the
    /// box is already at or below what the loudest sample needs, no sample can pass the ceiling.
    /// </summary>
    public static void Limit(StereoBuffer buffer, double ceilingDb, double lookAheadSeconds = 0.005, double releaseSeconds = 0.12)
    {
        var n = buffer.Length;
        if (n == 0)
        {
            return;
        }

        var ceiling = Synth.DbToGain(ceilingDb);
        var look = Math.Max(1, Synth.Samples(lookAheadSeconds));
        var need = new double[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(Math.Abs(buffer.L[i]), Math.Abs(buffer.R[i]));
            need[i] = a > ceiling ? ceiling / a : 1.0;
        }

        // Minimum of need[i .. i + look] with a monotonic queue.
        var minAhead = new double[n];
        var queue = new int[n + look + 1];
        int head = 0, tail = 0;
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var until = Math.Min(n - 1, i + look);
            while (next <= until)
            {
                while (tail > head && need[queue[tail - 1]] >= need[next])
                {
                    tail--;
                }

                queue[tail++] = next++;
            }

            while (queue[head] < i)
            {
                head++;
            }

            minAhead[i] = need[queue[head]];
        }

        var release = 1.0 - Math.Exp(-1.0 / (releaseSeconds * Synth.SampleRate));
        var g = 1.0;
        for (var i = 0; i < n; i++)
        {
            g = minAhead[i] < g ? minAhead[i] : g + ((minAhead[i] - g) * release);
            g = Math.Min(g, minAhead[i]);
            minAhead[i] = g;
        }

        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            sum += minAhead[i];
            if (i >= look)
            {
                sum -= minAhead[i - look];
            }

            var gain = Math.Min(sum / Math.Min(i + 1, look), need[i]);
            buffer.L[i] = (float)(buffer.L[i] * gain);
            buffer.R[i] = (float)(buffer.R[i] * gain);
        }
    }

    /// <summary>
    /// Takes out any DC offset, then scales to an integrated loudness, limits the peaks and corrects
    /// for what the limiter took away.
    /// </summary>
    public static void Master(StereoBuffer buffer, double targetLufs, double ceilingDb)
    {
        RemoveDc(buffer);
        for (var pass = 0; pass < 4; pass++)
        {
            var lufs = Loudness.IntegratedLufs(buffer.L, buffer.R, Synth.SampleRate);
            var diff = targetLufs - lufs;
            if (pass > 0 && Math.Abs(diff) < 0.05)
            {
                break;
            }

            buffer.Scale(Synth.DbToGain(diff));
            Limit(buffer, ceilingDb);
        }
    }

    /// <summary>
    /// A DC blocker on each channel: a one-pole high-pass far below anything audible, so a lopsided
    /// wave (a driven kick, a pulse bass) keeps its sound but swings about zero.
    /// </summary>
    public static void RemoveDc(StereoBuffer buffer, double cutoffHz = 8)
    {
        var r = Math.Exp(-2 * Math.PI * cutoffHz / Synth.SampleRate);
        foreach (var ch in (float[][])[buffer.L, buffer.R])
        {
            double x1 = 0, y1 = 0;
            for (var i = 0; i < ch.Length; i++)
            {
                var x = (double)ch[i];
                var y = x - x1 + (r * y1);
                (x1, y1) = (x, y);
                ch[i] = (float)y;
            }
        }
    }
}
