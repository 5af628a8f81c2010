namespace Rollbeat.PlayMeasure;

/// <summary>
/// The game's rules this tool plays charts by, written out here so that the measurement depends on
/// nothing but the chart files and these numbers.
/// </summary>
internal static class GameRules
{
    /// <summary>A note is met the right way within this many units sideways (exactly this is within).</summary>
    public const double Tolerance = 65;

    /// <summary>The ball stays within this distance of the centre.</summary>
    public const double Clamp = 170;

    /// <summary>Meeting note k shows note k + 3.</summary>
    public const int NotesAhead = 3;

    /// <summary>A shown note flies into place over this many seconds.</summary>
    public const double FlyIn = 0.25;

    /// <summary>How far inside a row's edges a person keeps when the row leaves room (not a rule of the game: the measure's person).</summary>
    public const double Comfort = 10;

    /// <summary>A sliding tile sweeps the whole track; where it stands when met is not known in advance.</summary>
    public const double SlideRange = 170;
}
