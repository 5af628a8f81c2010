/*
 * Turns an FFT magnitude spectrum into mel band sums. The constructor spaces the band edges evenly
 * in mel, converts them to fractional bin positions and stores a first bin and a row of weights
 * for each band. Apply then only multiplies and adds, and changes no state of the bank. BandOf
 * works from the frequency range alone, so it agrees with a bank only when given the range that
 * bank really covers, after the cap at half the sample rate.
 */
namespace Rollbeat.Analysis;

/// <summary>Triangular bands on the mel scale over the bins of one FFT size, the lowest of them holding at least one bin each.</summary>
internal sealed class MelBank
{
    private readonly int[] first;
    private readonly float[][] weights;

    public MelBank(int bands, int fftSize, int sampleRate, double lowHz, double highHz)
    {
        Bands = bands;
        highHz = Math.Min(highHz, sampleRate / 2.0);
        var lowMel = Mel(lowHz);
        var highMel = Mel(highHz);
        // Band b rises from edge b to its peak at b + 1 and falls to b + 2, so neighbours overlap
        // and 40 bands need 42 edges.
        var edges = new double[bands + 2];
        for (var i = 0; i < edges.Length; i++)
        {
            edges[i] = Hz(lowMel + ((highMel - lowMel) * i / (bands + 1))) * fftSize / sampleRate;
        }

        first = new int[bands];
        weights = new float[bands][];
        var bins = (fftSize / 2) + 1;
        for (var b = 0; b < bands; b++)
        {
            var lo = edges[b];
            var mid = edges[b + 1];
            var hi = edges[b + 2];
            var start = Math.Clamp((int)Math.Ceiling(lo), 0, bins - 1);
            var end = Math.Clamp((int)Math.Floor(hi), start, bins - 1);
            var w = new float[end - start + 1];
            var any = false;
            for (var k = start; k <= end; k++)
            {
                var v = k <= mid ? (k - lo) / Math.Max(1e-9, mid - lo) : (hi - k) / Math.Max(1e-9, hi - mid);
                w[k - start] = (float)Math.Clamp(v, 0, 1);
                any |= w[k - start] > 0;
            }

            // For example, edges 2.1, 2.4 and 2.7 enclose no whole bin: start and end both become
            // 3, whose weight clamps to 0, so bin 2 is used.
            if (!any)
            {
                // A band narrower than a bin takes the bin nearest its centre.
                start = Math.Clamp((int)Math.Round(mid), 0, bins - 1);
                w = [1f];
            }

            first[b] = start;
            weights[b] = w;
        }
    }

    public int Bands { get; }

    /// <summary>The band a frequency falls in, counting from the lowest.</summary>
    public static int BandOf(double hz, int bands, double lowHz, double highHz)
    {
        var f = (Mel(hz) - Mel(lowHz)) / (Mel(highHz) - Mel(lowHz));
        // Band b's centre lies (b + 1) / (bands + 1) of the way along the mel range, hence the
        // minus 1.
        return Math.Clamp((int)Math.Round((f * (bands + 1)) - 1), 0, bands - 1);
    }

    public void Apply(ReadOnlySpan<float> magnitudes, Span<float> bands)
    {
        for (var b = 0; b < Bands; b++)
        {
            var w = weights[b];
            var s = 0f;
            var k0 = first[b];
            for (var k = 0; k < w.Length; k++)
            {
                s += w[k] * magnitudes[k0 + k];
            }

            bands[b] = s;
        }
    }

    private static double Mel(double hz) => 2595 * Math.Log10(1 + (hz / 700));

    private static double Hz(double mel) => 700 * (Math.Pow(10, mel / 2595) - 1);
}
