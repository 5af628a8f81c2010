namespace Rollbeat.ContentForge.Audio;

/// <summary>
/// How a song's drums sound: the snare's pitch, length and noise, the hats' length and colour, and
/// the kick's click. Each song takes one of the kits below, so that two songs' drums differ.
/// </summary>
internal sealed record DrumKit(string Name, double SnareTune, double SnareDecay, double SnareNoise, double HatDecay, double HatTone, double KickClick)
{
    /// <summary>The kit the songs were first made with: a bright, even snare and short hats.</summary>
    public static DrumKit Studio { get; } = new("studio", 1.0, 1.0, 1.0, 1.0, 1.0, 0.5);

    /// <summary>A drum machine's: a high, snappy snare, long hats, a hard kick click.</summary>
    public static DrumKit Machine { get; } = new("machine", 1.35, 0.7, 1.2, 1.6, 1.15, 0.9);

    /// <summary>Dull and soft, as from an old sampler: a low snare, dark short hats, no click.</summary>
    public static DrumKit Dusty { get; } = new("dusty", 0.8, 1.3, 0.7, 0.8, 0.6, 0.1);

    /// <summary>Tight and dry: everything short.</summary>
    public static DrumKit Tight { get; } = new("tight", 1.15, 0.55, 0.9, 0.6, 1.25, 0.7);

    /// <summary>A big room: a deep, long snare and open hats.</summary>
    public static DrumKit Room { get; } = new("room", 0.7, 1.7, 1.3, 1.4, 0.85, 0.35);
}
