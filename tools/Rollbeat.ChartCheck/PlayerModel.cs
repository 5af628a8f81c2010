namespace Rollbeat.ChartCheck;

/// <summary>
/// What the ball can do and how quick a good player is. The ball's numbers are the game's own;
/// the player's (swipe time, reaction) are a model of a quick player, kept here in one place.
/// </summary>
public sealed record PlayerModel
{
    /// <summary>The ball stays within this distance of the track's centre.</summary>
    public const double BallClamp = 170;

    /// <summary>A tile is taken when the ball is at most this far from it sideways.</summary>
    public const double Tolerance = 65;

    /// <summary>Ball movement per unit of finger movement.</summary>
    public const double DragGain = 1.35;

    /// <summary>Track distance the ball spends in the air after a colour change.</summary>
    public const double JumpLength = 300;

    /// <summary>Colour tiles are placed from -120 up to (not including) 120.</summary>
    public const double TileXMin = -120;

    public const double TileXMax = 119;

    /// <summary>A sliding tile sweeps this far either side of the centre.</summary>
    public const double SlideRange = 170;

    /// <summary>A quick player: the default model.</summary>
    public static PlayerModel Quick { get; } = new();

    /// <summary>World units a full-width swipe covers at the depth the drag is read at (a portrait camera of about 60 degrees at depth 800).</summary>
    public double ScreenWidthWorld { get; init; } = 520;

    /// <summary>Seconds a quick full-width swipe takes.</summary>
    public double FullSwipeSeconds { get; init; } = 0.15;

    /// <summary>Seconds before any move can start: seeing the note and reacting.</summary>
    public double ReactionSeconds { get; init; } = 0.12;

    /// <summary>Fastest sideways speed of the ball, world units per second.</summary>
    public double MaxBallSpeed => ScreenWidthWorld / FullSwipeSeconds * DragGain;

    /// <summary>Seconds needed for a sideways move of <paramref name="distance"/> units (0 when none is needed).</summary>
    public double SecondsFor(double distance) => distance <= 0 ? 0 : ReactionSeconds + (distance / MaxBallSpeed);

    /// <summary>The x of lane 0, 1 or 2.</summary>
    public static double LaneX(int lane) => -120 + (120 * lane);
}
