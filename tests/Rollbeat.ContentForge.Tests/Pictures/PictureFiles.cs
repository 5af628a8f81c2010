using Rollbeat.ContentForge.Pictures;
using Rollbeat.Engine.Packs;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Pictures;

/// <summary>Where the picture step's outputs are, and small pixel helpers for checking them.</summary>
internal static class PictureFiles
{
    public static string Resources => Path.Combine(RepoPaths.Root, "src", "Rollbeat.Game", "resources");

    public static string Content => Path.Combine(RepoPaths.Root, "content");

    /// <summary>A theme's sprites as the game gets them: built in for theme 1, else from its pack through the pack reader.</summary>
    public static IReadOnlyList<(string Name, byte[] Png)> ThemeSprites(int theme)
    {
        if (theme == 1)
        {
            return [.. PictureForge.ThemeSpriteNames.Select(n => (n, File.ReadAllBytes(Path.Combine(Resources, "Themes", "1", n + ".png"))))];
        }

        using var pack = ContentPack.Open(Path.Combine(Content, $"bg_{theme}"));
        return [.. pack.TakeSpriteCollection($"bg_{theme}").Sprites.Select(s => (s.Name, s.Png))];
    }

    public static SKBitmap Decode(string path) => PngCodec.Decode(File.ReadAllBytes(path));

    /// <summary>Mean absolute channel difference between two rows (or, transposed, two columns).</summary>
    public static double LineDifference(SKBitmap b, int a, int c, bool columns)
    {
        var length = columns ? b.Height : b.Width;
        double sum = 0;
        for (var i = 0; i < length; i++)
        {
            var p = columns ? b.GetPixel(a, i) : b.GetPixel(i, a);
            var q = columns ? b.GetPixel(c, i) : b.GetPixel(i, c);
            sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha);
        }

        return sum / (4.0 * length);
    }

    /// <summary>
    /// How far the wrap seam (last line against first) stands out from the picture's own line-to-line
    /// steps: the seam must be no rougher than the roughest ordinary step.
    /// </summary>
    public static (double Seam, double Roughest) Wrap(SKBitmap b, bool columns)
    {
        var count = columns ? b.Width : b.Height;
        var seam = LineDifference(b, count - 1, 0, columns);
        var roughest = 0.0;
        for (var i = 1; i < count; i++)
        {
            roughest = Math.Max(roughest, LineDifference(b, i - 1, i, columns));
        }

        return (seam, roughest);
    }
}
