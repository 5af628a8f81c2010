namespace Rollbeat.ContentForge.Audio;

/// <summary>Rhythms of the bass part.</summary>
internal enum BassLine
{
    Offbeat,
    Rolling,
    Sustained,
    Octave,
    Syncopated,
}
