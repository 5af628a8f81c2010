using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// A rounded stroke alphabet drawn as lines on a 4 x 6 grid. Our own, so that lettering on the
/// pictures never depends on the fonts of the machine that runs the tool.
/// </summary>
internal static class StrokeFont
{
    // Each glyph is strokes separated by '|', each stroke a list of x,y grid points.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,6 0,2 2,0 4,2 4,6|0,3.5 4,3.5",
        ['B'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|3,3 4,4 4,5 3,6 0,6",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "1,0 3,0|2,0 2,6|1,6 3,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,3.5|1.3,2.7 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|2.5,4.5 4,6.3",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,3 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|4,1 0,5",
        ['1'] = "1,1 2,0 2,6|1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 1.5,3|3,3 4,4 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6",
        ['6'] = "3.5,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3 1,3 0,2 0,1 1,0",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 0.5,6",
        ['!'] = "2,0 2,4|2,5.9 2,6",
        ['+'] = "0.5,3 3.5,3|2,1.5 2,4.5",
        ['-'] = "0.8,3 3.2,3",
        ['.'] = "2,5.9 2,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.2|2,5.9 2,6",
    };

    private const float Advance = 5.6f;

    /// <summary>Width of a text drawn with the given letter height.</summary>
    public static float Measure(string text, float height) =>
        text.Length == 0 ? 0 : ((text.Length * Advance) - 1.6f) * height / 6f;

    /// <summary>The strokes of a text as one path, left edge at x, baseline-box top at y.</summary>
    public static SKPath Path(string text, float x, float y, float height)
    {
        var unit = height / 6f;
        using var path = new SKPathBuilder();
        var cx = x;
        foreach (var ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var glyph))
            {
                foreach (var stroke in glyph.Split('|'))
                {
                    var first = true;
                    foreach (var point in stroke.Split(' '))
                    {
                        var xy = point.Split(',');
                        var px = cx + (float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture) * unit);
                        var py = y + (float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture) * unit);
                        if (first)
                        {
                            path.MoveTo(px, py);
                            first = false;
                        }
                        else
                        {
                            path.LineTo(px, py);
                        }
                    }
                }
            }

            cx += Advance * unit;
        }

        return path.Detach();
    }

    /// <summary>Draws a text centred on (cx, cy) with a soft glow under the strokes.</summary>
    public static void DrawCentered(SKCanvas canvas, string text, float cx, float cy, float height, SKColor color, float weight = 0.16f, SKColor? glow = null)
    {
        var width = Measure(text, height);
        using var path = Path(text, cx - (width / 2), cy - (height / 2), height);
        var strokeWidth = height * weight;
        if (glow is { } g)
        {
            using var glowPaint = Paints.Stroke(g, strokeWidth * 1.6f);
            glowPaint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.12f);
            canvas.DrawPath(path, glowPaint);
        }

        using var paint = Paints.Stroke(color, strokeWidth);
        canvas.DrawPath(path, paint);
    }
}
