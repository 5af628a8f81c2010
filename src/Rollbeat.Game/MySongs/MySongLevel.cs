namespace Rollbeat.Game.MySongs;

/// <summary>How demanding a player's song's chart is; the stored value of the row's choice (a missing value reads as normal).</summary>
public enum MySongLevel
{
    Normal = 0,
    Easy = 1,
    Hard = 2,
}
