using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// The nine skins. Each triple spreads its colours over deep, middle and light so that they stay
/// apart by lightness for every kind of vision, the deepest still light enough to stand out on
/// every theme's dark track; skin 1, the default, is the most readable. Colour 1 tints the ball in
/// the shop, so no two skins share its hue family, and each has its own pattern.
/// </summary>
internal static class SkinPalette
{
    public static readonly SkinDesign[] Skins =
    [
        new(1, "CLASSIC", SkinPattern.Gloss, [Hex("#E0487A"), Hex("#8CC0FF"), Hex("#FFE866")]),
        new(2, "CANDY", SkinPattern.Stripes, [Hex("#9A5CFF"), Hex("#FFA070"), Hex("#B8FFF0")]),
        new(3, "LAGOON", SkinPattern.Dots, [Hex("#00838C"), Hex("#EE9B00"), Hex("#E9F5DB")]),
        new(4, "MARBLE", SkinPattern.Marble, [Hex("#B0704A"), Hex("#6FC4EA"), Hex("#FAE3C6")]),
        new(5, "PLASMA", SkinPattern.Glow, [Hex("#C8F040"), Hex("#6E6AF0"), Hex("#FFA0D8")]),
        new(6, "ARCADE", SkinPattern.Checker, [Hex("#3D86E0"), Hex("#FFB040"), Hex("#E0F7FA")]),
        new(7, "COSMOS", SkinPattern.Stars, [Hex("#8A8A9E"), Hex("#FF9F70"), Hex("#A7FFEB")]),
        new(8, "JUNGLE", SkinPattern.Zigzag, [Hex("#2E9A50"), Hex("#E88CFF"), Hex("#FFF59D")]),
        new(9, "DRAGON", SkinPattern.Scales, [Hex("#C99A00"), Hex("#9C5CD0"), Hex("#FFF8E1")]),
    ];

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>"#RRGGBBAA", the form the material files use.</summary>
    public static string ToHexRgba(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
}
