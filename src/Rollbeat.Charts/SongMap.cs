namespace Rollbeat.Charts;

/// <summary>
/// What the planner knows of a song: its beats (song times in seconds, which may drift), which of
/// them start a bar, its sections, its onsets and its length. A song's designer fills it from what
/// they wrote; an analyser from what it heard.
/// </summary>
public sealed record SongMap
{
    public SongMap(IReadOnlyList<double> beats, IReadOnlyList<int> downbeats, IReadOnlyList<SongSection> sections, IReadOnlyList<Onset> onsets, double lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(beats);
        ArgumentNullException.ThrowIfNull(downbeats);
        ArgumentNullException.ThrowIfNull(sections);
        ArgumentNullException.ThrowIfNull(onsets);
        if (beats.Count < 2)
        {
            throw new ArgumentException("a song map needs at least two beats", nameof(beats));
        }

        for (var i = 0; i < beats.Count; i++)
        {
            if (!double.IsFinite(beats[i]) || beats[i] < 0 || (i > 0 && beats[i] <= beats[i - 1]))
            {
                throw new ArgumentException($"beat {i} at {beats[i]} s is not after the one before", nameof(beats));
            }
        }

        for (var i = 0; i < downbeats.Count; i++)
        {
            if (downbeats[i] < 0 || downbeats[i] >= beats.Count || (i > 0 && downbeats[i] <= downbeats[i - 1]))
            {
                throw new ArgumentException($"downbeat {i} names beat {downbeats[i]}, which is not a later beat", nameof(downbeats));
            }
        }

        for (var i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            if (!(s.End > s.Start) || (i > 0 && s.Start < sections[i - 1].End - 1e-6) || s.Energy is < 0 or > 1)
            {
                throw new ArgumentException($"section {i} ({s.Start} to {s.End} s, energy {s.Energy}) is empty, out of order or out of range", nameof(sections));
            }
        }

        if (!(lengthSeconds > beats[^1]))
        {
            throw new ArgumentException("the song must last beyond its last beat", nameof(lengthSeconds));
        }

        Beats = beats;
        Downbeats = downbeats.Count > 0 ? downbeats : [0];
        Sections = sections;
        Onsets = [.. onsets.Where(o => double.IsFinite(o.Time) && o.Strength > 0).OrderBy(o => o.Time)];
        LengthSeconds = lengthSeconds;
    }

    public IReadOnlyList<double> Beats { get; }

    public IReadOnlyList<int> Downbeats { get; }

    public IReadOnlyList<SongSection> Sections { get; }

    /// <summary>The onsets in time order, without empty ones.</summary>
    public IReadOnlyList<Onset> Onsets { get; }

    public double LengthSeconds { get; }

    /// <summary>A steady tempo: beats from <paramref name="firstBeat"/> every 60 / bpm seconds until the song ends, a bar every <paramref name="beatsPerBar"/>.</summary>
    public static (List<double> Beats, List<int> Downbeats) Steady(double bpm, double firstBeat, double lengthSeconds, int beatsPerBar)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        var beats = new List<double>();
        var downbeats = new List<int>();
        for (var i = 0; ; i++)
        {
            var t = firstBeat + (i * 60.0 / bpm);
            if (t >= lengthSeconds)
            {
                break;
            }

            if (i % beatsPerBar == 0)
            {
                downbeats.Add(beats.Count);
            }

            beats.Add(t);
        }

        return (beats, downbeats);
    }

    /// <summary>The section that holds a moment, or null.</summary>
    public SongSection? SectionAt(double time)
    {
        foreach (var s in Sections)
        {
            if (time >= s.Start && time < s.End)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The strongest onset within <paramref name="window"/> seconds of a moment, 0 when none.</summary>
    public double StrengthAt(double time, double window = 0.035)
    {
        var lo = 0;
        var hi = Onsets.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Onsets[mid].Time < time - window)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var best = 0.0;
        for (var i = lo; i < Onsets.Count && Onsets[i].Time <= time + window; i++)
        {
            best = Math.Max(best, Onsets[i].Strength);
        }

        return best;
    }
}
