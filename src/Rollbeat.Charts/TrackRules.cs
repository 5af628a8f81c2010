namespace Rollbeat.Charts;

/// <summary>
/// The numbers the track, the ball and the judgement share, in world units and seconds. The game
/// plays by them and the chart tools check and plan by them.
/// </summary>
public static class TrackRules
{
    /// <summary>A note is met the right way when the ball is at most this far from it sideways.</summary>
    public const float Tolerance = 65f;

    /// <summary>Ball movement per unit of finger movement.</summary>
    public const float DragGain = 1.35f;

    /// <summary>The ball stays within this distance of the track's centre.</summary>
    public const float BallClamp = 170f;

    /// <summary>Distance between neighbouring lanes; lane 1 is the centre.</summary>
    public const float LaneSpacing = 120f;

    /// <summary>Number of lanes, and of colours.</summary>
    public const int LaneCount = 3;

    public const int ColourCount = 3;

    /// <summary>Colour tiles are placed from -120 up to (not including) 120.</summary>
    public const float TileXMin = -120f;

    public const float TileXMax = 119f;

    /// <summary>Track distance the ball spends in the air after a colour change.</summary>
    public const float JumpLength = 300f;

    /// <summary>A sliding tile sweeps this far either side of the centre.</summary>
    public const float SlideRange = 170f;

    /// <summary>A sliding tile moves at the song's speed divided by this.</summary>
    public const float SlideSpeedDivisor = 3f;

    /// <summary>Notes from index 3 on are built this much farther along the track, hidden.</summary>
    public const float ParkingOffset = 5000f;

    /// <summary>How many notes ahead of the ball are in view: meeting note k shows note k + 3.</summary>
    public const int NotesAhead = 3;

    /// <summary>Seconds a shown note takes to move from its parked place into its chart place.</summary>
    public const float PoolShowSeconds = 0.25f;

    /// <summary>The win marker is built this far beyond the last record and comes to rest 1500 beyond it.</summary>
    public const float WinBuildOffset = 6500f;

    public const float WinRestDistance = WinBuildOffset - ParkingOffset;

    /// <summary>
    /// Top sideways speed of the ball steered by a key, a d-pad or a stick held over, world units
    /// per second. A held key starts the ball at <see cref="KeyStartSpeed"/> and brings it to the
    /// top speed over <see cref="KeyRampSeconds"/>, so a short tap nudges it and a long press sweeps.
    /// </summary>
    public const float KeySpeed = 3000f;

    public const float KeyStartSpeed = 1200f;

    public const float KeyRampSeconds = 0.08f;

    /// <summary>The x of lane 0, 1 or 2.</summary>
    public static float LaneX(int lane) => -LaneSpacing + (LaneSpacing * lane);
}
