namespace Rollbeat.Charts;

/// <summary>
/// One record of a chart: the numbers of "position" and "xposcheck" as stored, the whole-number keys
/// as the game reads them (truncated toward zero). Kinds and colours outside their ranges stay as read,
/// so a checker can report them.
/// </summary>
public readonly record struct ChartNote(
    double X,
    double Y,
    double Z,
    NoteKind Kind,
    NoteColour Color,
    double XPosCheck,
    int IndexOff,
    int IsMove)
{
    /// <summary>The y the track builder places the note at: the stored y truncated toward zero, held within the 32-bit range.</summary>
    public int TrackY => Truncate(Y);

    /// <summary>True for a colour tile that slides across the track.</summary>
    public bool Slides => Kind == NoteKind.ColourTile && IsMove == 1;

    /// <summary>A number read as a 32-bit integer the way the game reads one: toward zero, held within range, 0 for not-a-number.</summary>
    public static int Truncate(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        value = Math.Truncate(value);
        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }

    public static ChartNote ColourChangeTo(double y, NoteColour color) => new(0, y, 0, NoteKind.ColourChange, color, 0, 0, 0);

    public static ChartNote Tile(double x, double y, NoteColour color, bool slides = false) =>
        new(x, y, 0, NoteKind.ColourTile, color, 0, 0, slides ? 1 : 0);

    public static ChartNote Centre(double y, NoteColour color) => new(0, y, 0, NoteKind.CentreTile, color, 0, 0, 0);

    public static ChartNote Lane(double y, NoteColour color, int lane) =>
        new(0, y, 0, NoteKind.LaneTile, color, TrackRules.LaneX(lane), lane, 0);
}
