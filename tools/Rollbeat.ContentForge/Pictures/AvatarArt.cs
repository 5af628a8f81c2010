/*
 * Draws one avatar, chosen by its number from 1, on a transparent-edged square. The number picks
 * both a colour pair and a motif. The disc, its sheen and its rim go down first in canvas
 * coordinates; the origin then moves to the centre, and the motif is drawn around it. The motifs
 * share one fill paint and one line paint, and some change the line's width, so a motif must set
 * the width it needs before it draws.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>The round avatars of the song rows: a colour disc with a white music motif.</summary>
internal static class AvatarArt
{
    public const int Size = 256;
    public const int Count = 8;

    /// <summary>
    /// Avatar n takes entry n - 1, so this list needs as many entries as Count; a number outside 1
    /// to 8 fails on the lookup, before anything is drawn.
    /// </summary>
    private static readonly (SKColor A, SKColor B)[] Colors =
    [
        (new SKColor(0xFF, 0x5C, 0xA8), new SKColor(0x7A, 0x2C, 0xFF)),
        (new SKColor(0x2E, 0xD4, 0x7A), new SKColor(0x0A, 0x6E, 0xB4)),
        (new SKColor(0xFF, 0xB3, 0x00), new SKColor(0xE0, 0x30, 0x5A)),
        (new SKColor(0x4D, 0xF6, 0xFF), new SKColor(0x3A, 0x3C, 0xC8)),
        (new SKColor(0xB8, 0x6A, 0xFF), new SKColor(0xFF, 0x4F, 0x7A)),
        (new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0x8E, 0x24, 0xAA)),
        (new SKColor(0x6F, 0xA8, 0xFF), new SKColor(0x14, 0x9C, 0x8C)),
        (new SKColor(0xFF, 0xDD, 0x44), new SKColor(0x2E, 0x9A, 0x4A)),
    ];

    public static SKBitmap Render(int n) => PngCodec.Render(Size, Size, c =>
    {
        const float C = Size / 2f;
        // 122: leaves six pixels clear between the disc and each side of the picture.
        const float R = (Size / 2f) - 6;
        var (a, b) = Colors[n - 1];
        // The gradient runs between the corners of the square, which lie outside the disc, so the
        // disc shows only about 16% to 84% of the blend.
        using (var disc = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), [a, b], SKShaderTileMode.Clamp) })
        {
            c.DrawCircle(C, C, R, disc);
        }

        using (var sheen = Paints.Radial(C * 0.7f, C * 0.55f, R * 1.2f, [SKColors.White.WithAlpha(0x50), SKColors.White.WithAlpha(0)]))
        {
            c.DrawCircle(C, C, R, sheen);
        }

        using (var rim = Paints.Stroke(SKColors.White.WithAlpha(0xC0), 6))
        {
            // Half the rim's width is taken off the radius, so the stroke covers 116 to 122 and
            // ends flush with the disc.
            c.DrawCircle(C, C, R - 3, rim);
        }

        using var fill = Paints.Fill(SKColors.White);
        using var line = Paints.Stroke(SKColors.White, 12);
        using var shadow = Paints.Blurred(SKColors.Black.WithAlpha(0x50), 6);
        c.Save();
        c.Translate(C, C);
        switch (n)
        {
            case 1:
                Note(c, 0, 0, fill, line);
                break;
            case 2:
                float[] bars = [0.45f, 0.8f, 0.6f, 1f, 0.5f];
                for (var i = 0; i < bars.Length; i++)
                {
                    var h = bars[i] * 130;
                    // Subtracting the height stands each bar on the same baseline, y = 65: the
                    // first is 58.5 high and starts at 6.5.
                    c.DrawRoundRect(-80 + (i * 34), 65 - h, 22, h, 8, 8, fill);
                }

                break;
            case 3:
                c.DrawCircle(0, 0, 82, fill);
                using (var groove = Paints.Stroke(b.WithAlpha(0x90), 2.5f))
                {
                    // Six grooves, at radii 34 to 79, stay between the label (26) and the record's
                    // edge (82).
                    for (var r = 34; r < 80; r += 9)
                    {
                        c.DrawCircle(0, 0, r, groove);
                    }
                }

                using (var label = Paints.Fill(a))
                {
                    c.DrawCircle(0, 0, 26, label);
                }

                c.DrawCircle(0, 0, 6, fill);
                break;
            case 4:
                using (var wave = new SKPathBuilder())
                {
                    for (var x = -90f; x <= 90; x += 3)
                    {
                        // Falls from 1 at the centre to 0 at both ends, so the three and a half
                        // cycles taper into the middle line.
                        var env = MathF.Cos(x / 90 * MathF.PI / 2);
                        var y = 55 * env * MathF.Sin(x / 90 * MathF.PI * 3.5f);
                        if (x <= -90)
                        {
                            wave.MoveTo(x, y);
                        }
                        else
                        {
                            wave.LineTo(x, y);
                        }
                    }

                    using var wavePath = wave.Detach();
                    c.DrawPath(wavePath, line);
                }

                break;
            case 5:
                line.StrokeWidth = 16;
                // The upper half of a circle around (0, -8); it ends at x = -70 and 70, where the
                // ear pieces begin.
                c.DrawArc(new SKRect(-70, -78, 70, 62), 180, 180, false, line);
                c.DrawRoundRect(-86, -8, 34, 70, 14, 14, fill);
                c.DrawRoundRect(52, -8, 34, 70, 14, 14, fill);
                break;
            case 6:
                c.DrawRoundRect(-80, -28, 36, 56, 8, 8, fill);
                using (var cone = new SKPathBuilder())
                {
                    // Starts six units inside the box's right edge, so no gap shows between the
                    // two.
                    cone.AddPoly([new(-50, -28), new(-6, -66), new(-6, 66), new(-50, 28)], close: true);
                    using var conePath = cone.Detach();
                    c.DrawPath(conePath, fill);
                }

                line.StrokeWidth = 10;
                for (var k = 1; k <= 3; k++)
                {
                    var r = 18 + (k * 22);
                    // Radii 40, 62 and 84 around the cone's mouth, each spanning 40 degrees above
                    // and below the horizontal.
                    c.DrawArc(new SKRect(-6 - r, -r, -6 + r, r), -40, 80, false, line);
                }

                break;
            case 7:
                using (var keys = Paints.Fill(SKColors.White))
                using (var black = Paints.Fill(Paints.Scale(b, 0.5f)))
                {
                    for (var i = 0; i < 5; i++)
                    {
                        c.DrawRoundRect(-85 + (i * 34), -60, 30, 120, 6, 6, keys);
                    }

                    // Key 2 is skipped, which groups the black keys as two and one; each covers
                    // the four-unit gap after its white key.
                    foreach (var i in new[] { 0, 1, 3 })
                    {
                        c.DrawRoundRect(-85 + (i * 34) + 20, -60, 22, 72, 4, 4, black);
                    }
                }

                break;
            default:
                Note(c, -34, 10, fill, line);
                Note(c, 40, -6, fill, line);
                // Set after the notes, because Note leaves the shared line at 11. The beam climbs
                // 16 over 74 across, the same slope as the two stem tops.
                line.StrokeWidth = 16;
                c.DrawLine(-10, -84, 64, -100, line);
                break;
        }

        c.Restore();
    });

    /// <summary>
    /// Draws a note around (x, y) and leaves the line's width changed for the caller.
    /// </summary>
    private static void Note(SKCanvas c, float x, float y, SKPaint fill, SKPaint line)
    {
        c.Save();
        c.Translate(x, y);
        // The tilt turns about (x, y), not the head's own centre, so the head's centre swings from
        // (-10, 50) to about (8, 50), close to the stem.
        c.RotateDegrees(-20);
        c.DrawOval(-10, 50, 30, 22, fill);
        c.Restore();
        var stemX = x + 15;
        line.StrokeWidth = 11;
        c.DrawLine(stemX, y + 40, stemX, y - 80, line);
        // Only a note at the centre gets a flag; the pair stands off centre and is joined by a
        // beam instead.
        if (Math.Abs(x) < 1)
        {
            using var flag = new SKPathBuilder();
            flag.MoveTo(stemX, y - 80);
            flag.CubicTo(stemX + 30, y - 60, stemX + 60, y - 40, stemX + 30, y);
            using var flagPath = flag.Detach();
            c.DrawPath(flagPath, line);
        }
    }
}
