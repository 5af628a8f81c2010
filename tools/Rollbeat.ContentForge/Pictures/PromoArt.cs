/*
 * Draws the promotion pictures by layering shapes from back to front: background, scattered
 * shapes, the main subject, then titles and button. RenderAdIcon, RenderBody and RenderPoster are
 * the entry points, and each returns a new bitmap that the caller disposes. They share the private
 * helpers, with Board used by all three. The scattered shapes come from a PictureRandom built from
 * the seed and a fixed stream number, so the same seed repeats the same layout. Adding, removing
 * or reordering random draws shifts every draw after them in that picture.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Promotion art for games and products of our own: the promoted puzzle game QUORL (icon and a
/// landscape promo picture) and four portrait rewarded-video posters.
/// </summary>
internal static class PromoArt
{
    public const int AdIconSize = 256;
    public const int BodyWidth = 960;
    public const int BodyHeight = 540;
    public const int PosterWidth = 540;
    public const int PosterHeight = 960;
    /// <summary>
    /// RenderPoster draws its default case for any number beyond 3, so raising this without adding
    /// a case repeats the planet design with its stars scattered differently.
    /// </summary>
    public const int Posters = 4;

    /// <summary>
    /// Tiles, confetti, bubbles and streaks pick from this list by index, so changing its order or
    /// length recolours all of them.
    /// </summary>
    private static readonly SKColor[] TileColors =
    [
        new(0xFF, 0x5C, 0xA8), new(0x4D, 0xE8, 0xFF), new(0xFF, 0xC8, 0x2E), new(0x2E, 0xD4, 0x7A), new(0x9F, 0x8C, 0xFF),
    ];

    public static SKBitmap RenderAdIcon() => PngCodec.Render(AdIconSize, AdIconSize, c =>
    {
        const float S = AdIconSize;
        var rect = new SKRect(8, 8, S - 8, S - 8);
        using var clip = new SKPathBuilder();
        clip.AddRoundRect(new SKRoundRect(rect, 56, 56));
        c.Save();
        using var clipPath = clip.Detach();
        // The clip holds the background and board inside the rounded square, and Restore lifts it
        // before the rim is drawn.
        c.ClipPath(clipPath, antialias: true);
        using (var bg = Paints.Vertical(8, S - 8, [new SKColor(0x1A, 0x9A, 0xA8), new SKColor(0x24, 0x2A, 0x7A)]))
        {
            c.DrawRect(rect, bg);
        }

        // The board is centred: 38 plus half of 180 is 128, the middle of the 256 px icon.
        Board(c, 38, 38, 180, 3, 0);
        c.Restore();
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xA0), 5);
        // A 5 px stroke reaches 2.5 px to either side of its path, so an inset of 10.5 puts its
        // outer edge at 8, level with the background's edge.
        c.DrawRoundRect(new SKRoundRect(new SKRect(10.5f, 10.5f, S - 10.5f, S - 10.5f), 53, 53), rim);
    });

    public static SKBitmap RenderBody(int seed) => PngCodec.Render(BodyWidth, BodyHeight, c =>
    {
        // Stream 7001 is apart from the posters' 7101 to 7104, so the confetti here does not
        // repeat a poster's.
        var rng = new PictureRandom(seed, 7001);
        using (var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(BodyWidth, BodyHeight), [new SKColor(0x12, 0x6A, 0x8A), new SKColor(0x24, 0x1E, 0x6A), new SKColor(0x4A, 0x14, 0x5A)], SKShaderTileMode.Clamp) })
        {
            c.DrawRect(0, 0, BodyWidth, BodyHeight, bg);
        }

        Confetti(c, rng, BodyWidth, BodyHeight, 60);
        Paints.Glow(c, 690, 270, 330, new SKColor(0x4D, 0xE8, 0xFF, 0x50));
        c.Save();
        // The board turns about its own centre, which is also the centre of the glow: 520 + 170 is
        // 690 and 100 + 170 is 270. Move all three together.
        c.RotateDegrees(-6, 690, 270);
        Board(c, 520, 100, 340, 5, 2);
        c.Restore();
        StrokeFont.DrawCentered(c, Promotion.Title, 250, 190, 96, SKColors.White, 0.2f, new SKColor(0x4D, 0xE8, 0xFF, 0xC0));
        StrokeFont.DrawCentered(c, Promotion.Tagline[0], 250, 300, 28, new SKColor(0xE0, 0xF8, 0xFF), 0.16f);
        StrokeFont.DrawCentered(c, Promotion.Tagline[1], 250, 345, 28, new SKColor(0xE0, 0xF8, 0xFF), 0.16f);
        PlayButton(c, 250, 430, 260, 76, Promotion.Call, new SKColor(0xFF, 0xA8, 0x1E));
    });

    public static SKBitmap RenderPoster(int n, int seed) => PngCodec.Render(PosterWidth, PosterHeight, c =>
    {
        const float W = PosterWidth;
        const float H = PosterHeight;
        // Adding the poster number gives each poster its own random sequence, so changing the
        // draws in one case leaves the other posters as they are.
        var rng = new PictureRandom(seed, 7100 + n);
        switch (n)
        {
            case 1:
                Background(c, new SKColor(0x12, 0x6A, 0x8A), new SKColor(0x24, 0x1E, 0x6A));
                Confetti(c, rng, W, H, 80);
                Paints.Glow(c, W / 2, 470, 300, new SKColor(0x4D, 0xE8, 0xFF, 0x50));
                Board(c, 90, 300, 360, 4, 1);
                Title(c, Promotion.Title, Promotion.Tagline[0], new SKColor(0x4D, 0xE8, 0xFF));
                break;
            case 2:
                Background(c, new SKColor(0x1E, 0xB4, 0xE8), new SKColor(0x6A, 0x2C, 0xC8));
                for (var i = 0; i < 26; i++)
                {
                    var r = rng.Range(14, 70);
                    var x = rng.Range(0, W);
                    // Bubble centres stay between y 260 and 760, below the tagline's centre line
                    // and above the button, whose top is at 795. The title is drawn after the
                    // bubbles, so none of them covers it.
                    var y = rng.Range(260, H - 200);
                    var color = TileColors[rng.Int(TileColors.Length)];
                    Paints.Glow(c, x, y, r * 1.5f, color.WithAlpha(0x60));
                    // The highlight sits up and to the left of the bubble's centre. For r 50 it is
                    // 15 px off each way and the gradient ends at 65, while the far rim is about
                    // 71 away, so that rim shows the full dark colour.
                    using var bubble = Paints.Radial(x - (r * 0.3f), y - (r * 0.3f), r * 1.3f, [SKColors.White.WithAlpha(0xE0), color.WithAlpha(0xC0), Paints.Scale(color, 0.6f).WithAlpha(0xC0)], [0f, 0.4f, 1f]);
                    c.DrawCircle(x, y, r, bubble);
                }

                Title(c, "FLUMO", "POP AND FLOAT", new SKColor(0xFF, 0x5C, 0xA8));
                break;
            case 3:
                Background(c, new SKColor(0x2A, 0x08, 0x3A), new SKColor(0xE0, 0x30, 0x5A));
                using (var road = new SKPathBuilder())
                {
                    // The road is about 43 px wide at y 330 and 648 px at the foot, 54 px past the
                    // picture on each side, so its lower corners are never seen.
                    road.AddPoly([new(W * 0.46f, 330), new(W * 0.54f, 330), new(W * 1.1f, H), new(W * -0.1f, H)], close: true);
                    using var paint = Paints.Vertical(330, H, [new SKColor(0x1A, 0x10, 0x30), new SKColor(0x08, 0x04, 0x12)]);
                    using var roadPath = road.Detach();
                    c.DrawPath(roadPath, paint);
                }

                using (var streak = Paints.Stroke(SKColors.White.WithAlpha(0x90), 4))
                {
                    for (var i = 0; i < 30; i++)
                    {
                        // Each streak lies along a ray from the point (270, 330) where the road
                        // narrows. It starts 60 to 200 px out and is 80 to 260 px long, so the
                        // middle stays open.
                        var a = rng.Range(0, 6.28f);
                        var r0 = rng.Range(60, 200);
                        var r1 = r0 + rng.Range(80, 260);
                        streak.Color = TileColors[rng.Int(TileColors.Length)].WithAlpha(0xB0);
                        c.DrawLine((W / 2) + (r0 * MathF.Cos(a)), 330 + (r0 * MathF.Sin(a)), (W / 2) + (r1 * MathF.Cos(a)), 330 + (r1 * MathF.Sin(a)), streak);
                    }
                }

                // The car comes after the road and streaks so that it covers them. Its foot at 760
                // leaves 35 px above the button.
                RaceCar(c, W / 2, 760);

                Title(c, "ZIPPLE", "RACE THE NIGHT", new SKColor(0xFF, 0xC8, 0x2E));
                break;
            default:
                Background(c, new SKColor(0x06, 0x06, 0x20), new SKColor(0x24, 0x0C, 0x4A));
                using (var dot = Paints.Fill(SKColors.White))
                {
                    for (var i = 0; i < 160; i++)
                    {
                        dot.Color = SKColors.White.WithAlpha((byte)rng.Range(60, 230));
                        // Each star takes four draws in a fixed order: alpha, x, y, then radius.
                        c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(0.8f, 2.4f), dot);
                    }
                }

                Paints.Glow(c, 270, 520, 260, new SKColor(0x9F, 0x8C, 0xFF, 0x70));
                // The light falls from the upper left, as the gradient's centre is 50 px left of
                // and 60 px above the planet's. The far rim is about 228 px from it, beyond the
                // radius of 220, so it takes the darkest colour.
                using (var planet = Paints.Radial(220, 460, 220, [new SKColor(0xFF, 0xB8, 0x8A), new SKColor(0xE0, 0x30, 0x5A), new SKColor(0x3A, 0x0C, 0x3A)], [0f, 0.55f, 1f]))
                {
                    c.DrawCircle(270, 520, 150, planet);
                }

                using (var ringPaint = Paints.Stroke(new SKColor(0xFF, 0xE0, 0xB0, 0xC0), 10))
                {
                    // The ring's half-width of 230 carries it 80 px past the planet on either
                    // side.
                    c.DrawOval(270, 520, 230, 50, ringPaint);
                }

                using (var moon = Paints.Radial(430, 300, 60, [new SKColor(0xC8, 0xFA, 0xFF), new SKColor(0x4D, 0x8A, 0xC8)]))
                {
                    c.DrawCircle(440, 310, 40, moon);
                }

                Title(c, "KROVA", "BUILD YOUR ORBIT", new SKColor(0x9F, 0x8C, 0xFF));
                break;
        }

        // The button is shared by all the posters and drawn last, so it covers whatever a design
        // has put beneath it.
        PlayButton(c, W / 2, H - 120, 300, 90, "PLAY NOW", new SKColor(0x2E, 0xD4, 0x7A));
    });

    /// <summary>A sports car seen from behind as it races up the road: tyres, body, cabin and rear window, spoiler, tail lights and plate.</summary>
    private static void RaceCar(SKCanvas c, float cx, float bottom)
    {
        // Its shadow on the road, then the tyres showing below the body.
        using (var shadow = Paints.Blurred(new SKColor(0, 0, 0, 0xB0), 10))
        {
            // Every part of the car is measured from cx and upward from bottom, and later parts
            // cover earlier ones, so the order of these blocks matters.
            c.DrawOval(cx, bottom + 4, 118, 16, shadow);
        }

        using (var tyre = Paints.Vertical(bottom - 40, bottom, [new SKColor(0x5A, 0x54, 0x6E), new SKColor(0x1A, 0x16, 0x24)]))
        using (var tread = Paints.Stroke(new SKColor(0x9A, 0x92, 0xB8, 0x90), 2))
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The tyres stand 40 px tall, but the body drawn next hides all except roughly the
                // lowest 11 to 13 px.
                var rect = side < 0 ? new SKRect(cx - 104, bottom - 40, cx - 62, bottom) : new SKRect(cx + 62, bottom - 40, cx + 104, bottom);
                c.DrawRoundRect(rect, 8, 8, tyre);
                c.DrawRoundRect(rect, 8, 8, tread);
            }
        }

        // The body: wide and low, its flanks drawn in toward the top.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(cx - 112, bottom - 14);
            body.LineTo(cx - 118, bottom - 58);
            body.QuadTo(cx - 112, bottom - 84, cx - 84, bottom - 88);
            body.LineTo(cx + 84, bottom - 88);
            body.QuadTo(cx + 112, bottom - 84, cx + 118, bottom - 58);
            body.LineTo(cx + 112, bottom - 14);
            // A quadratic curve rises only halfway to its control point, so the body's lower edge
            // dips from 14 px above the foot line to 10 px in the middle.
            body.QuadTo(cx, bottom - 6, cx - 112, bottom - 14);
            body.Close();
            using var paint = Paints.Vertical(bottom - 90, bottom - 8, [new SKColor(0xFF, 0xD8, 0x4A), new SKColor(0xFF, 0x8A, 0x20), new SKColor(0xC8, 0x44, 0x10)], [0f, 0.55f, 1f]);
            using var bodyPath = body.Detach();
            c.DrawPath(bodyPath, paint);
        }

        // The cabin, narrower toward its roof, with a dark rear window catching the road's glow.
        using (var cabin = Trapezoid(cx, bottom - 86, 82, bottom - 134, 58, 8))
        using (var paint = Paints.Vertical(bottom - 142, bottom - 86, [new SKColor(0xFF, 0xB8, 0x3A), new SKColor(0xE8, 0x6A, 0x1A)]))
        {
            // The cabin's foot reaches 2 px below the top of the body, which leaves no gap between
            // them.
            c.DrawPath(cabin, paint);
        }

        // The window is narrower than the cabin by 14 px a side at the foot and 8 px at the top,
        // so a frame of cabin colour stays visible.
        using (var glass = Trapezoid(cx, bottom - 92, 68, bottom - 128, 50, 6))
        using (var paint = Paints.Vertical(bottom - 134, bottom - 92, [new SKColor(0x3A, 0x2A, 0x6A), new SKColor(0x12, 0x0A, 0x26)]))
        using (var shine = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x50), 3))
        {
            c.DrawPath(glass, paint);
            c.DrawLine(cx - 40, bottom - 122, cx - 14, bottom - 98, shine);
        }

        // A spoiler on two struts across the back, a crease of light along the body.
        using (var strut = Paints.Fill(new SKColor(0x2A, 0x18, 0x10)))
        {
            // The struts run from 4 px inside the wing to 2 px inside the body. The wing is drawn
            // after them and hides their tops.
            c.DrawRect(cx - 78, bottom - 102, 8, 16, strut);
            c.DrawRect(cx + 70, bottom - 102, 8, 16, strut);
        }

        using (var wing = Paints.Vertical(bottom - 110, bottom - 98, [new SKColor(0x3A, 0x24, 0x18), new SKColor(0x14, 0x0A, 0x08)]))
        {
            c.DrawRoundRect(new SKRect(cx - 116, bottom - 110, cx + 116, bottom - 98), 5, 5, wing);
        }

        using (var crease = Paints.Stroke(new SKColor(0xFF, 0xF0, 0xB0, 0xA0), 2))
        {
            c.DrawLine(cx - 108, bottom - 62, cx + 108, bottom - 62, crease);
        }

        // Tail lights glowing on the road, and the plate between them.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each light covers 44 to 104 px from the centre line. The plate ends at 28, so 16 px
            // of body shows between them.
            var x = cx + (side * 74);
            Paints.Glow(c, x, bottom - 46, 56, new SKColor(0xFF, 0x30, 0x40, 0xA0));
            using var light = Paints.Vertical(bottom - 54, bottom - 38, [new SKColor(0xFF, 0xA0, 0xA8), new SKColor(0xFF, 0x20, 0x36)]);
            c.DrawRoundRect(new SKRect(x - 30, bottom - 54, x + 30, bottom - 38), 6, 6, light);
        }

        using (var plate = Paints.Fill(new SKColor(0xF4, 0xF0, 0xE6)))
        {
            c.DrawRoundRect(new SKRect(cx - 28, bottom - 44, cx + 28, bottom - 26), 3, 3, plate);
        }

        using (var mark = Paints.Fill(new SKColor(0x24, 0x1A, 0x3A)))
        {
            for (var k = 0; k < 4; k++)
            {
                // Four marks 7 px wide and 11 px apart span cx - 20 to cx + 20, centred on the
                // plate.
                c.DrawRect(cx - 20 + (k * 11), bottom - 39, 7, 8, mark);
            }
        }
    }

    /// <summary>A shape wide at its foot and narrower at its top, whose top bows up by <paramref name="arch"/>.</summary>
    private static SKPath Trapezoid(float cx, float footY, float footHalf, float topY, float topHalf, float arch)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx - footHalf, footY);
        path.LineTo(cx - topHalf, topY);
        // The control point is arch above the top edge, so the middle of the curve rises by half
        // of that: an arch of 8 lifts it 4 px. The caller owns the returned path.
        path.QuadTo(cx, topY - arch, cx + topHalf, topY);
        path.LineTo(cx + footHalf, footY);
        path.Close();
        return path.Detach();
    }

    private static void Background(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var paint = Paints.Vertical(0, PosterHeight, [top, bottom]);
        c.DrawRect(0, 0, PosterWidth, PosterHeight, paint);
    }

    private static void Title(SKCanvas c, string title, string tagline, SKColor glow)
    {
        // The width measured at height 1 gives the height at which the title spans 480 px, leaving
        // 30 px a side, with 110 as the cap. A measure of 4 would allow 120 and is cut to 110,
        // while a measure of 6 gives 80.
        var height = Math.Min(110, (PosterWidth - 60) / StrokeFont.Measure(title, 1));
        StrokeFont.DrawCentered(c, title, PosterWidth / 2f, 150, height, SKColors.White, 0.2f, glow.WithAlpha(0xC0));
        StrokeFont.DrawCentered(c, tagline, PosterWidth / 2f, 250, 30, SKColors.White.WithAlpha(0xE0), 0.16f);
    }

    private static void PlayButton(SKCanvas c, float cx, float cy, float w, float h, string label, SKColor color)
    {
        var rect = new SKRect(cx - (w / 2), cy - (h / 2), cx + (w / 2), cy + (h / 2));
        // The blurred copy goes first, so only the part that spreads past the button's edge
        // remains visible. A corner radius of half the height makes the ends fully round.
        using (var glow = Paints.Blurred(color.WithAlpha(0xA0), 10))
        {
            c.DrawRoundRect(rect, h / 2, h / 2, glow);
        }

        using (var fill = Paints.Vertical(rect.Top, rect.Bottom, [Paints.Lerp(color, SKColors.White, 0.35f), color, Paints.Scale(color, 0.8f)], [0f, 0.5f, 1f]))
        {
            c.DrawRoundRect(rect, h / 2, h / 2, fill);
        }

        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xC0), 4);
        c.DrawRoundRect(rect, h / 2, h / 2, rim);
        StrokeFont.DrawCentered(c, label, cx, cy, h * 0.36f, SKColors.White, 0.18f);
    }

    /// <summary>QUORL's board: rounded tiles, each with a quarter swirl turned its own way.</summary>
    private static void Board(SKCanvas c, float x, float y, float size, int cells, int variant)
    {
        using (var back = Paints.Fill(new SKColor(0x0C, 0x10, 0x30, 0xB0)))
        {
            c.DrawRoundRect(new SKRect(x - 10, y - 10, x + size + 10, y + size + 10), 28, 28, back);
        }

        // A board of 180 px with 3 cells has cells of 60. The 5 px inset on each side leaves tiles
        // of 50 with gaps of 10.
        var cell = size / cells;
        for (var row = 0; row < cells; row++)
        {
            for (var col = 0; col < cells; col++)
            {
                // A step right adds 3 and a step down adds 7, so with five colours and four
                // corners, side-by-side and stacked tiles differ in both. A step down and right
                // adds 10, which repeats the colour but moves the swirl to the opposite corner.
                // The variant shifts the whole pattern.
                var k = (row * 7) + (col * 3) + variant;
                var color = TileColors[k % TileColors.Length];
                var r = new SKRect(x + (col * cell) + 5, y + (row * cell) + 5, x + ((col + 1) * cell) - 5, y + ((row + 1) * cell) - 5);
                using (var fill = Paints.Vertical(r.Top, r.Bottom, [Paints.Lerp(color, SKColors.White, 0.3f), color]))
                {
                    c.DrawRoundRect(r, cell * 0.2f, cell * 0.2f, fill);
                }

                using var swirl = Paints.Stroke(SKColors.White.WithAlpha(0xE0), cell * 0.1f);
                var corner = k % 4;
                // Corners run clockwise from the top left: 0 top left, 1 top right, 2 bottom
                // right, 3 bottom left.
                var cx = corner is 0 or 3 ? r.Left : r.Right;
                var cy = corner is 0 or 1 ? r.Top : r.Bottom;
                var radius = r.Width * 0.55f;
                c.Save();
                // The circles are centred on a corner of the tile, so the clip leaves a quarter of
                // each. On a 50 px tile their radii are 27.5 and about 12.4.
                c.ClipRect(r);
                c.DrawCircle(cx, cy, radius, swirl);
                c.DrawCircle(cx, cy, radius * 0.45f, swirl);
                c.Restore();
            }
        }
    }

    private static void Confetti(SKCanvas c, PictureRandom rng, float w, float h, int count)
    {
        using var paint = Paints.Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            paint.Color = TileColors[rng.Int(TileColors.Length)].WithAlpha((byte)rng.Range(60, 160));
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            var s = rng.Range(6, 16);
            c.Save();
            // Each piece turns about its own centre, and Save and Restore keep the turns from
            // adding up. A square looks the same after a quarter turn, so 0 to 90 degrees covers
            // every angle.
            c.RotateDegrees(rng.Range(0, 90), x, y);
            // The drawn value s is half the side, so the pieces are 12 to 32 px across.
            c.DrawRoundRect(x - s, y - s, s * 2, s * 2, s * 0.4f, s * 0.4f, paint);
            c.Restore();
        }
    }
}
