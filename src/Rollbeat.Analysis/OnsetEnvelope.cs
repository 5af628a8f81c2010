namespace Rollbeat.Analysis;

/// <summary>
/// How strongly new sound starts in each frame: the rise of every mel band over the band and its
/// neighbours two frames before (so a held note that wavers adds nothing), summed, then with the
/// local average taken away and scaled to unit spread. Low bands alone give the kick's envelope.
/// </summary>
internal static class OnsetEnvelope
{
    private const int Lag = 2;

    /// <summary>The positive flux of bands <paramref name="fromBand"/> up to (not including) <paramref name="toBand"/>.</summary>
    public static float[] Flux(MelFrames s, int fromBand = 0, int toBand = MelFrames.Bands) => Flux(s.LogMel, s.Frames, fromBand, toBand);

    private static float[] Flux(float[] mel, int frames, int fromBand, int toBand)
    {
        var flux = new float[frames];
        var bands = MelFrames.Bands;
        for (var t = Lag; t < frames; t++)
        {
            var now = t * bands;
            var before = (t - Lag) * bands;
            var sum = 0f;
            for (var b = fromBand; b < toBand; b++)
            {
                var ref0 = mel[before + b];
                if (b > 0)
                {
                    ref0 = Math.Max(ref0, mel[before + b - 1]);
                }

                if (b < bands - 1)
                {
                    ref0 = Math.Max(ref0, mel[before + b + 1]);
                }

                var d = mel[now + b] - ref0;
                if (d > 0)
                {
                    sum += d;
                }
            }

            flux[t] = sum;
        }

        return flux;
    }

    /// <summary>The flux less its average over about a second around each frame, never below zero, divided by its spread.</summary>
    public static float[] Normalise(float[] flux, int halfWindow = 50)
    {
        var n = flux.Length;
        var prefix = new double[n + 1];
        for (var i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + flux[i];
        }

        var o = new float[n];
        double sq = 0;
        for (var i = 0; i < n; i++)
        {
            var lo = Math.Max(0, i - halfWindow);
            var hi = Math.Min(n, i + halfWindow + 1);
            var mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            var v = Math.Max(0, flux[i] - mean);
            o[i] = (float)v;
            sq += v * v;
        }

        var spread = Math.Sqrt(sq / Math.Max(1, n));
        if (spread > 1e-9)
        {
            for (var i = 0; i < n; i++)
            {
                o[i] = (float)(o[i] / spread);
            }
        }

        return o;
    }

    // Band edges: kick and bass below, snare and voices in the middle, cymbals and hats above.
    private const double LowTop = 150;
    private const double MidTop = 3000;

    // What the phase hears of each band: the high band's dense hats and off-beat chords count least.
    private const float LowWeight = 0.6f;
    private const float MidWeight = 1f;
    private const float HighWeight = 0.3f;

    /// <summary>
    /// The drums' part of the spectrum: each cell kept by how much more it stands out across the
    /// bands (a hit is broad and short) than along time (a note is narrow and held), so a bass line
    /// or a chord on the off-beat does not pass for kick and snare.
    /// </summary>
    private static float[] Percussive(MelFrames s)
    {
        // Nine frames two apart along time (a third of a second), nine bands across.
        const int alongTime = 4;
        const int timeStep = 2;
        const int acrossBands = 4;
        var bands = MelFrames.Bands;
        var n = s.Frames;
        var mel = s.LogMel;
        var linear = new float[mel.Length];
        for (var i = 0; i < mel.Length; i++)
        {
            linear[i] = MathF.Exp(mel[i]) - 1;
        }

        var output = new float[mel.Length];
        Parallel.For(0, bands, b =>
        {
            Span<float> window = stackalloc float[(2 * alongTime) + 1];
            Span<float> column = stackalloc float[(2 * acrossBands) + 1];
            for (var t = 0; t < n; t++)
            {
                var k = 0;
                for (var d = -alongTime; d <= alongTime; d++)
                {
                    var j = Math.Clamp(t + (d * timeStep), 0, n - 1);
                    window[k++] = linear[(j * bands) + b];
                }

                var h = Median(window[..k]);
                k = 0;
                for (var c = Math.Max(0, b - acrossBands); c <= Math.Min(bands - 1, b + acrossBands); c++)
                {
                    column[k++] = linear[(t * bands) + c];
                }

                var p = Median(column[..k]);
                var mask = (p * p) + (h * h) > 1e-12f ? p * p / ((p * p) + (h * h)) : 0;
                output[(t * bands) + b] = MathF.Log(1 + (mask * linear[(t * bands) + b]));
            }
        });

        return output;
    }

    // The middle value of a few, by insertion sort in place.
    private static float Median(Span<float> v)
    {
        for (var i = 1; i < v.Length; i++)
        {
            var x = v[i];
            var j = i - 1;
            while (j >= 0 && v[j] > x)
            {
                v[j + 1] = v[j];
                j--;
            }

            v[j + 1] = x;
        }

        return v[v.Length / 2];
    }

    /// <summary>
    /// The low, mid and high bands' envelopes (the low one for the bar's first beat) and the phase envelope, all from the
    /// drums' part of the spectrum: low, mid and high bands each normalised on their own, then summed with the weights above and normalised again,
    /// so a beat is placed where kick and snare land rather than where most onsets are.
    /// </summary>
    public static (float[] Low, float[] Mid, float[] High, float[] Phase) AllBands(MelFrames s)
    {
        var lowTop = MelBank.BandOf(LowTop, MelFrames.Bands, MelFrames.LowHz, MelFrames.HighHz) + 1;
        var midTop = MelBank.BandOf(MidTop, MelFrames.Bands, MelFrames.LowHz, MelFrames.HighHz) + 1;
        var drums = Percussive(s);
        var low = Normalise(Flux(drums, s.Frames, 0, lowTop));
        var mid = Normalise(Flux(drums, s.Frames, lowTop, midTop));
        var high = Normalise(Flux(drums, s.Frames, midTop, MelFrames.Bands));
        var phase = new float[low.Length];
        for (var t = 0; t < phase.Length; t++)
        {
            phase[t] = (LowWeight * low[t]) + (MidWeight * mid[t]) + (HighWeight * high[t]);
        }

        return (low, mid, high, Normalise(phase));
    }
}
