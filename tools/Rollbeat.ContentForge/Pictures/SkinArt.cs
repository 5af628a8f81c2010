/*
 * Draws the pattern textures that wrap around a ball, and the shop icon made from one of them.
 * RenderTexture has DrawTexture paint a pale ground with darker marks on a canvas wider than
 * needed, then crops it so that the left and right edges join. The colour is only hinted at there;
 * Tinted multiplies it in, as RenderIcon does before it maps half a texture onto a shaded disc.
 * Patterns keep the join either by repeating a whole number of times across the width or by
 * drawing their marks through Wrap.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Ball skin pictures. Textures are light, lightly tinted patterns meant to be multiplied by the
/// material colour; they wrap left to right around the ball (longitude across, latitude down).
/// </summary>
internal static class SkinArt
{
    /// <summary>
    /// The patterns count on these sizes: dots and checks are laid out as 8 columns and 4 rows of
    /// 32 pixels, which fill 256 by 128 exactly, so a new size needs new counts in DrawTexture too.
    /// </summary>
    public const int TextureWidth = 256;
    public const int TextureHeight = 128;
    public const int IconSize = 256;

    /// <summary>Room drawn either side of a texture and cut away, so the marks across the wrap are drawn whole.</summary>
    private const int WrapMargin = 32;

    // The rasteriser shades a shape the canvas edge cuts unlike the same shape whole, and the marks
    // that cross the wrap are all cut: drawn on a wider canvas they are shaded alike on both sides.
    public static SKBitmap RenderTexture(SkinDesign skin, int colorIndex, int seed)
    {
        using var wide = PngCodec.Render(TextureWidth + (2 * WrapMargin), TextureHeight, c =>
        {
            c.Translate(WrapMargin, 0);
            // colorIndex counts from 1. The random stream depends on the seed and the skin but not
            // on the colour, so the textures of one skin carry the same marks in the same places
            // and differ in tint alone.
            DrawTexture(c, skin, skin.Colors[colorIndex - 1], new PictureRandom(seed, 1000 + (skin.Id * 10)));
        });
        // The negative offset puts column 32 of the wide picture at column 0, which drops 32
        // columns on either side and keeps 256 of the 320.
        return PngCodec.Render(TextureWidth, TextureHeight, c => c.DrawBitmap(wide, -WrapMargin, 0, SKSamplingOptions.Default));
    }

    /// <summary>The texture as the game shows it: multiplied by the material colour.</summary>
    public static SKBitmap Tinted(SKBitmap texture, SKColor color) => PngCodec.Render(texture.Width, texture.Height, c =>
    {
        c.DrawBitmap(texture, 0, 0, SKSamplingOptions.Default);
        // Modulate multiplies channel by channel: white texture pixels become the pure colour and
        // darker ones a deeper shade of it, so 0x80 under a colour channel of 0xE0 gives about
        // 0x70.
        using var paint = new SKPaint { Color = color, BlendMode = SKBlendMode.Modulate };
        c.DrawRect(0, 0, texture.Width, texture.Height, paint);
    });

    public static SKBitmap RenderIcon(SkinDesign skin, SKBitmap texture1) => PngCodec.Render(IconSize, IconSize, c =>
    {
        const float Cx = IconSize / 2f;
        const float Cy = (IconSize / 2f) - 14;
        const float R = 84;
        var main = skin.Colors[0];
        Paints.Glow(c, Cx, Cy, R * 1.45f, main.WithAlpha(0x90));

        // The clip to the disc serves the texture, shade and shine, and must be undone before the
        // colour dots: the ball ends at y 198 and the dots only start at y 212.
        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddCircle(Cx, Cy, R);
            using var clipPath = clip.Detach();
            c.ClipPath(clipPath, antialias: true);
        }

        using (var tinted = Tinted(texture1, main))
        using (var image = SKImage.FromBitmap(tinted))
        {
            // Half the texture's width covers the visible half of the ball.
            c.DrawImage(image, new SKRect(0, 0, TextureWidth / 2f, TextureHeight), new SKRect(Cx - R, Cy - R, Cx + R, Cy + R), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }

        using (var shade = Paints.Radial(Cx - (R * 0.35f), Cy - (R * 0.4f), R * 1.9f, [SKColors.White.WithAlpha(0x40), SKColors.Transparent, SKColors.Black.WithAlpha(0x90)], [0f, 0.45f, 1f]))
        {
            c.DrawCircle(Cx, Cy, R, shade);
        }

        using (var shine = Paints.Blurred(SKColors.White.WithAlpha(0xC0), 6))
        {
            c.DrawOval(Cx - (R * 0.38f), Cy - (R * 0.48f), R * 0.26f, R * 0.15f, shine);
        }

        c.Restore();

        // The three colours of the skin, so the shop shows what the notes will look like.
        for (var i = 0; i < 3; i++)
        {
            var x = Cx + ((i - 1) * 46);
            const float Y = IconSize - 30;
            Paints.Glow(c, x, Y, 26, skin.Colors[i].WithAlpha(0x80));
            using var dot = Paints.Fill(skin.Colors[i]);
            c.DrawCircle(x, Y, 14, dot);
            using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xD0), 3);
            c.DrawCircle(x, Y, 14, rim);
        }
    });

    private static void DrawTexture(SKCanvas c, SkinDesign skin, SKColor color, PictureRandom rng)
    {
        const float W = TextureWidth;
        const float H = TextureHeight;
        // Ground and marks take just a part of the colour, since the material multiplies the full
        // colour in later and a strong tint here would count twice.
        var baseColor = Paints.Lerp(SKColors.White, color, 0.18f);
        var mark = Paints.Scale(Paints.Lerp(SKColors.White, color, 0.3f), 0.62f);
        var light = SKColors.White;
        c.Clear(baseColor);
        using var markPaint = Paints.Fill(mark);
        using var lightPaint = Paints.Fill(light);
        switch (skin.Pattern)
        {
            case SkinPattern.Gloss:
                // An equator band and two white spots, as on a pool ball.
                c.DrawRect(0, H * 0.4f, W, H * 0.2f, lightPaint);
                using (var edge = Paints.Stroke(mark, 3))
                {
                    c.DrawLine(0, H * 0.4f, W, H * 0.4f, edge);
                    c.DrawLine(0, H * 0.6f, W, H * 0.6f, edge);
                }

                // The first spot, at x 64, is the middle of the half that RenderIcon shows, so the
                // icon has it facing the viewer.
                c.DrawOval(W * 0.25f, H * 0.5f, 16, 12, markPaint);
                c.DrawOval(W * 0.75f, H * 0.5f, 16, 12, markPaint);
                break;

            case SkinPattern.Stripes:
                // Each stripe leans by the full height, 128 pixels or four steps of 32, and the
                // width holds eight steps, so stripes leaving on the right meet those entering on
                // the left. Starting at -H brings in the ones that reach the picture only at its
                // bottom.
                for (var x = -H; x < W + H; x += 32)
                {
                    using var path = new SKPathBuilder();
                    path.AddPoly([new(x, 0), new(x + 14, 0), new(x + 14 + H, H), new(x + H, H)], close: true);
                    using var shape = path.Detach();
                    c.DrawPath(shape, markPaint);
                }

                break;

            case SkinPattern.Dots:
                for (var row = 0; row < 4; row++)
                {
                    for (var col = 0; col < 8; col++)
                    {
                        // Odd rows shift by half a step. The first dot of an even row, at x 8 with
                        // radius 9, reaches to -1, and the last of an odd row, at 248, reaches to
                        // 257; Wrap supplies the missing slivers.
                        var x = (col * 32) + (row % 2 * 16) + 8;
                        var y = (row * 32) + 16;
                        Wrap(x, W, wx => c.DrawCircle(wx, y, 9, markPaint));
                    }
                }

                break;

            case SkinPattern.Marble:
                using (var vein = Paints.Stroke(mark, 2.5f))
                {
                    for (var k = 0; k < 6; k++)
                    {
                        // The random calls for a vein run in a fixed order, height, swing, phase
                        // and later stroke width, so adding or moving one changes every vein after
                        // it.
                        var y0 = rng.Range(0, H);
                        var a1 = rng.Range(6, 18);
                        var p1 = rng.Range(0, 6.28f);
                        var phase2 = k * 1.3f;

                        // Whole periods across the width keep the seam invisible.
                        float Y(float x) => y0 + (a1 * MathF.Sin((x / W * MathF.Tau * 2) + p1)) + (5 * MathF.Sin((x / W * MathF.Tau * 5) + phase2));
                        using var path = new SKPathBuilder();
                        path.MoveTo(-8, Y(-8));
                        for (var x = -4f; x <= W + 8; x += 4)
                        {
                            path.LineTo(x, Y(x));
                        }

                        vein.StrokeWidth = rng.Range(1.5f, 4f);
                        using var shape = path.Detach();
                        c.DrawPath(shape, vein);
                    }
                }

                break;

            case SkinPattern.Glow:
                // Darker bands with bright cores, so the glow reads once tinted.
                using (var bands = Paints.Vertical(0, H, [mark, baseColor, mark, baseColor, mark], [0f, 0.25f, 0.5f, 0.75f, 1f]))
                {
                    c.DrawRect(0, 0, W, H, bands);
                }

                for (var k = 0; k < 4; k++)
                {
                    // The large glows are centred at least 32 pixels from the sides and are drawn
                    // once; the small ones start at x 0, right on the join, and so go through
                    // Wrap.
                    Paints.Glow(c, (k * 64) + 32, H / 2, 30, SKColors.White);
                    Wrap(k * 64f, W, wx =>
                    {
                        Paints.Glow(c, wx, H * 0.2f, 16, SKColors.White);
                        Paints.Glow(c, wx, H * 0.8f, 16, SKColors.White);
                    });
                }

                break;

            case SkinPattern.Checker:
                for (var row = 0; row < 4; row++)
                {
                    for (var col = 0; col < 8; col++)
                    {
                        // Eight columns is an even count, so column 7 and column 0 differ in every
                        // row and the board alternates across the join as well.
                        if ((row + col) % 2 == 0)
                        {
                            c.DrawRect(col * 32, row * 32, 32, 32, markPaint);
                        }
                    }
                }

                break;

            case SkinPattern.Stars:
                for (var k = 0; k < 14; k++)
                {
                    // Position and size are drawn before Wrap is called, so its three copies are
                    // the same star; inside the callback each copy would get its own numbers.
                    var x = rng.Range(0, W);
                    var y = rng.Range(12, H - 12);
                    var r = rng.Range(6, 12);
                    Wrap(x, W, wx =>
                    {
                        using var star = Paints.Star(wx, y, r, r * 0.45f);
                        c.DrawPath(star, k % 3 == 0 ? lightPaint : markPaint);
                    });
                }

                break;

            case SkinPattern.Zigzag:
                using (var zig = Paints.Stroke(mark, 7))
                {
                    for (var y = 16f; y < H; y += 32)
                    {
                        using var path = new SKPathBuilder();
                        path.MoveTo(-16, y);
                        for (var x = -16f; x <= W + 16; x += 16)
                        {
                            // The line turns every 16 pixels, a period of 32 that fits the width
                            // eight times: x 0 and x 256 both land at y + 8. The short upright
                            // stub at x -16 falls in the margin that is cut away.
                            path.LineTo(x, y + ((int)((x + 16) / 16) % 2 == 0 ? -8 : 8));
                        }

                        using var shape = path.Detach();
                        c.DrawPath(shape, zig);
                    }
                }

                break;

            default:
                using (var arc = Paints.Stroke(mark, 3))
                {
                    for (var row = 0; row < 9; row++)
                    {
                        // The sixteenth column is the repeat of the first: in even rows the arc
                        // around x 0 shows its right half and the one around x 256 its left half.
                        for (var col = 0; col <= 16; col++)
                        {
                            var x = (col * 16) + (row % 2 * 8);
                            var y = row * 16f;
                            c.DrawArc(new SKRect(x - 8, y - 8, x + 8, y + 8), 0, 180, false, arc);
                        }
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Calls draw a texture width to the left, in place and a width to the right. The callback must
    /// take its x from the argument; the copies that miss the canvas leave no trace.
    /// </summary>
    private static void Wrap(float x, float width, Action<float> draw)
    {
        draw(x - width);
        draw(x);
        draw(x + width);
    }
}
