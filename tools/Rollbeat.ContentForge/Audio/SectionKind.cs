namespace Rollbeat.ContentForge.Audio;

/// <summary>The parts of an arrangement, written in lower case in the beat grids.</summary>
internal enum SectionKind
{
    Intro,

    /// <summary>The groove without the drop's weight: drums, bass, chords and the hook sung softly.</summary>
    Verse,
    Build,
    Drop,
    Break,
    Outro,
}
