namespace Rollbeat.ContentForge.Audio;

/// <summary>The parts of an arrangement, written in lower case in the beat grids.</summary>
internal enum SectionKind
{
    Intro,
    Build,
    Drop,
    Break,
    Outro,
}
