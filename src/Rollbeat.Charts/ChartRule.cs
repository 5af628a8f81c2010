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

    /// <summary>A colour tile whose colour is not the ball's colour at that point of the track.</summary>
    ColourRun,

    /// <summary>A note met while the ball is still in the air from a colour change.</summary>
    Jump,

    /// <summary>A sideways move a quick player cannot make in the time before the note.</summary>
    Reach,
}
