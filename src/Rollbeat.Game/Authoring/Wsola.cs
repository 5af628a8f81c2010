namespace Rollbeat.Game.Authoring;

/// <summary>
/// Slows a sound down with its pitch kept (waveform-similarity overlap-add): the output is made of
/// windowed pieces of the input laid half a window apart, each taken near where the slower clock puts
/// it, at the shift within a search range whose start best continues the piece laid before, so the
/// pieces join without beating. Works on one channel.
/// </summary>
public static class Wsola
{
    /// <summary>Length of a piece in seconds: long enough to hold a low note's period, short enough not to smear a beat.</summary>
    public const double PieceSeconds = 0.032;

    /// <summary>How far either side of its place a piece may be taken from, in seconds.</summary>
    public const double SearchSeconds = 0.010;

    /// <summary>
    /// <paramref name="input"/> played at <paramref name="rate"/> (0.1 to 1: 0.5 is half speed) with
    /// its pitch kept: about input length ÷ rate samples. A rate of 1 gives a copy.
    /// </summary>
    public static float[] Stretch(ReadOnlySpan<float> input, int sampleRate, double rate)
    {
        if (!(rate >= 0.1 && rate <= 1.0))
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "a playback rate is 0.1 to 1");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (rate == 1.0 || input.Length == 0)
        {
            return input.ToArray();
        }

        var n = Math.Max(16, (int)(PieceSeconds * sampleRate) & ~1);
        var hop = n / 2;
        var delta = Math.Max(2, (int)(SearchSeconds * sampleRate));
        var outLength = (int)Math.Min(int.MaxValue - n, Math.Ceiling(input.Length / rate));
        var output = new float[outLength + n];
        var window = new float[n];
        for (var i = 0; i < n; i++)
        {
            // A periodic Hann window: pieces half a window apart add up to exactly 1.
            window[i] = (float)(0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n)));
        }

        var previous = 0;
        for (var k = 0; (long)k * hop < outLength; k++)
        {
            var nominal = (int)Math.Round(k * hop * rate);
            var at = k == 0 ? 0 : BestShift(input, previous + hop, nominal, n, delta);
            var outAt = k * hop;
            for (var i = 0; i < n; i++)
            {
                var src = at + i;
                if (src >= input.Length)
                {
                    break;
                }

                output[outAt + i] += input[src] * window[i];
            }

            previous = at;
        }

        // The first half piece had no piece before it to add up with: it is the input itself.
        for (var i = 0; i < hop && i < input.Length; i++)
        {
            output[i] = input[i];
        }

        Array.Resize(ref output, outLength);
        return output;
    }

    /// <summary>
    /// The start within <paramref name="delta"/> of <paramref name="nominal"/> whose samples look most like
    /// <paramref name="continuation"/> (what follows the last piece in the input): a coarse search on every
    /// fourth sample, then the best shift made exact.
    /// </summary>
    private static int BestShift(ReadOnlySpan<float> x, int continuation, int nominal, int n, int delta)
    {
        var lo = Math.Max(0, nominal - delta);
        var hi = Math.Min(x.Length - n, nominal + delta);
        if (hi < lo || continuation + n > x.Length)
        {
            return Math.Clamp(nominal, 0, Math.Max(0, x.Length - 1));
        }

        var best = Math.Clamp(nominal, lo, hi);
        var bestScore = double.NegativeInfinity;
        for (var s = lo; s <= hi; s += 2)
        {
            var score = Correlation(x, continuation, s, n, 4);
            if (score > bestScore)
            {
                (best, bestScore) = (s, score);
            }
        }

        var coarse = best;
        bestScore = double.NegativeInfinity;
        for (var s = Math.Max(lo, coarse - 2); s <= Math.Min(hi, coarse + 2); s++)
        {
            var score = Correlation(x, continuation, s, n, 1);
            if (score > bestScore)
            {
                (best, bestScore) = (s, score);
            }
        }

        return best;
    }

    /// <summary>Normalised cross-correlation of two stretches of <paramref name="x"/>, every <paramref name="step"/>th sample.</summary>
    private static double Correlation(ReadOnlySpan<float> x, int a, int b, int n, int step)
    {
        double dot = 0, ea = 1e-9, eb = 1e-9;
        for (var i = 0; i < n; i += step)
        {
            var u = x[a + i];
            var v = x[b + i];
            dot += u * v;
            ea += u * u;
            eb += v * v;
        }

        return dot / Math.Sqrt(ea * eb);
    }
}
