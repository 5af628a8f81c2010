namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>
/// Integrated loudness of a stereo signal in LUFS, as ITU-R BS.1770 defines it: each channel
/// K-weighted (a high shelf for the head, a high-pass for the lows), mean square over 400 ms blocks
/// that overlap by three quarters, blocks below -70 LUFS and then more than 10 LU below the mean of
/// the rest left out.
/// </summary>
internal static class Loudness
{
    public static double IntegratedLufs(float[] left, float[] right, int sampleRate)
    {
        var kl = KWeighted(left, sampleRate);
        var kr = KWeighted(right, sampleRate);
        var block = (int)Math.Round(0.4 * sampleRate);
        var hop = block / 4;
        var powers = new List<double>();
        if (kl.Length < block)
        {
            return -200;
        }

        // Running sums make each block's mean square one subtraction.
        var cum = new double[kl.Length + 1];
        for (var i = 0; i < kl.Length; i++)
        {
            cum[i + 1] = cum[i] + (kl[i] * kl[i]) + (kr[i] * kr[i]);
        }

        for (var start = 0; start + block <= kl.Length; start += hop)
        {
            powers.Add((cum[start + block] - cum[start]) / block);
        }

        static double Lufs(double power) => power <= 0 ? -200 : -0.691 + (10 * Math.Log10(power));
        var absolute = powers.Where(p => Lufs(p) > -70).ToList();
        if (absolute.Count == 0)
        {
            return -200;
        }

        var relative = Lufs(absolute.Average()) - 10;
        var gated = absolute.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    private static double[] KWeighted(float[] x, int rate)
    {
        // The two stages' analogue prototypes, taken to this rate by the bilinear transform.
        var shelf = Biquad.HighShelf(rate, 1681.974450955533, 0.7071752369554196, 3.999843853973347);
        var highPass = Biquad.HighPass(rate, 38.13547087602444, 0.5003270373238773);
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            y[i] = highPass.Process(shelf.Process(x[i]));
        }

        return y;
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2, z1, z2;

        public static Biquad HighShelf(int rate, double f0, double q, double gainDb)
        {
            var k = Math.Tan(Math.PI * f0 / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad
            {
                b0 = (vh + (vb * k / q) + (k * k)) / a0,
                b1 = 2 * ((k * k) - vh) / a0,
                b2 = (vh - (vb * k / q) + (k * k)) / a0,
                a1 = 2 * ((k * k) - 1) / a0,
                a2 = (1 - (k / q) + (k * k)) / a0,
            };
        }

        public static Biquad HighPass(int rate, double f0, double q)
        {
            var k = Math.Tan(Math.PI * f0 / rate);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad
            {
                b0 = 1,
                b1 = -2,
                b2 = 1,
                a1 = 2 * ((k * k) - 1) / a0,
                a2 = (1 - (k / q) + (k * k)) / a0,
            };
        }

        public double Process(double x)
        {
            var y = (b0 * x) + z1;
            z1 = (b1 * x) - (a1 * y) + z2;
            z2 = (b2 * x) - (a2 * y);
            return y;
        }
    }
}
