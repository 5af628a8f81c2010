namespace Rollbeat.Charts;

/// <summary>What a stretch of a song does; an analysed song may only know its energy.</summary>
public enum SectionRole
{
    /// <summary>Not known: the planner reads the role from the section's energy and place.</summary>
    Unknown,
    Intro,
    Verse,
    Build,
    Drop,
    Break,
    Outro,
}
