using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// The nine skins. Each triple spreads its colours over dark, middle and light so that they stay
/// apart by lightness for every kind of vision; skin 1, the default, is the most readable. Colour 1
/// tints the ball in the shop, so no two skins share its hue family, and each has its own pattern.
/// </summary>
internal static class SkinPalette
{
    public static readonly SkinDesign[] Skins =
    [
        new(1, "CLASSIC", SkinPattern.Gloss, [Hex("#C0305A"), Hex("#6FA8FF"), Hex("#FFDD44")]),
        new(2, "CANDY", SkinPattern.Stripes, [Hex("#7A2CFF"), Hex("#FF7A3D"), Hex("#B8FFF0")]),
        new(3, "LAGOON", SkinPattern.Dots, [Hex("#00838C"), Hex("#EE9B00"), Hex("#E9F5DB")]),
        new(4, "MARBLE", SkinPattern.Marble, [Hex("#6B2D5C"), Hex("#3FA7D6"), Hex("#FAE3C6")]),
        new(5, "PLASMA", SkinPattern.Glow, [Hex("#E65100"), Hex("#311B92"), Hex("#FFF59D")]),
        new(6, "ARCADE", SkinPattern.Checker, [Hex("#1565C0"), Hex("#FF8F00"), Hex("#E0F7FA")]),
        new(7, "COSMOS", SkinPattern.Stars, [Hex("#5D5D6E"), Hex("#FF6E40"), Hex("#A7FFEB")]),
        new(8, "JUNGLE", SkinPattern.Zigzag, [Hex("#146B30"), Hex("#D85CF0"), Hex("#FFF59D")]),
        new(9, "DRAGON", SkinPattern.Scales, [Hex("#C99A00"), Hex("#5E1F8C"), Hex("#FFF8E1")]),
    ];

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>"#RRGGBBAA", the form the material files use.</summary>
    public static string ToHexRgba(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
}
