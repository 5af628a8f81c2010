using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Keeps every ball skin's colours clear of every theme's track: each colour, as a tile, a gate or
/// the ball, stands at least 3:1 (the contrast ratio of relative luminances) against the part of
/// each track strip the notes run on. A dark colour on a dark track, or a light one on a light
/// track, vanishes in play.
/// </summary>
internal static class TrackContrast
{
    public const double MinRatio = 3.0;

    /// <summary>The share of a strip's width, either side of its middle, that the notes run on.</summary>
    public const float Band = 0.3f;

    /// <summary>
    /// The relative luminance of the ground of the strip's middle band, where the notes run: the
    /// median, so that thin bright lines drawn on it (a grid, dashes, ripples) do not count as the
    /// ground the notes are seen against.
    /// </summary>
    public static double TrackLuminance(SKBitmap loop)
    {
        var x0 = (int)MathF.Round(loop.Width * (0.5f - Band));
        var x1 = (int)MathF.Round(loop.Width * (0.5f + Band));
        var samples = new List<double>();
        for (var y = 0; y < loop.Height; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                samples.Add(Luminance(loop.GetPixel(x, y)));
            }
        }

        if (samples.Count == 0)
        {
            return 0;
        }

        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>Relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static double Luminance(SKColor c) =>
        (0.2126 * Linear(c.Red)) + (0.7152 * Linear(c.Green)) + (0.0722 * Linear(c.Blue));

    /// <summary>The contrast ratio of two relative luminances, 1 to 21.</summary>
    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>Every skin colour that stands less than 3:1 against a track, empty when all pass.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<SkinDesign> skins, IReadOnlyList<(int Theme, int Frame, double Luminance)> tracks)
    {
        var problems = new List<string>();
        foreach (var skin in skins)
        {
            for (var c = 0; c < skin.Colors.Length; c++)
            {
                var own = Luminance(skin.Colors[c]);
                foreach (var (theme, frame, track) in tracks)
                {
                    var ratio = Ratio(own, track);
                    if (ratio < MinRatio)
                    {
                        problems.Add($"skin {skin.Id} colour {c + 1} ({SkinPalette.ToHexRgba(skin.Colors[c])}) on theme {theme} strip {frame}: {ratio:F2}:1 (min {MinRatio}:1)");
                    }
                }
            }
        }

        return problems;
    }

    private static double Linear(byte channel)
    {
        var v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
