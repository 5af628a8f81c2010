namespace Rollbeat.ContentForge.Audio;

/// <summary>Everything that makes one song sound like itself: tempo, key, harmony, arrangement and sounds.</summary>
internal sealed record SongDesign
{
    public required int Id { get; init; }

    /// <summary>A word or two for the review sheet (chill, driving, ...).</summary>
    public required string Character { get; init; }

    public required double Bpm { get; init; }

    public required string KeyName { get; init; }

    /// <summary>The key's pitch class, 0 = C.</summary>
    public required int Tonic { get; init; }

    /// <summary>Semitone offsets of the seven scale degrees.</summary>
    public required int[] Scale { get; init; }

    /// <summary>The chord of each bar as a scale degree (0-based), repeating.</summary>
    public required int[] Progression { get; init; }

    public bool Sevenths { get; init; }

    public required SectionPlan[] Sections { get; init; }

    public required Groove Groove { get; init; }

    public required BassLine BassLine { get; init; }

    public required Tone BassTone { get; init; }

    public required ChordStyle ChordStyle { get; init; }

    public required Tone PadTone { get; init; }

    public required Tone LeadTone { get; init; }

    public bool Clap { get; init; }

    /// <summary>Delay of the off sixteenths as a share of a sixteenth (0 = straight).</summary>
    public double Swing { get; init; }

    /// <summary>0 dark to 1 bright: scales every filter's cutoff.</summary>
    public double Brightness { get; init; } = 0.6;

    public double ReverbMix { get; init; } = 0.3;

    public double DelayMix { get; init; } = 0.2;

    /// <summary>How busy the melody is, 0 to 1.</summary>
    public double Density { get; init; } = 0.5;

    /// <summary>Kick sweep: start and end pitch in Hz and decay in seconds.</summary>
    public (double From, double To, double Decay) Kick { get; init; } = (160, 48, 0.32);

    /// <summary>The drums' sound.</summary>
    public DrumKit Kit { get; init; } = DrumKit.Studio;

    /// <summary>What a riser build sweeps up with.</summary>
    public RiserSound Riser { get; init; } = RiserSound.Noise;

    /// <summary>Octaves the lead plays above (or below) its usual place.</summary>
    public int LeadOctave { get; init; }

    public int BeatsPerBar => 4;

    public int TotalBars => Sections.Sum(s => s.Bars);
}
