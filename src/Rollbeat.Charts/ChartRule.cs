namespace Rollbeat.Charts;

/// <summary>The rule a finding breaks.</summary>
public enum ChartRule
{
    /// <summary>The text is not JSON.</summary>
    Json,

    /// <summary>Structure: "ListNote" missing or not an array, a record not an object, a key missing or not a number.</summary>
    Shape,

    /// <summary>The chart holds no record.</summary>
    Empty,

    /// <summary>"typeball" is not 0 to 3.</summary>
    Kind,

    /// <summary>"color" is not 0 to 2.</summary>
    Colour,

    /// <summary>A lane tile whose "indexoff" is not 0 to 2 or whose "xposcheck" is not that lane's x.</summary>
    Lane,

    /// <summary>A colour tile whose x is outside -120 to 119.</summary>
    XRange,

    /// <summary>A value the note's kind fixes is something else (x, z, "xposcheck", "indexoff", "ismove").</summary>
    KindFields,

    /// <summary>y negative, or smaller than the previous record's.</summary>
    Order,

    /// <summary>No place across the track survives a row: tiles of another colour, centre and lane tiles at one y leave no way through, or a sliding tile of another colour can stand on the only one.</summary>
    Blocked,

    /// <summary>A tile of the ball's own colour that cannot be taken without losing the run on another note of its row.</summary>
    Lure,

    /// <summary>A place where two notes of one row would both end the run: the game would count two losses at once.</summary>
    DoubleLoss,

    /// <summary>A note met while the ball is still in the air from a colour change, or standing at a colour change's very place.</summary>
    Jump,

    /// <summary>A note shown so shortly before the ball meets it that it has not come into place yet.</summary>
    Reading,

    /// <summary>A sideways move the player cannot make in the time before the note: to stay in the run, or to take a tile of its colour.</summary>
    Reach,
}
