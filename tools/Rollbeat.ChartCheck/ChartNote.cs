namespace Rollbeat.ChartCheck;

/// <summary>
/// One record of a chart as stored: the numbers of "position" and "xposcheck" exactly as written,
/// the whole-number keys as the game reads them (truncated toward zero).
/// </summary>
public readonly record struct ChartNote(
    double X,
    double Y,
    double Z,
    int TypeBall,
    int Color,
    double XPosCheck,
    int IndexOff,
    int IsMove)
{
    /// <summary>Kind of a colour-change note.</summary>
    public const int ColourChange = 0;

    /// <summary>Kind of a colour tile.</summary>
    public const int ColourTile = 1;

    /// <summary>Kind of a centre tile.</summary>
    public const int CentreTile = 2;

    /// <summary>Kind of a lane tile.</summary>
    public const int LaneTile = 3;

    /// <summary>The y the track builder places the note at: the stored y truncated toward zero.</summary>
    public int TrackY => Y >= int.MaxValue ? int.MaxValue : Y <= int.MinValue ? int.MinValue : (int)Y;

    /// <summary>True for a colour tile that slides across the track.</summary>
    public bool Slides => TypeBall == ColourTile && IsMove == 1;

    public static ChartNote ColourChangeTo(double y, int color) => new(0, y, 0, ColourChange, color, 0, 0, 0);

    public static ChartNote Tile(double x, double y, int color, bool slides = false) =>
        new(x, y, 0, ColourTile, color, 0, 0, slides ? 1 : 0);

    public static ChartNote Centre(double y, int color) => new(0, y, 0, CentreTile, color, 0, 0, 0);

    public static ChartNote Lane(double y, int color, int lane) =>
        new(0, y, 0, LaneTile, color, PlayerModel.LaneX(lane), lane, 0);
}
