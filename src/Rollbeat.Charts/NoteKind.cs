namespace Rollbeat.Charts;

/// <summary>What a note is, as its chart record's "typeball" stores it.</summary>
public enum NoteKind
{
    /// <summary>Turns the ball to the note's colour and makes it jump; met anywhere across the track.</summary>
    ColourChange = 0,

    /// <summary>A tile of one colour: taken by a ball of that colour, fatal to a ball of another, passed from afar.</summary>
    ColourTile = 1,

    /// <summary>Must be met within the tolerance of the track's centre.</summary>
    CentreTile = 2,

    /// <summary>Must be met within the tolerance of one of the three lanes.</summary>
    LaneTile = 3,

    /// <summary>The end of the track; the builder adds it, a chart never holds it.</summary>
    WinMarker = 4,
}
