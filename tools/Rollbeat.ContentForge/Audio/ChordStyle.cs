namespace Rollbeat.ContentForge.Audio;

/// <summary>How the chords are played in the energetic sections.</summary>
internal enum ChordStyle
{
    Pad,
    Stabs,
    PadAndStabs,
}
