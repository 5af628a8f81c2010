namespace Rollbeat.Charts;

/// <summary>The keys of a chart text, for its reader and its writer.</summary>
public static class ChartKeys
{
    public const string ListNote = "ListNote";
    public const string Position = "position";
    public const string TypeBall = "typeball";
    public const string Color = "color";
    public const string XPosCheck = "xposcheck";
    public const string IndexOff = "indexoff";
    public const string IsMove = "ismove";

    /// <summary>The number keys of a record after "position", in the order they are written.</summary>
    public static IReadOnlyList<string> Numbers { get; } = [TypeBall, Color, XPosCheck, IndexOff, IsMove];
}
