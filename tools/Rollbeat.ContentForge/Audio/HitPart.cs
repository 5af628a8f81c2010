namespace Rollbeat.ContentForge.Audio;

/// <summary>The instrument of a notable hit, written in lower case in the beat grids.</summary>
internal enum HitPart
{
    Kick,
    Snare,
    Tom,
    Hat,
    Bass,
    Chord,
    Lead,
}
