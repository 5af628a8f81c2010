namespace Rollbeat.Analysis;

/// <summary>
/// A song as features at 100 frames a second, read straight from its decoder so the samples are
/// never held whole: log-compressed mel bands and loudness per frame. Frame k is centred on k / 100 s.
/// A long file that can seek is cut into parts decoded side by side. A decoder may land a little off
/// where it was sent, so each part's first samples are found in what the part before it decoded
/// around the cut; a part that landed elsewhere is made again from where it really was, and a part
/// that cannot be found there falls back to one pass over the whole file.
/// </summary>
internal sealed class MelFrames
{
    public const int FramesPerSecond = 100;
    public const int Bands = 40;
    public const double LowHz = 30;
    public const double HighHz = 11000;

    // Parts are at least this long; a decoder that seeks needs this many frames to settle.
    private const double PartSeconds = 20;
    private const int Settle = 4 * 1152;
    private const int ProbeLength = 1024;

    // A seek lands within a few MPEG frames of its target; the part before records this much around
    // it. A part's signature is the first block of sound in the span it records past its settling.
    private const int Slack = 3 * 1152;
    private const int SignatureSpan = 8 * ProbeLength;

    private MelFrames(float[] logMel, float[] rms, int frames, double seconds)
    {
        LogMel = logMel;
        Rms = rms;
        Frames = frames;
        Seconds = seconds;
    }

    /// <summary>Frame-major log mel bands, <see cref="Bands"/> per frame.</summary>
    public float[] LogMel { get; }

    /// <summary>Root-mean-square level of each frame's window.</summary>
    public float[] Rms { get; }

    public int Frames { get; }

    public double Seconds { get; }

    /// <summary>The window length used at a sample rate: the power of two nearest 46 ms.</summary>
    public static int WindowFor(int sampleRate) => 1 << (int)Math.Round(Math.Log2(0.046 * sampleRate));

    public ReadOnlySpan<float> Frame(int k) => LogMel.AsSpan(k * Bands, Bands);

    /// <summary>The mean spectrum over frames [from, to), held within the song and at least one frame long.</summary>
    public void MeanOver(int from, int to, double[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Array.Clear(into);
        from = Math.Clamp(from, 0, Frames - 1);
        to = Math.Clamp(to, from + 1, Frames);
        for (var t = from; t < to; t++)
        {
            var f = Frame(t);
            for (var b = 0; b < into.Length; b++)
            {
                into[b] += f[b];
            }
        }

        for (var b = 0; b < into.Length; b++)
        {
            into[b] /= to - from;
        }
    }

    /// <param name="first">The file's decoder, at its start; the first part reads it.</param>
    /// <param name="reopen">A new decoder of the same file for every other part, or null to read in one pass.</param>
    public static MelFrames Compute(PcmSource first, Func<PcmSource>? reopen, AnalysisLimits limits, Action<double>? progress, CancellationToken cancel)
    {
        var layout = new Layout(first.SampleRate, first.Channels);
        var declared = first.DeclaredFrames;
        if (declared > (limits.MaxSeconds + 1) * first.SampleRate)
        {
            throw TooLong(limits);
        }

        var parts = declared > 0 && first.CanSeek && reopen != null
            ? (int)Math.Clamp(declared / (PartSeconds * first.SampleRate), 1, Math.Max(1, Math.Min(8, Environment.ProcessorCount - 1)))
            : 1;
        var totalFrames = declared > 0 ? (long)Math.Ceiling(declared / layout.Hop) : 0;
        var counter = new Progress(progress, totalFrames);
        if (parts > 1)
        {
            var split = Split(first, reopen!, layout, limits, parts, totalFrames, counter, cancel);
            if (split != null)
            {
                return split;
            }

            // A part that did not line up with the one before it: read the whole file once instead.
            counter.Reset();
            using var again = reopen!();
            return Join([Run(again, layout, limits, new Part(0, long.MaxValue, -1), 0, counter, cancel)], layout);
        }

        return Join([Run(first, layout, limits, new Part(0, long.MaxValue, -1), 0, counter, cancel)], layout);
    }

    private static MelFrames? Split(PcmSource first, Func<PcmSource> reopen, Layout layout, AnalysisLimits limits, int count, long totalFrames, Progress counter, CancellationToken cancel)
    {
        var bounds = new long[count + 1];
        for (var i = 0; i <= count; i++)
        {
            bounds[i] = i == count ? long.MaxValue : totalFrames * i / count;
        }

        var parts = new Part[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = new Part(bounds[i], bounds[i + 1], i + 1 < count ? layout.Start(bounds[i + 1]) - Settle : -1);
        }

        var seeks = new long[count];
        try
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count, CancellationToken = cancel }, i =>
            {
                if (i == 0)
                {
                    parts[0] = Run(first, layout, limits, parts[0], 0, counter, cancel);
                    return;
                }

                using var source = reopen();
                seeks[i] = Math.Max(0, layout.Start(parts[i].FirstFrame) - Settle);
                var at = source.Seek(seeks[i]);
                parts[i] = Run(source, layout, limits, parts[i], at, counter, cancel);
            });

            var shifts = new long[count];
            for (var i = 1; i < count; i++)
            {
                var before = parts[i - 1];
                if (before.Failed || before.EndedEarly || before.Frames != before.EndFrame - before.FirstFrame)
                {
                    return null;
                }

                var found = Find(before.Around, before.AroundStart, parts[i].Signature, parts[i].SignatureStart);
                if (found < 0)
                {
                    return null;
                }

                // The part before may itself have landed off: what it recorded is off by as much.
                shifts[i] = found + shifts[i - 1] - parts[i].SignatureStart;
            }

            // A decoder that landed elsewhere than it said: its part is made again from where it was.
            var again = Enumerable.Range(1, count - 1).Where(i => shifts[i] != 0).ToList();
            Parallel.ForEach(again, new ParallelOptions { MaxDegreeOfParallelism = count, CancellationToken = cancel }, i =>
            {
                using var source = reopen();
                var at = source.Seek(seeks[i]) + shifts[i];
                parts[i] = Run(source, layout, limits, new Part(parts[i].FirstFrame, parts[i].EndFrame, parts[i].NextCut), at, new Progress(null, 0), cancel);
            });

            if (parts.Any(p => p.Failed))
            {
                return null;
            }
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            var refused = e.InnerExceptions.OfType<SongRefusedException>().FirstOrDefault();
            if (refused != null)
            {
                throw refused;
            }

            if (e.InnerExceptions.OfType<OperationCanceledException>().FirstOrDefault() is { } stop)
            {
                throw stop;
            }

            return null;
        }

        return Join(parts, layout);
    }

    // Where the signature starts in what the part before decoded around the cut (of several places,
    // the one nearest where it was expected: music may repeat itself exactly), or -1 when it is not
    // there or the span holds no block loud enough to be told from anything else.
    private static long Find(float[]? around, long aroundStart, float[]? span, long expected)
    {
        if (around == null || span == null)
        {
            return -1;
        }

        var block = -1;
        for (var b = 0; b + ProbeLength <= span.Length && block < 0; b += ProbeLength / 2)
        {
            double energy = 0;
            for (var j = 0; j < ProbeLength; j++)
            {
                energy += span[b + j] * span[b + j];
            }

            block = energy / ProbeLength >= 1e-8 ? b : -1;
        }

        if (block < 0)
        {
            return -1;
        }

        long found = -1;
        for (var o = 0; o + ProbeLength <= around.Length; o++)
        {
            var same = true;
            for (var j = 0; j < ProbeLength && same; j++)
            {
                same = Math.Abs(around[o + j] - span[block + j]) <= 1e-6f;
            }

            var start = aroundStart + o - block;
            if (same && (found < 0 || Math.Abs(start - expected) < Math.Abs(found - expected)))
            {
                found = start;
            }
        }

        return found;
    }

    private static MelFrames Join(Part[] parts, Layout layout)
    {
        var frames = parts.Sum(p => p.Frames);
        var mel = new float[frames * Bands];
        var rms = new float[frames];
        var at = 0;
        foreach (var p in parts)
        {
            p.Mel.CopyTo(mel.AsSpan(at * Bands));
            p.Rms.CopyTo(rms.AsSpan(at));
            at += p.Frames;
        }

        var total = parts[^1].TotalSamples;
        return new MelFrames(mel, rms, frames, total / (double)layout.Rate);
    }

    /// <summary>One part: decodes from absolute sample <paramref name="at"/> and makes the frames from its first to its end (or the end of the file).</summary>
    private static Part Run(PcmSource source, Layout layout, AnalysisLimits limits, Part part, long at, Progress counter, CancellationToken cancel)
    {
        var n = layout.Window;
        var channels = layout.Channels;
        var isLast = part.EndFrame == long.MaxValue;
        var needStart = layout.Start(part.FirstFrame);
        if (at > Math.Max(0, needStart))
        {
            part.Failed = true;
            return part;
        }

        var expected = (int)Math.Min(1 << 22, isLast ? (source.DeclaredFrames > 0 ? ((source.DeclaredFrames - Math.Max(0, needStart)) / layout.Hop) + 2 : 30_000) : part.EndFrame - part.FirstFrame + 1);
        var mel = new Growing(Math.Max(1, expected) * Bands);
        var rms = new Growing(Math.Max(1, expected));
        var chunk = new float[4096 * channels];
        var buffer = new float[n + 4096];

        // The buffer's first sample is absolute sample bufferStart; before the file's start is silence.
        var bufferStart = needStart;
        var bufferCount = (int)Math.Max(0, Math.Min(n, -needStart));
        var abs = at;
        var frame = part.FirstFrame;
        var maxSamples = (long)((limits.MaxSeconds + 1) * layout.Rate);
        // Past the decoder's settling, this part's signature; around the next cut, what it decoded there.
        var signatureStart = at + (2 * 1152);
        var signature = part.FirstFrame > 0 ? new float[SignatureSpan] : null;
        var aroundStart = part.NextCut - Slack;
        var around = part.NextCut >= 0 ? new float[(2 * Slack) + SignatureSpan + (2 * 1152)] : null;
        var aroundFilled = 0;
        var work = new FrameWork(layout);
        var sinceReport = 0;

        bool Done() => !isLast && frame >= part.EndFrame && (around == null || abs >= aroundStart + around.Length);

        void Drain(bool final)
        {
            if (final)
            {
                // The last frames reach past the end: half a window of silence closes them.
                if (bufferCount + n > buffer.Length)
                {
                    Array.Resize(ref buffer, bufferCount + n);
                }

                Array.Clear(buffer, bufferCount, n);
                bufferCount += n;
            }

            while (frame < part.EndFrame && !(final && frame * layout.Hop >= abs))
            {
                var offset = (int)(layout.Start(frame) - bufferStart);
                if (offset + n > bufferCount)
                {
                    return;
                }

                work.Analyse(buffer.AsSpan(offset, n), mel, rms);
                frame++;
                if (++sinceReport == 500)
                {
                    counter.Add(sinceReport);
                    sinceReport = 0;
                }
            }
        }

        var reachedEnd = false;
        while (!Done())
        {
            cancel.ThrowIfCancellationRequested();
            var got = source.Read(chunk);
            if (got == 0)
            {
                reachedEnd = true;
                break;
            }

            var frames = got / channels;
            if (abs + frames > maxSamples)
            {
                throw TooLong(limits);
            }

            // Make room: drop what no later frame needs.
            var keepFrom = (int)Math.Clamp(layout.Start(frame) - bufferStart, 0, bufferCount);
            if (keepFrom > 0)
            {
                Array.Copy(buffer, keepFrom, buffer, 0, bufferCount - keepFrom);
                bufferCount -= keepFrom;
                bufferStart += keepFrom;
            }

            if (bufferCount + frames > buffer.Length)
            {
                Array.Resize(ref buffer, bufferCount + frames + n);
            }

            for (var f = 0; f < frames; f++, abs++)
            {
                var s = 0f;
                for (var c = 0; c < channels; c++)
                {
                    s += chunk[(f * channels) + c];
                }

                s /= channels;
                if (around != null && abs >= aroundStart && abs < aroundStart + around.Length)
                {
                    around[abs - aroundStart] = s;
                    aroundFilled++;
                }

                if (signature != null && abs >= signatureStart && abs < signatureStart + SignatureSpan)
                {
                    signature[abs - signatureStart] = s;
                }

                // Samples before this part's first window were only there to settle the decoder.
                if (abs < bufferStart + bufferCount)
                {
                    continue;
                }

                buffer[bufferCount++] = s;
            }

            Drain(final: false);
        }

        if (reachedEnd && isLast)
        {
            Drain(final: true);
        }

        counter.Add(sinceReport);
        part.Mel = mel.ToArray();
        part.Rms = rms.ToArray();
        part.Frames = (int)(frame - part.FirstFrame);
        part.TotalSamples = abs;
        part.EndedEarly = reachedEnd && !isLast;
        part.Signature = signature;
        part.SignatureStart = signatureStart;
        part.Around = around != null && aroundFilled == around.Length ? around : null;
        part.AroundStart = aroundStart;
        return part;
    }

    private static SongRefusedException TooLong(AnalysisLimits limits) => new($"the song is longer than {limits.MaxSeconds / 60:0} minutes");

    /// <summary>The frame grid of one sample rate: window, hop, window shape and mel bands.</summary>
    private sealed class Layout
    {
        public Layout(int rate, int channels)
        {
            Rate = rate;
            Channels = channels;
            Window = WindowFor(rate);
            Hop = rate / (double)FramesPerSecond;
            Bank = new MelBank(Bands, Window, rate, LowHz, HighHz);
            Shape = new float[Window];
            for (var i = 0; i < Window; i++)
            {
                Shape[i] = (float)(0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Window)));
            }
        }

        public int Rate { get; }

        public int Channels { get; }

        public int Window { get; }

        public double Hop { get; }

        public MelBank Bank { get; }

        public float[] Shape { get; }

        /// <summary>The absolute sample at which frame <paramref name="k"/>'s window starts.</summary>
        public long Start(long k) => (long)Math.Round(k * Hop) - (Window / 2);
    }

    /// <summary>The buffers of one part's FFT, so frames allocate nothing.</summary>
    private sealed class FrameWork(Layout layout)
    {
        private readonly NWaves.Transforms.RealFft fft = new(layout.Window);
        private readonly float[] input = new float[layout.Window];
        private readonly float[] re = new float[layout.Window];
        private readonly float[] im = new float[layout.Window];
        private readonly float[] magnitudes = new float[(layout.Window / 2) + 1];
        private readonly float[] bands = new float[Bands];
        private readonly float norm = 4f / layout.Window;

        public void Analyse(ReadOnlySpan<float> samples, Growing mel, Growing rms)
        {
            double energy = 0;
            var shape = layout.Shape;
            for (var i = 0; i < input.Length; i++)
            {
                var s = samples[i];
                energy += s * s;
                input[i] = s * shape[i];
            }

            fft.Direct(input, re, im);
            for (var k = 0; k < magnitudes.Length; k++)
            {
                magnitudes[k] = MathF.Sqrt((re[k] * re[k]) + (im[k] * im[k])) * norm;
            }

            layout.Bank.Apply(magnitudes, bands);
            for (var b = 0; b < Bands; b++)
            {
                mel.Add(MathF.Log(1 + (1000 * bands[b])));
            }

            rms.Add((float)Math.Sqrt(energy / input.Length));
        }
    }

    /// <summary>What one part is asked to make and what it made.</summary>
    private sealed class Part(long firstFrame, long endFrame, long nextCut)
    {
        public long FirstFrame { get; } = firstFrame;

        public long EndFrame { get; } = endFrame;

        /// <summary>Where the next part's decoder is sent (-1 for the last part): this part records the samples around it.</summary>
        public long NextCut { get; } = nextCut;

        public float[] Mel { get; set; } = [];

        public float[] Rms { get; set; } = [];

        public int Frames { get; set; }

        public long TotalSamples { get; set; }

        public bool EndedEarly { get; set; }

        public bool Failed { get; set; }

        public float[]? Signature { get; set; }

        public long SignatureStart { get; set; }

        public float[]? Around { get; set; }

        public long AroundStart { get; set; }
    }

    /// <summary>Frames made so far by all parts, told to the listener as a share of the whole.</summary>
    private sealed class Progress(Action<double>? listener, long total)
    {
        private long done;

        public void Add(int frames)
        {
            var now = Interlocked.Add(ref done, frames);
            if (listener != null && total > 0)
            {
                listener(Math.Min(1, now / (double)total));
            }
        }

        public void Reset() => Interlocked.Exchange(ref done, 0);
    }

    /// <summary>A float list that grows by doubling.</summary>
    private sealed class Growing(int capacity)
    {
        private float[] items = new float[Math.Max(16, capacity)];
        private int count;

        public void Add(float v)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }

            items[count++] = v;
        }

        public float[] ToArray() => items.AsSpan(0, count).ToArray();
    }
}
