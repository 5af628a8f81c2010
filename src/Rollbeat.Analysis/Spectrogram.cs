namespace Rollbeat.Analysis;

/// <summary>
/// A song as features at 100 frames a second, read straight from its decoder so the samples are
/// never held whole: log-compressed mel bands and loudness per frame. Frame k is centred on k / 100 s.
/// A long file that can seek is cut into parts decoded side by side; each part's first samples are
/// checked against what the part before it decoded there, and any mismatch falls back to one pass.
/// </summary>
internal sealed class Spectrogram
{
    public const int FramesPerSecond = 100;
    public const int Bands = 40;
    public const double LowHz = 30;
    public const double HighHz = 11000;

    // Parts are at least this long; a decoder that seeks needs this many frames to settle.
    private const double PartSeconds = 20;
    private const int Settle = 4 * 1152;
    private const int ProbeLength = 1024;

    private Spectrogram(float[] logMel, float[] rms, int frames, double seconds)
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

    /// <param name="first">The file's decoder, at its start; the first part reads it.</param>
    /// <param name="reopen">A new decoder of the same file for every other part, or null to read in one pass.</param>
    public static Spectrogram Compute(PcmSource first, Func<PcmSource>? reopen, AnalysisLimits limits, Action<double>? progress, CancellationToken cancel)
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

    private static Spectrogram? Split(PcmSource first, Func<PcmSource> reopen, Layout layout, AnalysisLimits limits, int count, long totalFrames, Progress counter, CancellationToken cancel)
    {
        var bounds = new long[count + 1];
        for (var i = 0; i <= count; i++)
        {
            bounds[i] = i == count ? long.MaxValue : totalFrames * i / count;
        }

        var parts = new Part[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = new Part(bounds[i], bounds[i + 1], i + 1 < count ? layout.Start(bounds[i + 1]) : -1);
        }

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
                var target = Math.Max(0, layout.Start(parts[i].FirstFrame) - Settle);
                var at = source.Seek(target);
                parts[i] = Run(source, layout, limits, parts[i], at, counter, cancel);
            });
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

        for (var i = 0; i < count; i++)
        {
            var p = parts[i];
            if (p.Failed || (i + 1 < count && (p.EndedEarly || p.Frames != p.EndFrame - p.FirstFrame || !Same(p.NextProbe, parts[i + 1].OwnProbe))))
            {
                return null;
            }
        }

        return Join(parts, layout);
    }

    private static bool Same(float[]? a, float[]? b)
    {
        if (a == null || b == null || a.Length != ProbeLength || b.Length != ProbeLength)
        {
            return false;
        }

        for (var i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i] - b[i]) > 1e-4f)
            {
                return false;
            }
        }

        return true;
    }

    private static Spectrogram Join(Part[] parts, Layout layout)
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
        return new Spectrogram(mel, rms, frames, total / (double)layout.Rate);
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
        var ownProbe = needStart >= 0 && part.FirstFrame > 0 ? new List<float>(ProbeLength) : null;
        var nextProbe = part.ProbeAt >= 0 ? new float[ProbeLength] : null;
        var nextProbeFilled = 0;
        var work = new FrameWork(layout);
        var sinceReport = 0;

        bool Done() => !isLast && frame >= part.EndFrame && (nextProbe == null || nextProbeFilled >= ProbeLength);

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
                if (nextProbe != null && abs >= part.ProbeAt && abs < part.ProbeAt + ProbeLength)
                {
                    nextProbe[abs - part.ProbeAt] = s;
                    nextProbeFilled++;
                }

                // Samples before this part's first window were only there to settle the decoder.
                if (abs < bufferStart + bufferCount)
                {
                    continue;
                }

                if (ownProbe != null && ownProbe.Count < ProbeLength)
                {
                    ownProbe.Add(s);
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
        part.OwnProbe = ownProbe?.ToArray();
        part.NextProbe = nextProbe;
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
    private sealed class Part(long firstFrame, long endFrame, long probeAt)
    {
        public long FirstFrame { get; } = firstFrame;

        public long EndFrame { get; } = endFrame;

        /// <summary>Where the next part's first window starts: this part records the samples there.</summary>
        public long ProbeAt { get; } = probeAt;

        public float[] Mel { get; set; } = [];

        public float[] Rms { get; set; } = [];

        public int Frames { get; set; }

        public long TotalSamples { get; set; }

        public bool EndedEarly { get; set; }

        public bool Failed { get; set; }

        public float[]? OwnProbe { get; set; }

        public float[]? NextProbe { get; set; }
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
