/*
 * Paints the backdrops, the repeating track strips and the shop previews of the six themes.
 * RenderFrame and RenderLoop turn a frame number from 1 to 4 into f from 0 to 3, open a random
 * stream of their own and pass both to DrawFrame or DrawLoop, which choose a scene by theme and
 * build it from the helpers, back to front. Strips must join top to bottom, so their marks are
 * constant down the strip, repeat a whole number of times, or go through Wrapped. RenderPreview
 * needs a finished frame and strip, and lays the strip over the frame in perspective through
 * SquareToQuad.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// The six track themes: four backdrop frames, four track-loop strips and a shop preview each.
/// Frames step the look on (hue, time of night) so that a backdrop change is seen in play.
/// </summary>
internal static class ThemeArt
{
    public const int FrameWidth = 720;
    public const int FrameHeight = 1280;
    public const int LoopWidth = 512;
    /// <summary>
    /// Grid lines and lane dashes repeat every 64 pixels, which divides 1024 into 16 steps; a
    /// height that is not a multiple of 64 would show a break where strips meet.
    /// </summary>
    public const int LoopHeight = 1024;
    public const int PreviewWidth = 320;
    public const int PreviewHeight = 400;

    /// <summary>
    /// Indexed by theme - 1 in DrawPreview, so the order must follow the theme numbers used in
    /// DrawFrame and DrawLoop. A theme past the end fails there, while the two switches would draw
    /// it as theme 6.
    /// </summary>
    public static readonly string[] Names = ["NIGHT DRIVE", "AURORA", "SUNSET DUNES", "NEON GRID", "DEEP OCEAN", "CRIMSON PEAKS"];

    /// <summary>Backdrop frame <paramref name="frame"/> (1 to 4) of a theme.</summary>
    public static SKBitmap RenderFrame(int theme, int frame, int seed) =>
        PngCodec.Render(FrameWidth, FrameHeight, c => DrawFrame(c, theme, frame - 1, new PictureRandom(seed, (theme * 100) + frame)));

    /// <summary>Track-loop strip <paramref name="frame"/> (1 to 4); its top and bottom rows meet seamlessly.</summary>
    public static SKBitmap RenderLoop(int theme, int frame, int seed) =>
        PngCodec.Render(LoopWidth, LoopHeight, c => DrawLoop(c, theme, frame - 1, new PictureRandom(seed, (theme * 100) + 50 + frame)));

    /// <summary>The shop preview: frame 1 with a stretch of track in perspective and the ball on it.</summary>
    public static SKBitmap RenderPreview(int theme, SKBitmap frame1, SKBitmap loop1) =>
        PngCodec.Render(PreviewWidth, PreviewHeight, c => DrawPreview(c, theme, frame1, loop1));

    /// <summary>
    /// Scenes are painted from far to near, and later shapes cover earlier ones. The helpers share
    /// one random stream, so adding, removing or reordering a call that draws numbers changes all
    /// the random scenery after it. The stream also differs by frame, so stars, towers and peaks
    /// are laid out anew in each.
    /// </summary>
    private static void DrawFrame(SKCanvas c, int theme, int f, PictureRandom rng)
    {
        const float W = FrameWidth;
        const float H = FrameHeight;
        switch (theme)
        {
            case 1:
                {
                    // Later in the night each frame: the sky cools and the city dims.
                    var shift = f * -14f;
                    Sky(c, [Paints.Hue(new SKColor(0x0A, 0x0E, 0x2E), shift), Paints.Hue(new SKColor(0x2A, 0x17, 0x5E), shift), Paints.Hue(new SKColor(0x8A, 0x2C, 0x8C), shift)], [0f, 0.55f, 0.8f]);
                    // Brightness climbs from 0.7 to 1.0 over the four frames, while the moon sinks
                    // from about y 205 to y 320 and the share of lit windows in the near city
                    // falls from 0.35 to 0.2.
                    Stars(c, rng, 260, H * 0.7f, 0.7f + (f * 0.1f));
                    Paints.Glow(c, W * 0.76f, H * (0.16f + (f * 0.03f)), 170, new SKColor(0xFF, 0xE9, 0xC8, 0x60));
                    using (var moon = Paints.Fill(new SKColor(0xFF, 0xF4, 0xE0)))
                    {
                        c.DrawCircle(W * 0.76f, H * (0.16f + (f * 0.03f)), 46, moon);
                    }

                    Paints.Glow(c, W * 0.5f, H * 0.8f, W * 0.9f, Paints.Hue(new SKColor(0xFF, 0x4F, 0xB0, 0x50), shift));
                    // The far row of towers comes first, since the near row, whose base is lower,
                    // has to cover its lower storeys.
                    City(c, rng, H * 0.72f, 110, 240, Paints.Hue(new SKColor(0x1E, 0x12, 0x40), shift), 0.15f, Paints.Hue(new SKColor(0x9F, 0x8C, 0xFF), shift));
                    City(c, rng, H * 0.82f, 70, 210, Paints.Hue(new SKColor(0x0B, 0x07, 0x1C), shift), 0.35f - (f * 0.05f), new SKColor(0xFF, 0xD8, 0x6B));
                    Ground(c, H * 0.92f, new SKColor(0x07, 0x05, 0x14));
                    break;
                }

            case 2:
                {
                    var shift = f * 22f;
                    Sky(c, [new SKColor(0x02, 0x0A, 0x1C), new SKColor(0x06, 0x25, 0x3A), new SKColor(0x12, 0x4A, 0x5A)], [0f, 0.5f, 0.78f]);
                    Stars(c, rng, 220, H * 0.7f, 0.8f);
                    for (var i = 0; i < 4; i++)
                    {
                        // Each curtain is 18 degrees of hue on from the one before and each frame
                        // 22 on from the last, so the fourth curtain of the fourth frame is
                        // shifted by 66 + 54 = 120.
                        var baseColor = Paints.Hue(new SKColor(0x3C, 0xFF, 0xA8), shift + (i * 18f));
                        Aurora(c, rng, W, H * (0.12f + (i * 0.07f)), H * (0.32f + (i * 0.04f)), baseColor, f + i);
                    }

                    Mountains(c, rng, H * 0.66f, 260, 4, new SKColor(0x5C, 0x7C, 0x96), new SKColor(0x23, 0x36, 0x4A), snowCaps: true);
                    Mountains(c, rng, H * 0.76f, 180, 3, new SKColor(0x2E, 0x44, 0x5C), new SKColor(0x14, 0x22, 0x33), snowCaps: true);
                    using (var snow = Paints.Vertical(H * 0.86f, H, [new SKColor(0xCF, 0xE8, 0xF2), new SKColor(0x7F, 0xA6, 0xBC)]))
                    {
                        using var path = new SKPathBuilder();
                        path.MoveTo(0, H * 0.88f);
                        // The curve pulls towards its control point without touching it: the
                        // snow's crest comes to about 0.862 of the height, just below 0.86 where
                        // its gradient starts.
                        path.QuadTo(W * 0.5f, H * 0.84f, W, H * 0.89f);
                        path.LineTo(W, H);
                        path.LineTo(0, H);
                        path.Close();
                        using var shape = path.Detach();
                        c.DrawPath(shape, snow);
                    }

                    break;
                }

            case 3:
                {
                    // The sun goes down a step each frame; stars come out.
                    var sunY = H * (0.55f + (f * 0.05f));
                    // Runs 0, 1/3, 2/3, 1 over the frames. It blends the sky and also serves as
                    // star brightness, so in the first frame the stars are fully transparent.
                    var dusk = f / 3f;
                    Sky(c, [Paints.Lerp(new SKColor(0x5A, 0x1E, 0x6E), new SKColor(0x1A, 0x0C, 0x3A), dusk), Paints.Lerp(new SKColor(0xD9, 0x3A, 0x7A), new SKColor(0x8A, 0x22, 0x6A), dusk), Paints.Lerp(new SKColor(0xFF, 0x9A, 0x3C), new SKColor(0xF0, 0x5A, 0x3C), dusk)], [0f, 0.45f, 0.7f]);
                    Stars(c, rng, 40 + (f * 60), H * 0.45f, dusk);
                    Paints.Glow(c, W * 0.5f, sunY, 420, new SKColor(0xFF, 0xC0, 0x60, 0x90));
                    using (var sun = Paints.Vertical(sunY - 110, sunY + 110, [new SKColor(0xFF, 0xF1, 0xA0), new SKColor(0xFF, 0x7A, 0x3A)]))
                    {
                        c.DrawCircle(W * 0.5f, sunY, 110, sun);
                    }

                    // The dunes follow the sun because they must hide it: in the last frame the
                    // disc spans y 786 to 1006, and only the part above the first crest, near y
                    // 827 at mid-width, stays in view.
                    Dunes(c, H * 0.68f, 70, new SKColor(0xB8, 0x4A, 0x5A), new SKColor(0x7A, 0x2A, 0x4C), 0.3f);
                    Dunes(c, H * 0.76f, 90, new SKColor(0x8A, 0x2E, 0x4E), new SKColor(0x4A, 0x16, 0x36), 1.7f);
                    Dunes(c, H * 0.85f, 110, new SKColor(0x4E, 0x16, 0x34), new SKColor(0x22, 0x08, 0x1C), 3.1f);
                    break;
                }

            case 4:
                {
                    // Hue moves 30 degrees a frame for the horizon, ridge and floor, while the top
                    // of the sun turns the other way at 0.4 of that, 12 degrees a frame, so the
                    // sun's two colours drift apart.
                    var shift = f * 30f;
                    var horizon = H * 0.62f;
                    Sky(c, [new SKColor(0x06, 0x02, 0x14), Paints.Hue(new SKColor(0x2C, 0x08, 0x5A), shift), Paints.Hue(new SKColor(0xFF, 0x2E, 0x9A), shift)], [0f, 0.45f, 0.62f]);
                    Stars(c, rng, 180, horizon * 0.8f, 0.9f);
                    SynthSun(c, W * 0.5f, horizon - 140, 190, Paints.Hue(new SKColor(0xFF, 0xE2, 0x4A), shift * -0.4f), Paints.Hue(new SKColor(0xFF, 0x2E, 0x9A), shift));
                    // The mountain body is filled down to the bottom of the frame, so the floor
                    // has to come after it to cover everything below the horizon.
                    Mountains(c, rng, horizon, 150, 8, new SKColor(0x1A, 0x06, 0x30), new SKColor(0x0A, 0x02, 0x18), snowCaps: false, edge: Paints.Hue(new SKColor(0x4D, 0xF6, 0xFF), shift));
                    NeonFloor(c, horizon, Paints.Hue(new SKColor(0x4D, 0xF6, 0xFF), shift), f);
                    break;
                }

            case 5:
                {
                    // Deeper each frame: the light thins and turns bluer.
                    var depth = f / 3f;
                    Sky(c, [Paints.Lerp(new SKColor(0x2A, 0xC6, 0xC8), new SKColor(0x12, 0x6E, 0xA8), depth), Paints.Lerp(new SKColor(0x0A, 0x5C, 0x8A), new SKColor(0x06, 0x30, 0x66), depth), new SKColor(0x02, 0x0C, 0x26)], [0f, 0.45f, 1f]);
                    // The alpha falls from 70 to 40 over the four frames, so the rays fade as the
                    // water darkens.
                    LightRays(c, rng, W, H, (byte)(70 - (f * 10)));
                    Bubbles(c, rng, 70, W, H);
                    Kelp(c, rng, W, H, new SKColor(0x03, 0x24, 0x30), f);
                    // Drawn last so that the feet of the kelp and the rocks sink into the dark.
                    Ground(c, H * 0.93f, new SKColor(0x02, 0x10, 0x1C));
                    break;
                }

            default:
                {
                    // Sunset over a volcanic range: each frame the sun sinks, the sky deepens and the
                    // lava in the valley glows brighter. Three ranges step back in the haze, lit from
                    // the sun's side, so the peaks read as forms against a bright horizon.
                    var dusk = f / 3f;
                    var sunX = W * 0.3f;
                    var sunY = H * (0.4f + (f * 0.045f));
                    Sky(c, [Paints.Lerp(new SKColor(0x2A, 0x06, 0x16), new SKColor(0x12, 0x03, 0x0E), dusk), Paints.Lerp(new SKColor(0x9A, 0x1C, 0x2C), new SKColor(0x5E, 0x0E, 0x24), dusk), Paints.Lerp(new SKColor(0xFF, 0x8A, 0x3A), new SKColor(0xE8, 0x4A, 0x2A), dusk)], [0f, 0.36f, 0.54f]);
                    Stars(c, rng, 30 + (f * 35), H * 0.3f, 0.3f + (dusk * 0.6f));
                    Paints.Glow(c, sunX, sunY, 360, new SKColor(0xFF, 0xB0, 0x60, 0x90));
                    using (var sun = Paints.Vertical(sunY - 84, sunY + 84, [new SKColor(0xFF, 0xF0, 0xC0), new SKColor(0xFF, 0xA0, 0x50)]))
                    {
                        c.DrawCircle(sunX, sunY, 84, sun);
                    }

                    // The two far ranges get pale caps and no rim; the near one, drawn after the
                    // lava, gets a rim lit from behind and no caps. Range takes sunX to decide
                    // which flank of a peak is bright.
                    Range(c, rng, H * 0.6f, 300, 3, sunX, new SKColor(0xE8, 0x7A, 0x7A), new SKColor(0xA0, 0x38, 0x50), new SKColor(0xFF, 0xE4, 0xD8, 0xE0), null);
                    Range(c, rng, H * 0.7f, 260, 4, sunX, new SKColor(0x9A, 0x2E, 0x3E), new SKColor(0x52, 0x10, 0x26), new SKColor(0xFF, 0xC8, 0xB8, 0x90), null);
                    // With f at most 3 this alpha peaks at 0x50 + 0x48 = 0x98 and the near rim's
                    // at 0x90 + 0x3C = 0xCC, both within a byte; a much higher f would wrap around
                    // in the cast.
                    Paints.Glow(c, W * 0.5f, H * 0.84f, W * 0.7f, new SKColor(0xFF, 0x5A, 0x1A, (byte)(0x50 + (f * 0x18))));
                    Lava(c, H * 0.835f, f);
                    Range(c, rng, H * 0.99f, 200, 3, sunX, new SKColor(0x3C, 0x0A, 0x16), new SKColor(0x16, 0x03, 0x08), null, new SKColor(0xFF, 0x6A, 0x2A, (byte)(0x90 + (f * 0x14))));
                    Embers(c, rng, 18 + (f * 6), W * 0.1f, W * 0.9f, H * 0.76f, H * 0.84f);
                    break;
                }
        }
    }

    private static void Sky(SKCanvas c, SKColor[] colors, float[] stops)
    {
        using var paint = Paints.Vertical(0, FrameHeight, colors, stops);
        c.DrawRect(0, 0, FrameWidth, FrameHeight, paint);
    }

    private static void Ground(SKCanvas c, float top, SKColor color)
    {
        // Fades in over the first 30% of its height and is solid below that, so it has no hard
        // upper edge. From 0.92 of the frame, y 1178, it becomes opaque near y 1208.
        using var paint = Paints.Vertical(top, FrameHeight, [color.WithAlpha(0), color, color], [0f, 0.3f, 1f]);
        c.DrawRect(0, top, FrameWidth, FrameHeight - top, paint);
    }

    private static void Stars(SKCanvas c, PictureRandom rng, int count, float maxY, float brightness)
    {
        using var paint = Paints.Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, FrameWidth);
            // The second factor pulls stars upward, so they thin out towards maxY instead of
            // ending at a line.
            var y = rng.Range(0, maxY) * rng.Range(0.3f, 1f);
            var r = rng.Range(0.7f, 2.1f);
            // Stars also dim on the way down: the last factor is 1 at the top and 0.2 at maxY,
            // since y / (maxY * 1.25) reaches 0.8 there.
            var a = rng.Range(0.25f, 1f) * brightness * (1f - (y / (maxY * 1.25f)));
            paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));
            c.DrawCircle(x, y, r, paint);
            // Just the largest stars that are also bright get a halo, which keeps the costly and
            // conspicuous glows few.
            if (r > 1.9f && a > 0.5f)
            {
                Paints.Glow(c, x, y, r * 7, SKColors.White.WithAlpha(70));
            }
        }
    }

    /// <summary>
    /// Lays towers from left to right until the frame is full, with random widths, heights and
    /// gaps. Every window place takes one random number and a lit one takes a second for its
    /// brightness, so changing lit also changes the towers further right.
    /// </summary>
    private static void City(SKCanvas c, PictureRandom rng, float baseY, float minH, float maxH, SKColor body, float lit, SKColor window)
    {
        using var fill = Paints.Fill(body);
        using var light = Paints.Fill(window);
        var x = -10f;
        while (x < FrameWidth)
        {
            var w = rng.Range(44, 96);
            var h = rng.Range(minH, maxH);
            var top = baseY - h;
            // The tower is filled to the bottom of the frame, not to baseY, so no sky shows
            // beneath it; baseY only sets where the roofs and the lowest windows lie.
            c.DrawRect(x, top, w, FrameHeight - top, fill);
            if (rng.Float() < 0.3f)
            {
                c.DrawRect(x + (w * 0.4f), top - 24, 3, 24, fill);
            }

            for (var wy = top + 12; wy < baseY + 60; wy += 16)
            {
                // The right limit leaves a margin for the 5-pixel window: a tower 44 wide gets
                // columns at 8, 20 and 32, and the last ends 7 pixels before the wall.
                for (var wx = x + 8; wx < x + w - 10; wx += 12)
                {
                    if (rng.Float() < lit)
                    {
                        light.Color = window.WithAlpha((byte)rng.Range(120, 240));
                        c.DrawRect(wx, wy, 5, 7, light);
                    }
                }
            }

            x += w + rng.Range(0, 8);
        }
    }

    private static void Mountains(SKCanvas c, PictureRandom rng, float baseY, float height, int peaks, SKColor top, SKColor bottom, bool snowCaps, SKColor? edge = null)
    {
        // Points alternate from here on: even indexes are valleys and odd ones peaks, which the
        // snow loop below relies on. The ends lie 20 pixels outside the frame, so the cut-off
        // sides are out of view.
        var points = new List<SKPoint> { new(-20, baseY) };
        var step = (FrameWidth + 40f) / peaks;
        for (var i = 0; i < peaks; i++)
        {
            var px = -20 + (step * (i + rng.Range(0.3f, 0.7f)));
            // Peaks rise at least 0.45 of the height and the valleys added after them at most
            // 0.35, so a peak is higher than both its neighbours whatever the numbers are.
            points.Add(new SKPoint(px, baseY - (height * rng.Range(0.45f, 1f))));
            points.Add(new SKPoint(-20 + (step * (i + 1)), baseY - (height * rng.Range(0.05f, 0.35f))));
        }

        // Rough the straight flanks up so the peaks read as rock, not as triangles.
        var ridgeLine = Roughen(points, rng, 3);
        using var path = new SKPathBuilder();
        path.MoveTo(ridgeLine[0]);
        foreach (var p in ridgeLine.Skip(1))
        {
            path.LineTo(p);
        }

        path.LineTo(FrameWidth + 20, FrameHeight);
        path.LineTo(-20, FrameHeight);
        path.Close();
        using (var paint = Paints.Vertical(baseY - height, baseY + 200, [top, bottom]))
        {
            using var shape = path.Detach();
            c.DrawPath(shape, paint);
        }

        if (edge is { } e)
        {
            GlowingRidge(c, ridgeLine, e);
        }

        // Caps are built on the coarse points, which Roughen leaves unchanged and also keeps in
        // the finer line, so each cap starts exactly on the drawn summit.
        if (snowCaps)
        {
            using var snow = Paints.Fill(new SKColor(0xE8, 0xF4, 0xFF, 0xD0));
            for (var i = 1; i + 1 < points.Count; i += 2)
            {
                var peak = points[i];
                var left = points[i - 1];
                var right = points[i + 1];
                const float Cap = 0.28f;
                using var cap = new SKPathBuilder();
                cap.MoveTo(peak);
                // The cap's outer corners lie 28% of the way down to the neighbouring valleys, and
                // the points between them are pulled up to make a ragged hem. With valleys 100
                // below the peak, the lower edge runs through depths of 28, 19.6, 25.2, 19.6 and
                // 28.
                cap.LineTo(peak.X + ((right.X - peak.X) * Cap), peak.Y + ((right.Y - peak.Y) * Cap));
                cap.LineTo(peak.X + ((right.X - peak.X) * Cap * 0.5f), peak.Y + ((right.Y - peak.Y) * Cap * 0.7f));
                cap.LineTo(peak.X, peak.Y + ((right.Y - peak.Y) * Cap * 0.9f));
                cap.LineTo(peak.X + ((left.X - peak.X) * Cap * 0.5f), peak.Y + ((left.Y - peak.Y) * Cap * 0.7f));
                cap.LineTo(peak.X + ((left.X - peak.X) * Cap), peak.Y + ((left.Y - peak.Y) * Cap));
                cap.Close();
                using var capPath = cap.Detach();
                c.DrawPath(capPath, snow);
            }
        }
    }

    /// <summary>
    /// Splits every segment at its midpoint and nudges the new point, once per round. The given
    /// points all stay, and point i ends up at index i times 2 to the power of rounds, which Range
    /// uses to find its peaks. The input list is not altered; 9 points become 17, 33 and then 65 in
    /// three rounds.
    /// </summary>
    private static List<SKPoint> Roughen(List<SKPoint> points, PictureRandom rng, int rounds)
    {
        var line = points;
        for (var r = 0; r < rounds; r++)
        {
            var next = new List<SKPoint> { line[0] };
            for (var i = 1; i < line.Count; i++)
            {
                var a = line[i - 1];
                var b = line[i];
                var length = SKPoint.Distance(a, b);
                // The nudge scales with the segment's length, up to 4% sideways and 9% up or down,
                // so later rounds add ever finer detail instead of spikes.
                next.Add(new SKPoint(((a.X + b.X) / 2) + rng.Range(-0.04f, 0.04f) * length, ((a.Y + b.Y) / 2) + (rng.Range(-0.09f, 0.09f) * length)));
                next.Add(b);
            }

            line = next;
        }

        return line;
    }

    /// <summary>
    /// Draws one curtain of light as a closed band: the wavy upper edge from left to right, then
    /// the lower edge back. The lower wave is flatter and runs 0.8 radians ahead, so the curtain's
    /// height varies along its length.
    /// </summary>
    private static void Aurora(SKCanvas c, PictureRandom rng, float w, float top, float bottom, SKColor color, int phase)
    {
        using var path = new SKPathBuilder();
        var amp = rng.Range(30, 70);
        var freq = rng.Range(1.2f, 2.4f);
        var offset = rng.Range(0, 6.28f) + (phase * 0.6f);
        path.MoveTo(-20, top);
        for (var x = -20f; x <= w + 20; x += 20)
        {
            path.LineTo(x, top + (amp * MathF.Sin((x / w * freq * 6.28f) + offset)));
        }

        for (var x = w + 20f; x >= -20; x -= 20)
        {
            path.LineTo(x, bottom + (amp * 0.6f * MathF.Sin((x / w * freq * 6.28f) + offset + 0.8f)));
        }

        path.Close();
        // The gradient reaches from the highest possible point of the upper wave to below the
        // lower one and is clear at both ends, so the curtain melts into the sky; the blur softens
        // what outline is left.
        using var paint = Paints.Vertical(top - amp, bottom + amp, [color.WithAlpha(0), color.WithAlpha(0x70), color.WithAlpha(0x30), color.WithAlpha(0)], [0f, 0.35f, 0.75f, 1f]);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
        using var shape = path.Detach();
        c.DrawPath(shape, paint);
    }

    /// <summary>
    /// Takes no random numbers, so a dune with the same phase has the same outline in all frames,
    /// and the phase is what sets the three layers apart.
    /// </summary>
    private static void Dunes(SKCanvas c, float baseY, float amp, SKColor rim, SKColor body, float phase)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0, FrameHeight);
        for (var x = 0f; x <= FrameWidth; x += 12)
        {
            // The first wave factor lies between 0 and 1 and the second between 0.2 and 1, so the
            // crest stays between baseY - amp and baseY, within the gradient below.
            var y = baseY - (amp * (0.5f + (0.5f * MathF.Sin((x / FrameWidth * 5.2f) + phase))) * (0.6f + (0.4f * MathF.Sin((x / FrameWidth * 2.1f) + (phase * 1.7f)))));
            path.LineTo(x, y);
        }

        path.LineTo(FrameWidth, FrameHeight);
        path.Close();
        using var paint = Paints.Vertical(baseY - amp, baseY + 180, [rim, body]);
        using var shape = path.Detach();
        c.DrawPath(shape, paint);
    }

    private static void SynthSun(SKCanvas c, float cx, float cy, float r, SKColor top, SKColor bottom)
    {
        Paints.Glow(c, cx, cy, r * 2.1f, bottom.WithAlpha(0x80));
        // The clip does double duty: it rounds off the square gradient fill, and it keeps the bars
        // below, which erase instead of painting, from cutting into the sky beside the disc.
        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddCircle(cx, cy, r);
            using var clipPath = clip.Detach();
            c.ClipPath(clipPath, antialias: true);
        }

        using var paint = Paints.Vertical(cy - r, cy + r, [top, bottom]);
        c.DrawRect(cx - r, cy - r, r * 2, r * 2, paint);
        using var cut = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        for (var i = 0; i < 6; i++)
        {
            // Bars start just under the centre, 0.16 of the radius apart, and thicken from 3 to 14
            // pixels. With radius 190 the first is 19 below the centre and the last ends at 185,
            // still inside the disc.
            var y = cy + (r * 0.1f) + (i * r * 0.16f);
            c.DrawRect(cx - r, y, r * 2, 3 + (i * 2.2f), cut);
        }

        c.Restore();
    }

    private static void NeonFloor(SKCanvas c, float horizon, SKColor line, int f)
    {
        using (var floor = Paints.Vertical(horizon, FrameHeight, [new SKColor(0x1A, 0x04, 0x2E), new SKColor(0x06, 0x01, 0x10)]))
        {
            c.DrawRect(0, horizon, FrameWidth, FrameHeight - horizon, floor);
        }

        using var glow = Paints.Stroke(line.WithAlpha(0x60), 6);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        using var paint = Paints.Stroke(line, 2);
        var vx = FrameWidth / 2f;
        for (var i = -12; i <= 12; i++)
        {
            var x = vx + (i * 120f);
            // The lines fan out from 8 pixels apart at the horizon to 120 at the bottom edge,
            // which gives the floor its depth. They must come before the rows, because the row
            // loop overwrites the colour of both paints.
            c.DrawLine(vx + (i * 8f), horizon, x, FrameHeight, glow);
            c.DrawLine(vx + (i * 8f), horizon, x, FrameHeight, paint);
        }

        // Rows crowd towards the horizon; each frame moves them a quarter of a row.
        for (var k = 0; k < 14; k++)
        {
            // Squaring t bunches the rows near the horizon: row 7 of 14 is halfway in t but only a
            // quarter of the way down. Frame 4 stands at three quarters of a row, so going back to
            // frame 1 is one more equal step.
            var t = (k + (f * 0.25f)) / 14f;
            var y = horizon + ((FrameHeight - horizon) * t * t);
            // Rows grow from faint at the horizon to nearly solid at the front. t stays below 1,
            // as its largest value is 13.75 / 14, so the sum fits a byte.
            var alpha = (byte)(60 + (195 * t));
            glow.Color = line.WithAlpha((byte)(alpha / 3));
            paint.Color = line.WithAlpha(alpha);
            c.DrawLine(0, y, FrameWidth, y, glow);
            c.DrawLine(0, y, FrameWidth, y, paint);
        }

        Paints.Glow(c, vx, horizon, FrameWidth * 0.7f, line.WithAlpha(0x40));
    }

    /// <summary>
    /// Each ray is a slanted strip, 40 wide above the top edge and up to 260 wide where it ends,
    /// shifted 140 to the right. Its colour fades to nothing at that end, and Screen lets crossing
    /// rays brighten each other and never darken the water.
    /// </summary>
    private static void LightRays(SKCanvas c, PictureRandom rng, float w, float h, byte alpha)
    {
        for (var i = 0; i < 7; i++)
        {
            var x = rng.Range(-0.1f, 1.1f) * w;
            var spread = rng.Range(40, 130);
            using var path = new SKPathBuilder();
            path.MoveTo(x - 20, -10);
            path.LineTo(x + 20, -10);
            path.LineTo(x + spread + 140, h * 0.85f);
            path.LineTo(x - spread + 140, h * 0.85f);
            path.Close();
            using var paint = Paints.Vertical(0, h * 0.85f, [new SKColor(0xD8, 0xFF, 0xFF, alpha), new SKColor(0xA0, 0xF0, 0xFF, 0)]);
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            paint.BlendMode = SKBlendMode.Screen;
            using var shape = path.Detach();
            c.DrawPath(shape, paint);
        }
    }

    private static void Bubbles(SKCanvas c, PictureRandom rng, int count, float w, float h)
    {
        using var ring = Paints.Stroke(new SKColor(0xD0, 0xFF, 0xFF, 0x90), 2);
        using var shine = Paints.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xA0));
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0.05f, 0.9f) * h;
            var r = rng.Range(2, 11);
            ring.Color = ring.Color.WithAlpha((byte)rng.Range(50, 150));
            c.DrawCircle(x, y, r, ring);
            // The highlight sits up and to the left of the centre at a quarter of the radius, so
            // it stays within the ring at all sizes.
            c.DrawCircle(x - (r * 0.35f), y - (r * 0.35f), r * 0.25f, shine);
        }
    }

    private static void Kelp(SKCanvas c, PictureRandom rng, float w, float h, SKColor color, int f)
    {
        using var paint = Paints.Stroke(color, 14);
        for (var i = 0; i < 9; i++)
        {
            var x = rng.Range(0, w);
            var height = rng.Range(0.18f, 0.4f) * h;
            paint.StrokeWidth = rng.Range(8, 18);
            using var path = new SKPathBuilder();
            path.MoveTo(x, h);
            // Runs -12, -4, 4, 12 over the frames. The root does not move, the middle of the stalk
            // leans by this much and the tip by twice as much, and the opposite offsets of 30 give
            // the S-shaped bend.
            var sway = (f - 1.5f) * 8;
            path.CubicTo(x - 30 + sway, h - (height * 0.33f), x + 30 + sway, h - (height * 0.66f), x + (sway * 2), h - height);
            using var shape = path.Detach();
            c.DrawPath(shape, paint);
        }

        using var rocks = Paints.Fill(Paints.Scale(color, 0.7f));
        for (var i = 0; i < 6; i++)
        {
            // Arguments are evaluated from left to right, so each rock draws its x, its height
            // above the bottom edge and then its two radii; naming them in another order would
            // change the picture.
            c.DrawOval(rng.Range(0, w), h - rng.Range(10, 40), rng.Range(60, 140), rng.Range(30, 70), rocks);
        }
    }

    /// <summary>
    /// A mountain range whose peaks are lit on the side facing <paramref name="lightX"/>: the shaded
    /// body, the lit flanks over it, caps on the peaks and a glowing rim along the ridge, if given.
    /// </summary>
    private static void Range(SKCanvas c, PictureRandom rng, float baseY, float height, int peaks, float lightX, SKColor lit, SKColor shade, SKColor? caps, SKColor? rim)
    {
        const int Rounds = 2;
        // The same alternation as in Mountains, valleys at even indexes and peaks at odd ones,
        // with the ends 30 pixels outside the frame. Peaks reach at least 0.65 of the height and
        // valleys at most 0.32.
        var points = new List<SKPoint> { new(-30, baseY - (height * 0.2f)) };
        var step = (FrameWidth + 60f) / peaks;
        for (var i = 0; i < peaks; i++)
        {
            points.Add(new SKPoint(-30 + (step * (i + rng.Range(0.35f, 0.65f))), baseY - (height * rng.Range(0.65f, 1f))));
            points.Add(new SKPoint(-30 + (step * (i + 1)), baseY - (height * rng.Range(0.12f, 0.32f))));
        }

        var ridge = Roughen(points, rng, Rounds);
        using var body = new SKPathBuilder();
        body.MoveTo(ridge[0]);
        foreach (var p in ridge.Skip(1))
        {
            body.LineTo(p);
        }

        body.LineTo(FrameWidth + 30, FrameHeight);
        body.LineTo(-30, FrameHeight);
        body.Close();
        using var bodyPath = body.Detach();
        using (var paint = Paints.Vertical(baseY - height, baseY + 160, [shade, Paints.Scale(shade, 0.55f)]))
        {
            c.DrawPath(bodyPath, paint);
        }

        // Lit faces and caps are straight-edged shapes laid over a rough outline; clipping to the
        // body keeps them from spilling into the sky where the ridge dips.
        c.Save();
        c.ClipPath(bodyPath, antialias: true);
        // The number of ridge steps between two coarse points, 4 for two rounds. Rounds must be
        // the value given to Roughen, or the indexes below would miss the peaks.
        var every = 1 << Rounds;
        for (var i = 1; i + 1 < points.Count; i += 2)
        {
            // The lit flank runs from the apex down the ridge toward the light, then straight down.
            var apex = i * every;
            // A peak right of the light is lit on its left, so the walk goes down the indexes: the
            // first peak has apex 4, takes points 3, 2, 1 and 0 and stops there. A peak left of
            // the light walks from 5 to 8 instead.
            var towardLight = lightX < points[i].X ? -1 : 1;
            var foot = apex + (towardLight * every);
            using var face = new SKPathBuilder();
            face.MoveTo(ridge[apex]);
            for (var k = apex + towardLight; k != foot + towardLight; k += towardLight)
            {
                face.LineTo(ridge[k]);
            }

            // Down to the foot of the range, where the crest line from the apex meets the shade.
            var bottom = baseY + 40;
            face.LineTo(ridge[foot].X, bottom);
            // The lower corner lies beyond the apex on the shaded side, by 57 pixels for a range
            // of three peaks, so the border between light and shade slants down from the summit
            // instead of falling straight.
            face.LineTo(ridge[apex].X - (towardLight * step * 0.22f), bottom);
            face.Close();
            // The face fades to a transparent shade at its foot, so no edge shows where it ends on
            // the body.
            using (var paint = Paints.Vertical(ridge[apex].Y, bottom, [lit, Paints.Lerp(lit, shade, 0.45f), shade.WithAlpha(0)], [0f, 0.5f, 1f]))
            {
                using var facePath = face.Detach();
                c.DrawPath(facePath, paint);
            }

            if (caps is { } capColor)
            {
                // The snow line lies 16% of the range's height below the summit, 48 pixels for a
                // height of 300. y grows downward, so a ridge point is above the line when its Y
                // is smaller.
                var capTo = ridge[apex].Y + (height * 0.16f);
                using var cap = new SKPathBuilder();
                cap.MoveTo(ridge[apex]);
                // The outline goes around in order: from the apex down the left flank until the
                // ridge first falls below the snow line, across under the summit, then up the
                // right flank from the outside in. Walking the right side outward would make the
                // shape cross itself.
                for (var k = apex - 1; k >= apex - every && ridge[k].Y < capTo; k--)
                {
                    cap.LineTo(ridge[k]);
                }

                cap.LineTo(ridge[apex].X, capTo + 6);
                for (var k = apex + every; k > apex; k--)
                {
                    if (ridge[k].Y < capTo)
                    {
                        cap.LineTo(ridge[k]);
                    }
                }

                cap.Close();
                using var snow = Paints.Vertical(ridge[apex].Y, capTo, [capColor, capColor.WithAlpha((byte)(capColor.Alpha / 3))]);
                using var capPath = cap.Detach();
                c.DrawPath(capPath, snow);
            }
        }

        c.Restore();
        // The rim waits until the clip is gone, as half of its glow lies outside the body.
        if (rim is { } e)
        {
            GlowingRidge(c, ridge, e);
        }
    }

    /// <summary>A ridge line drawn as a soft glow with a thin bright line on it.</summary>
    private static void GlowingRidge(SKCanvas c, List<SKPoint> ridge, SKColor color)
    {
        using var line = new SKPathBuilder();
        line.MoveTo(ridge[0]);
        foreach (var p in ridge.Skip(1))
        {
            line.LineTo(p);
        }

        // The wide, blurred stroke takes half the colour's alpha and goes under the thin one,
        // which keeps the full alpha.
        using var glow = Paints.Stroke(color.WithAlpha((byte)(color.Alpha / 2)), 8);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        using var linePath = line.Detach();
        c.DrawPath(linePath, glow);
        using var edge = Paints.Stroke(color, 2);
        c.DrawPath(linePath, edge);
    }

    /// <summary>A river of lava winding across the valley floor, brighter frame by frame.</summary>
    private static void Lava(SKCanvas c, float y, int f)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(-20, y + 30);
        // Two curves meet at 0.62 of the width, and both ends lie 20 pixels outside the frame, so
        // no stroke end is seen.
        path.CubicTo(FrameWidth * 0.25f, y - 30, FrameWidth * 0.45f, y + 50, FrameWidth * 0.62f, y + 5);
        path.CubicTo(FrameWidth * 0.78f, y - 30, FrameWidth * 0.9f, y + 20, FrameWidth + 20, y - 10);
        // Only this glow grows with the frame, from alpha 0x80 to 0xC8; the two narrower strokes
        // over it, each brighter than the last, stay the same.
        using var glow = Paints.Stroke(new SKColor(0xFF, 0x4A, 0x10, (byte)(0x80 + (f * 0x18))), 40);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
        using var shape = path.Detach();
        c.DrawPath(shape, glow);
        using var flow = Paints.Stroke(new SKColor(0xFF, 0x8A, 0x2A), 12);
        c.DrawPath(shape, flow);
        using var core = Paints.Stroke(new SKColor(0xFF, 0xE0, 0x80), 4);
        c.DrawPath(shape, core);
    }

    /// <summary>Sparks over the lava: a few small glowing dots within the given box.</summary>
    private static void Embers(SKCanvas c, PictureRandom rng, int count, float left, float right, float top, float bottom)
    {
        using var dot = Paints.Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(left, right);
            var y = rng.Range(top, bottom);
            var r = rng.Range(0.8f, 2.2f);
            var col = Paints.Lerp(new SKColor(0xFF, 0x40, 0x10), new SKColor(0xFF, 0xD0, 0x60), rng.Float());
            Paints.Glow(c, x, y, r * 5, col.WithAlpha(0x70));
            dot.Color = col;
            c.DrawCircle(x, y, r, dot);
        }
    }

    /// <summary>
    /// Paints one strip by theme: the ground first, then its marks, and the rails last so that they
    /// cover marks straying under them. Anything that can touch the top or bottom edge has to
    /// continue at the other one, since strips are laid end to end.
    /// </summary>
    private static void DrawLoop(SKCanvas c, int theme, int f, PictureRandom rng)
    {
        const float W = LoopWidth;
        const float H = LoopHeight;
        switch (theme)
        {
            case 1:
                {
                    var shift = f * -14f;
                    LoopBase(c, Paints.Hue(new SKColor(0x16, 0x12, 0x36), shift), Paints.Hue(new SKColor(0x0A, 0x08, 0x1C), shift));
                    // Street lights beside the road, one every quarter of the strip.
                    for (var k = 0; k < 4; k++)
                    {
                        // Left lamps stand at 64, 320, 576 and 832 and right ones 128 further
                        // down. None is nearer than 64 to either end and the glow size is 60, so
                        // they are drawn without Wrapped.
                        var y = (k * H / 4) + 64;
                        Paints.Glow(c, 24, y, 60, new SKColor(0xFF, 0xC8, 0x6A, 0x90));
                        Paints.Glow(c, W - 24, y + 128, 60, new SKColor(0xFF, 0xC8, 0x6A, 0x90));
                    }

                    LaneDashes(c, [W / 6, W * 5 / 6], 16, 64, 4, new SKColor(0xFF, 0xFF, 0xFF, 0x50));
                    Rails(c, Paints.Hue(new SKColor(0x4D, 0xC8, 0xFF), shift), Paints.Hue(new SKColor(0xFF, 0x4F, 0xC0), shift));
                    break;
                }

            case 2:
                {
                    var shift = f * 22f;
                    // A road of dark ice between the snowbanks: every skin's colours stand out on it.
                    LoopBase(c, new SKColor(0x12, 0x2A, 0x42), new SKColor(0x0A, 0x18, 0x2A));
                    using (var crack = Paints.Stroke(new SKColor(0xB8, 0xE8, 0xFF, 0x48), 2))
                    {
                        for (var i = 0; i < 22; i++)
                        {
                            var x = rng.Range(40, W - 40);
                            var y = rng.Range(0, H);
                            // The points are fixed before Wrapped runs, so its copies agree.
                            // Cracks only run downward, by at most 160 in all: one from y 1000 to
                            // 1160 comes back through the copy a strip higher, from -24 to 136.
                            var points = new List<SKPoint> { new(x, y) };
                            for (var s = 0; s < 4; s++)
                            {
                                x += rng.Range(-30, 30);
                                y += rng.Range(10, 40);
                                points.Add(new SKPoint(x, y));
                            }

                            Wrapped(c, dy =>
                            {
                                using var path = new SKPathBuilder();
                                path.MoveTo(points[0].X, points[0].Y + dy);
                                foreach (var p in points.Skip(1))
                                {
                                    path.LineTo(p.X, p.Y + dy);
                                }

                                using var shape = path.Detach();
                                c.DrawPath(shape, crack);
                            });
                        }
                    }

                    Rails(c, Paints.Hue(new SKColor(0x3C, 0xFF, 0xA8), shift), Paints.Hue(new SKColor(0x5A, 0xD8, 0xFF), shift));
                    break;
                }

            case 3:
                {
                    var dusk = f / 3f;
                    // Sand in the dunes' shadow, deepening with the dusk: every skin's colours stand out on it.
                    LoopBase(c, Paints.Lerp(new SKColor(0x44, 0x1E, 0x2A), new SKColor(0x36, 0x16, 0x2C), dusk), Paints.Lerp(new SKColor(0x2A, 0x0E, 0x1C), new SKColor(0x1E, 0x08, 0x18), dusk));
                    using var ripple = Paints.Stroke(Paints.Lerp(new SKColor(0xFF, 0xA8, 0x7A, 0x40), new SKColor(0xFF, 0x8A, 0x8A, 0x38), dusk), 3);
                    // Ripples evenly spaced down the strip; each is drawn again a strip above and
                    // below, so the parts that swing past an edge come back in at the other.
                    for (var k = 0; k < 16; k++)
                    {
                        using var path = new SKPathBuilder();
                        var y0 = k * H / 16;
                        path.MoveTo(0, y0);
                        for (var x = 0f; x <= W; x += 8)
                        {
                            path.LineTo(x, y0 + (10 * MathF.Sin((x / W * MathF.Tau * 1.5f) + k)));
                        }

                        using var shape = path.Detach();
                        Wrapped(c, dy =>
                        {
                            c.Save();
                            c.Translate(0, dy);
                            c.DrawPath(shape, ripple);
                            c.Restore();
                        });
                    }

                    Rails(c, new SKColor(0xFF, 0xE0, 0x8A), new SKColor(0xFF, 0x6A, 0xA0));
                    break;
                }

            case 4:
                {
                    var shift = f * 30f;
                    LoopBase(c, new SKColor(0x1A, 0x04, 0x2E), new SKColor(0x08, 0x01, 0x14));
                    var line = Paints.Hue(new SKColor(0x4D, 0xF6, 0xFF), shift);
                    using var glow = Paints.Stroke(line.WithAlpha(0x50), 7);
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                    using var paint = Paints.Stroke(line.WithAlpha(0xC0), 2);
                    for (var x = 0f; x <= W; x += 64)
                    {
                        // The lines overshoot the strip by 10 at each end, so their ends and the
                        // fading of the blur stay out of sight.
                        c.DrawLine(x, -10, x, H + 10, glow);
                        c.DrawLine(x, -10, x, H + 10, paint);
                    }

                    // y 1024 is left out on purpose: the line at 0 is drawn there by Wrapped.
                    // Including it would lay the translucent line down twice and make the join
                    // brighter than the rest of the grid.
                    for (var y = 0f; y < H; y += 64)
                    {
                        Wrapped(c, dy =>
                        {
                            c.DrawLine(-10, y + dy, W + 10, y + dy, glow);
                            c.DrawLine(-10, y + dy, W + 10, y + dy, paint);
                        });
                    }

                    Rails(c, Paints.Hue(new SKColor(0xFF, 0x2E, 0x9A), shift), Paints.Hue(new SKColor(0xFF, 0x2E, 0x9A), shift));
                    break;
                }

            case 5:
                {
                    var depth = f / 3f;
                    // The sea floor in the deep: every skin's colours stand out on it.
                    LoopBase(c, Paints.Lerp(new SKColor(0x0C, 0x2C, 0x40), new SKColor(0x08, 0x1E, 0x38), depth), Paints.Lerp(new SKColor(0x06, 0x18, 0x2A), new SKColor(0x03, 0x0E, 0x22), depth));
                    Caustics(c, new SKColor(0xB8, 0xFF, 0xFF, (byte)(0x38 - (f * 0x08))));
                    using var bubble = Paints.Stroke(new SKColor(0xD0, 0xFF, 0xFF, 0x50), 2);
                    for (var i = 0; i < 30; i++)
                    {
                        var x = rng.Range(0, W);
                        var y = rng.Range(0, H);
                        var r = rng.Range(2, 8);
                        // Radius and position are drawn beforehand, so a bubble cut by one edge is
                        // completed by the same bubble at the other.
                        Wrapped(c, dy => c.DrawCircle(x, y + dy, r, bubble));
                    }

                    Rails(c, new SKColor(0x6A, 0xFF, 0xE8), new SKColor(0x4A, 0xA8, 0xFF));
                    break;
                }

            default:
                {
                    // Falls from 1 to 0.64 over the frames and scales the alpha of both strokes,
                    // so the cracks in the track cool while the backdrop's valley brightens.
                    var heat = 1f - (f * 0.12f);
                    LoopBase(c, new SKColor(0x2A, 0x0A, 0x0C), new SKColor(0x10, 0x03, 0x05));
                    using var lava = Paints.Stroke(new SKColor(0xFF, 0x5A, 0x1E, (byte)(0xE0 * heat)), 3);
                    using var lavaGlow = Paints.Stroke(new SKColor(0xFF, 0x3A, 0x10, (byte)(0x70 * heat)), 10);
                    lavaGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                    for (var i = 0; i < 14; i++)
                    {
                        var x = rng.Range(30, W - 30);
                        var y = rng.Range(0, H);
                        var points = new List<SKPoint> { new(x, y) };
                        for (var s = 0; s < 5; s++)
                        {
                            x += rng.Range(-36, 36);
                            y += rng.Range(14, 44);
                            points.Add(new SKPoint(x, y));
                        }

                        Wrapped(c, dy =>
                        {
                            using var path = new SKPathBuilder();
                            path.MoveTo(points[0].X, points[0].Y + dy);
                            foreach (var p in points.Skip(1))
                            {
                                path.LineTo(p.X, p.Y + dy);
                            }

                            using var shape = path.Detach();
                            c.DrawPath(shape, lavaGlow);
                            c.DrawPath(shape, lava);
                        });
                    }

                    Rails(c, new SKColor(0xFF, 0x6A, 0x2A), new SKColor(0xFF, 0x2A, 0x2A));
                    break;
                }
        }
    }

    /// <summary>The strip's ground: lighter in the middle where the track runs, darker at the sides.</summary>
    private static void LoopBase(SKCanvas c, SKColor middle, SKColor side)
    {
        // The gradient runs across only, so each row is the same and the ground joins at any
        // height.
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(LoopWidth, 0), [side, middle, middle, side], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, LoopWidth, LoopHeight, paint);
    }

    /// <summary>Glowing rails along both edges of the track, constant along the strip.</summary>
    private static void Rails(SKCanvas c, SKColor left, SKColor right)
    {
        // The rails are centred at about x 41 and x 471 and span the full strip without any change
        // in y, so they need no wrapping.
        foreach (var (x, color) in new[] { (LoopWidth * 0.08f, left), (LoopWidth * 0.92f, right) })
        {
            using var glow = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(x - 30, 0), new SKPoint(x + 30, 0), [color.WithAlpha(0), color.WithAlpha(0x90), color.WithAlpha(0)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(x - 30, 0, 60, LoopHeight, glow);
            using var core = Paints.Fill(Paints.Lerp(color, SKColors.White, 0.5f));
            c.DrawRect(x - 3, 0, 6, LoopHeight, core);
        }
    }

    private static void LaneDashes(SKCanvas c, float[] xs, float length, float period, float width, SKColor color)
    {
        using var paint = Paints.Fill(color);
        foreach (var x in xs)
        {
            // The period must divide the strip height. With 64 there are 16 dashes, the last from
            // 960 to 976, and the gap after it leads into the dash at 0 of the next strip.
            for (var y = 0f; y < LoopHeight; y += period)
            {
                c.DrawRoundRect(x - (width / 2), y, width, length, width / 2, width / 2, paint);
            }
        }
    }

    private static void Caustics(SKCanvas c, SKColor color)
    {
        using var paint = Paints.Stroke(color, 3);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        for (var k = 0; k < 12; k++)
        {
            using var path = new SKPathBuilder();
            var x0 = k * LoopWidth / 12f;
            path.MoveTo(x0, -8);
            // The curve is carried 8 pixels past both ends so that its blurred ends are cut off.
            // With 4 and 7 full waves over the strip, y 0 and y 1024 give the same x and the same
            // slope.
            for (var y = -8f; y <= LoopHeight + 8; y += 8)
            {
                // Periods that divide the strip length keep the pattern seamless.
                var x = x0 + (14 * MathF.Sin((y / LoopHeight * MathF.Tau * 4) + k)) + (8 * MathF.Sin((y / LoopHeight * MathF.Tau * 7) + (k * 2.3f)));
                path.LineTo(x, y);
            }

            using var shape = path.Detach();
            c.DrawPath(shape, paint);
        }
    }

    /// <summary>Draws something three times, a strip length apart, so that it wraps top to bottom.</summary>
    private static void Wrapped(SKCanvas c, Action<float> draw)
    {
        draw(-LoopHeight);
        draw(0);
        draw(LoopHeight);
    }

    /// <summary>
    /// Stacks the card from back to front: backdrop, track, ball, name plate. The rounded clip is
    /// active for all of these and lifted before the border.
    /// </summary>
    private static void DrawPreview(SKCanvas c, int theme, SKBitmap frame1, SKBitmap loop1)
    {
        const float W = PreviewWidth;
        const float H = PreviewHeight;
        using var clip = new SKPathBuilder();
        clip.AddRoundRect(new SKRect(0, 0, W, H), 28, 28);
        c.Save();
        using var clipPath = clip.Detach();
        c.ClipPath(clipPath, antialias: true);

        // Backdrop scaled to cover the cell.
        var scale = Math.Max(W / frame1.Width, H / frame1.Height);
        var dw = frame1.Width * scale;
        var dh = frame1.Height * scale;
        using var image = SKImage.FromBitmap(frame1);
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.DrawImage(image, new SKRect((W - dw) / 2, (H - dh) / 2, (W + dw) / 2, (H + dh) / 2), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }

        // Two strips of track running to a point near the horizon.
        SKPoint[] quad = [new(W * 0.43f, H * 0.5f), new(W * 0.57f, H * 0.5f), new(W * 1.05f, H), new(W * -0.05f, H)];
        // PreConcat applies the scale first: strip pixels become a unit square, which is then put
        // in perspective. Halving the vertical scale fits two strips into the square, and Repeat
        // in the shader supplies the second, so the join shows unless the strip's ends match.
        var matrix = SquareToQuad(quad).PreConcat(SKMatrix.CreateScale(1f / loop1.Width, 1f / (loop1.Height * 2)));
        using var loopImage = SKImage.FromBitmap(loop1);
        using (var track = new SKPaint { IsAntialias = true })
        {
            track.Shader = loopImage.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Repeat, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), matrix);
            using var path = new SKPathBuilder();
            path.AddPoly(quad, close: true);
            using var shape = path.Detach();
            c.DrawPath(shape, track);
        }

        // The ball, in the default skin's first colour.
        var ball = SkinPalette.Skins[0].Colors[0];
        Paints.Glow(c, W / 2, H * 0.8f, 60, ball.WithAlpha(0xA0));
        using (var sphere = Paints.Radial((W / 2) - 8, (H * 0.8f) - 8, 30, [Paints.Lerp(ball, SKColors.White, 0.6f), ball, Paints.Scale(ball, 0.55f)], [0f, 0.5f, 1f]))
        {
            c.DrawCircle(W / 2, H * 0.8f, 24, sphere);
        }

        // Name plate.
        using (var plate = Paints.Vertical(H - 70, H, [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0xB0)]))
        {
            c.DrawRect(0, H - 70, W, 70, plate);
        }

        var name = Names[theme - 1];
        // Text width grows in proportion to height, so dividing the room of 290 by the width at
        // height 1 gives the largest height that fits. Names of up to 14 characters stay at the
        // limit of 22; the 0.01 prevents a division by zero for an empty name.
        var height = Math.Min(22f, (W - 30) / (StrokeFont.Measure(name, 1f) + 0.01f));
        StrokeFont.DrawCentered(c, name, W / 2, H - 30, height, SKColors.White, 0.16f, SKColors.White.WithAlpha(0x60));
        c.Restore();

        // The stroke is 4 wide and its centre is inset by 2, so its outer side follows the card's
        // edge, and the radius of 26 is the clip's 28 less that inset.
        using var border = Paints.Stroke(SKColors.White.WithAlpha(0x90), 4);
        c.DrawRoundRect(new SKRect(2, 2, W - 2, H - 2), 26, 26, border);
    }

    /// <summary>The projective map taking the unit square's corners (0,0), (1,0), (1,1), (0,1) onto a quad.</summary>
    internal static SKMatrix SquareToQuad(SKPoint[] q)
    {
        float x0 = q[0].X, y0 = q[0].Y, x1 = q[1].X, y1 = q[1].Y, x2 = q[2].X, y2 = q[2].Y, x3 = q[3].X, y3 = q[3].Y;
        // Both differences are zero exactly when the quad is a parallelogram. The map is then
        // affine, and g and h stay 0.
        var dx3 = x0 - x1 + x2 - x3;
        var dy3 = y0 - y1 + y2 - y3;
        float g = 0, h = 0;
        if (dx3 != 0 || dy3 != 0)
        {
            var dx1 = x1 - x2;
            var dx2 = x3 - x2;
            var dy1 = y1 - y2;
            var dy2 = y3 - y2;
            // Zero when corners 1, 2 and 3 lie on one line, so the quad must not be folded flat
            // there.
            var den = (dx1 * dy2) - (dx2 * dy1);
            g = ((dx3 * dy2) - (dx2 * dy3)) / den;
            h = ((dx1 * dy3) - (dx3 * dy1)) / den;
        }

        // Points are divided by g*x + h*y + 1. For the preview's track g is 0 and h about -0.87,
        // so the divisor falls from 1 at the far edge to 0.13 at the near one, which is the ratio
        // of their widths, 45 to 352. The middle of the square lands near y 223, not 300, so the
        // far strip is squeezed into the first 23 pixels.
        return new SKMatrix
        {
            ScaleX = x1 - x0 + (g * x1),
            SkewX = x3 - x0 + (h * x3),
            TransX = x0,
            SkewY = y1 - y0 + (g * y1),
            ScaleY = y3 - y0 + (h * y3),
            TransY = y0,
            Persp0 = g,
            Persp1 = h,
            Persp2 = 1,
        };
    }
}
