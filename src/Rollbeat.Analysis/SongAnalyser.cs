namespace Rollbeat.Analysis;

/// <summary>
/// Hears a song: decodes it, finds where its music is, its onsets, its tempo as it drifts, its
/// beats and bars, and where its sections change. A file no song can be made from is refused with
/// a <see cref="SongRefusedException"/> that says why.
/// </summary>
public static class SongAnalyser
{
    public const int BeatsPerBar = 4;

    /// <summary>Seconds from an onset peak's frame back to where the sound starts, as measured on songs whose beats are known.</summary>
    internal const double OnsetDelay = 0.001;

    // Below this share of the autocorrelation at the beat period, nothing steady is heard.
    private const double PulseFloor = 0.25;

    // Frames quieter than the loud part of the song by this much are silence.
    private const double SilenceDb = 40;

    private const double SilentRms = 1e-4;


    /// <summary>Analyses the file at <paramref name="path"/>; <paramref name="progress"/> hears 0 to 1 from any thread.</summary>
    public static SongAnalysis Analyse(string path, AnalysisLimits? limits = null, Action<double>? progress = null, CancellationToken cancel = default)
    {
        if (SongFiles.WhyNot(path) is { } why)
        {
            throw new SongRefusedException(why);
        }

        FileStream stream;
        try
        {
            stream = File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SongRefusedException($"the file cannot be read ({e.Message})", e);
        }

        using var source = AudioFiles.Open(stream);
        return Analyse(source, () => AudioFiles.Open(File.OpenRead(path)), limits, progress, cancel);
    }

    /// <param name="source">The file's decoder, at its start.</param>
    /// <param name="reopen">Another decoder of the same file, so long files are read in parts side by side; null reads in one pass.</param>
    public static SongAnalysis Analyse(PcmSource source, Func<PcmSource>? reopen, AnalysisLimits? limits = null, Action<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        limits ??= AnalysisLimits.Default;
        if (source.Channels > limits.MaxChannels)
        {
            throw new SongRefusedException($"the file has {source.Channels} channels; a song is mono or stereo");
        }

        if (source.SampleRate < limits.MinSampleRate || source.SampleRate > limits.MaxSampleRate)
        {
            throw new SongRefusedException($"the file's sample rate of {source.SampleRate} Hz is outside {limits.MinSampleRate / 1000} to {limits.MaxSampleRate / 1000} kHz");
        }

        var decodeShare = 0.85;
        var spectrogram = MelFrames.Compute(source, reopen, limits, p => progress?.Invoke(decodeShare * Math.Clamp(p, 0, 1)), cancel);
        if (spectrogram.Frames == 0)
        {
            throw new SongRefusedException(source.Damage != null ? $"no audio decodes: {source.Damage}" : "the file holds no audio");
        }

        if (spectrogram.Seconds < limits.MinSeconds)
        {
            throw new SongRefusedException($"the song lasts {spectrogram.Seconds:0.#} s; a song lasts at least {limits.MinSeconds:0} s");
        }

        cancel.ThrowIfCancellationRequested();
        var (from, to) = MusicSpan(spectrogram);
        var musicSeconds = (to - from) / (double)MelFrames.FramesPerSecond;
        if (musicSeconds < limits.MinSeconds / 2)
        {
            throw new SongRefusedException(to <= from ? "the file is silent" : $"only {musicSeconds:0.#} s of it is not silence");
        }

        var onset = OnsetEnvelope.Normalise(OnsetEnvelope.Flux(spectrogram));
        var (low, mid, high, phase) = OnsetEnvelope.AllBands(spectrogram);
        progress?.Invoke(0.88);
        var tempo = TempoTracker.Track(onset, from, to, low, phase);
        if (tempo.Pulse < PulseFloor)
        {
            throw new SongRefusedException("no steady beat is heard in it");
        }

        cancel.ThrowIfCancellationRequested();
        var beatFrames = BeatTracker.Track(phase, tempo, from, to);
        var longer = BeatLevelCheck.IsHalfBeat(low, mid, beatFrames) ? 2 : BeatLevelCheck.IsCompound(spectrogram, phase, beatFrames) ? 1.5 : 1;
        if (longer > 1 && longer * tempo.Level <= TempoTracker.MaxLag)
        {
            tempo = TempoTracker.Track(onset, from, to, longer * tempo.Level, low, phase);
            beatFrames = BeatTracker.Track(phase, tempo, from, to);
        }

        if (BeatLevelCheck.IsHalfTimeSwing(high, phase, beatFrames) && tempo.Level / 2 >= TempoTracker.MinLag)
        {
            // The beats found are every other one: the rest lie half-way between them. Tracked
            // afresh at half the period, a beat that barely repeats of its own drifts to the
            // band's edge toward a stronger pulse (a charleston's beat and a half).
            var halves = new List<double>(2 * beatFrames.Count);
            for (var i = 0; i < beatFrames.Count; i++)
            {
                halves.Add(beatFrames[i]);
                if (i + 1 < beatFrames.Count)
                {
                    halves.Add(BeatTracker.Peak(phase, (int)Math.Round((beatFrames[i] + beatFrames[i + 1]) / 2)));
                }
            }

            beatFrames = halves;
        }

        if (BeatLevelCheck.IsOffBeat(mid, phase, beatFrames))
        {
            beatFrames = BeatLevelCheck.HalfLater(phase, beatFrames, to);
        }

        if (beatFrames.Count < 2 * BeatsPerBar)
        {
            throw new SongRefusedException("no steady beat is heard in it");
        }

        progress?.Invoke(0.93);
        var downbeats = DownbeatFinder.Find(spectrogram, low, beatFrames, BeatsPerBar);
        var sections = SectionFinder.Find(spectrogram, beatFrames, downbeats, spectrogram.Seconds);
        var beats = new List<double>(beatFrames.Count);
        foreach (var f in beatFrames)
        {
            var t = Math.Max(0, (f / MelFrames.FramesPerSecond) - OnsetDelay);
            if (beats.Count == 0 || t > beats[^1])
            {
                beats.Add(t);
            }
        }

        var (bpm, minBpm, maxBpm) = Tempo(beats);
        progress?.Invoke(1);
        return new SongAnalysis
        {
            Kind = source.Kind,
            SampleRate = source.SampleRate,
            Channels = source.Channels,
            LengthSeconds = spectrogram.Seconds,
            MusicStart = from / (double)MelFrames.FramesPerSecond,
            MusicEnd = to / (double)MelFrames.FramesPerSecond,
            Beats = beats,
            Downbeats = downbeats,
            BeatsPerBar = BeatsPerBar,
            Sections = sections,
            Onsets = Onsets(onset),
            Bpm = bpm,
            MinBpm = minBpm,
            MaxBpm = maxBpm,
            Pulse = Math.Clamp(tempo.Pulse, 0, 1),
            Damage = source.Damage,
        };
    }

    // From the first frame that is not silence to just after the last.
    internal static (int From, int To) MusicSpan(MelFrames s)
    {
        var sorted = s.Rms.ToArray();
        Array.Sort(sorted);
        var loud = sorted[(int)(0.95 * (sorted.Length - 1))];
        var floor = Math.Max(SilentRms, loud * Math.Pow(10, -SilenceDb / 20));
        if (loud < SilentRms)
        {
            return (0, 0);
        }

        var from = 0;
        while (from < s.Frames && s.Rms[from] < floor)
        {
            from++;
        }

        var to = s.Frames;
        while (to > from && s.Rms[to - 1] < floor)
        {
            to--;
        }

        return (from, to);
    }

    private static (double Bpm, double Min, double Max) Tempo(List<double> beats)
    {
        var gaps = new List<double>();
        for (var i = 1; i < beats.Count; i++)
        {
            gaps.Add(beats[i] - beats[i - 1]);
        }

        gaps.Sort();
        var median = gaps[gaps.Count / 2];
        double min = double.MaxValue, max = 0;
        const int span = 8;
        for (var i = 0; i + span < beats.Count; i += span / 2)
        {
            var bpm = 60.0 * span / (beats[i + span] - beats[i]);
            min = Math.Min(min, bpm);
            max = Math.Max(max, bpm);
        }

        var steady = 60.0 / median;
        return (steady, min == double.MaxValue ? steady : min, max == 0 ? steady : max);
    }

    // Peaks of the envelope at least one spread high, their strength against the strong ones.
    private static List<AnalysedOnset> Onsets(float[] o)
    {
        var peaks = new List<(int Frame, float Value)>();
        for (var t = 3; t < o.Length - 3; t++)
        {
            var v = o[t];
            if (v < 1f)
            {
                continue;
            }

            var isPeak = true;
            for (var k = t - 3; k <= t + 3 && isPeak; k++)
            {
                isPeak = k == t || o[k] < v || (o[k] == v && k > t);
            }

            if (isPeak)
            {
                peaks.Add((t, v));
            }
        }

        if (peaks.Count == 0)
        {
            return [];
        }

        var values = peaks.Select(p => p.Value).OrderBy(v => v).ToArray();
        var strong = values[(int)(0.95 * (values.Length - 1))];
        return [.. peaks.Select(p => new AnalysedOnset(Math.Max(0, (p.Frame / (double)MelFrames.FramesPerSecond) - OnsetDelay), Math.Clamp(p.Value / strong, 0.05, 1)))];
    }
}
