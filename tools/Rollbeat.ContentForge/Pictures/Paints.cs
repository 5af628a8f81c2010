/*
 * Makes the paints, colour changes and outlines that the painters draw with. The paint helpers
 * return a new antialiased SKPaint and the outline helpers a new SKPath, each owned by the caller,
 * who disposes it. Glow is the exception: it draws on the canvas itself, with a Radial paint that
 * it disposes. The colour helpers are pure functions and hold no state.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>Paint and shape helpers shared by the painters.</summary>
internal static class Paints
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Starts from a plain Fill and adds a blur mask, so the shape's edge spreads softly beyond its
    /// outline by an amount set by sigma.
    /// </summary>
    public static SKPaint Blurred(SKColor color, float sigma)
    {
        var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return paint;
    }

    /// <summary>
    /// The gradient runs between the two y positions in canvas coordinates, not relative to the
    /// shape. Clamp carries the end colours on above and below, and null stops space the colours
    /// evenly.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft round glow: full colour in the middle fading to nothing at the radius.</summary>
    public static void Glow(SKCanvas canvas, float cx, float cy, float radius, SKColor color)
    {
        using var paint = Radial(cx, cy, radius, [color, color.WithAlpha((byte)(color.Alpha * 0.35f)), color.WithAlpha(0)], [0f, 0.35f, 1f]);
        canvas.DrawCircle(cx, cy, radius, paint);
    }

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        // Clamping t keeps each channel between its two ends, so the byte casts cannot overflow.
        // Red 100 to 200 at t 0.25 gives 125.
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>Turns a colour's hue by the given degrees, keeping saturation and value.</summary>
    public static SKColor Hue(SKColor c, float degrees)
    {
        c.ToHsv(out var h, out var s, out var v);
        // The remainder of a negative number is negative in C#, hence the added 360 and second
        // remainder: hue 10 turned by -30 gives -20, then 340.
        return SKColor.FromHsv(((h + degrees) % 360 + 360) % 360, s, v).WithAlpha(c.Alpha);
    }

    /// <summary>
    /// Alpha is left alone. Channels stop at 255, so 200 scaled by 1.5 gives 255 and not a wrapped
    /// 300.
    /// </summary>
    public static SKColor Scale(SKColor c, float factor) => new(
        (byte)Math.Clamp(c.Red * factor, 0, 255),
        (byte)Math.Clamp(c.Green * factor, 0, 255),
        (byte)Math.Clamp(c.Blue * factor, 0, 255),
        c.Alpha);

    /// <summary>A regular star with the given number of points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners alternate between the outer and inner radius. Five points make ten corners
            // 36 degrees apart, and since y grows downward the default -90 puts the first tip at
            // the top.
            var a = (rotation + (i * 180f / points)) * MathF.PI / 180f;
            var p = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path.Detach();
    }

    /// <summary>A diamond gem outline (crown and pavilion) inside the given box.</summary>
    public static SKPath Gem(float cx, float cy, float width, float height)
    {
        using var path = new SKPathBuilder();
        // The flat top lies 0.42 of the height above the centre and the tip 0.5 below it, so the
        // gem fills 0.92 of the box height.
        var top = cy - (height * 0.42f);
        var girdle = cy - (height * 0.1f);
        path.MoveTo(cx - (width * 0.28f), top);
        path.LineTo(cx + (width * 0.28f), top);
        path.LineTo(cx + (width * 0.5f), girdle);
        path.LineTo(cx, cy + (height * 0.5f));
        path.LineTo(cx - (width * 0.5f), girdle);
        path.Close();
        return path.Detach();
    }
}
