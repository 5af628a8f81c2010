namespace Rollbeat.Analysis;

/// <summary>What was heard in a song: its beats (which may drift), bars, sections, onsets and tempo.</summary>
public sealed record SongAnalysis
{
    public required AudioFileKind Kind { get; init; }

    public required int SampleRate { get; init; }

    public required int Channels { get; init; }

    /// <summary>Length of the decoded audio in seconds.</summary>
    public required double LengthSeconds { get; init; }

    /// <summary>Where the music is heard: from the first sound to the last, in seconds.</summary>
    public required double MusicStart { get; init; }

    public required double MusicEnd { get; init; }

    /// <summary>Beat times in seconds, rising.</summary>
    public required IReadOnlyList<double> Beats { get; init; }

    /// <summary>Indices into <see cref="Beats"/> of the beats that start a bar.</summary>
    public required IReadOnlyList<int> Downbeats { get; init; }

    public required int BeatsPerBar { get; init; }

    public required IReadOnlyList<AnalysedSection> Sections { get; init; }

    public required IReadOnlyList<AnalysedOnset> Onsets { get; init; }

    /// <summary>The song's tempo: the median beat interval as beats per minute.</summary>
    public required double Bpm { get; init; }

    /// <summary>The slowest and fastest stretch of the song, beats per minute over eight beats.</summary>
    public required double MinBpm { get; init; }

    public required double MaxBpm { get; init; }

    /// <summary>How clearly a pulse is heard: 0 none to 1 a metronome.</summary>
    public required double Pulse { get; init; }

    /// <summary>Why decoding stopped before the file's declared end, or null.</summary>
    public string? Damage { get; init; }
}
