/*
 * Describes the interface's pictures as a list of UiSprite records, each holding a name, a pixel
 * size, a 9-slice border (0 for none) and a callback that draws it. Build only fills that list; a
 * callback runs when Render hands it to PngCodec.Render with a canvas of the sprite's size, while
 * Catalogue writes the same records out as JSON without drawing. Buttons pass through WithState,
 * which greys the finished picture when disabled, and then call an icon method that draws around
 * the origin after the button has moved it. Glows and shadows come before fills, and rims after
 * them, so the order of draw calls inside each method decides what stays visible. Colours and
 * blurs come from Paints, lettering from StrokeFont, and the window icon takes its lane colours
 * from the first skin in SkinPalette.
 */
using System.Text;
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// Widget sprites in the game's rounded, glowing look: buttons in three states, stars, signs,
/// badges, tabs, 9-slice panels and rows, the selection frame, tap hint, countdown ring, spinner,
/// toggles and the particle, glow and trail textures.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Side of the square window icon in pixels. WindowIcon takes its outer edges from this, but
    /// its small stars, horizon and ball sit at fixed pixel positions, so a new value needs those
    /// moved too.
    /// </summary>
    public const int IconSize = 256;

    /// <summary>
    /// Shared by the lit stars, the lock, the diamond-locked row and the selected cell and frame,
    /// so a change here shifts them together.
    /// </summary>
    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    /// <summary>
    /// Shared by the diamond, the light panel's border and the slider's fill and knob.
    /// </summary>
    private static readonly SKColor Cyan = new(0x4D, 0xE8, 0xFF);
    // Opaque: panels hold buttons, and the run behind them must not show through.
    private static readonly SKColor PanelFill = new(0x1C, 0x16, 0x3A, 0xFF);

    /// <summary>
    /// Each call builds a new list with new callbacks; no picture is drawn until a sprite goes to
    /// Render.
    /// </summary>
    public static IReadOnlyList<UiSprite> All() => Build();

    /// <summary>
    /// The order here is the order Catalogue writes when it is given this list. Names must differ,
    /// because Catalogue turns each into the path UI/name.png and two equal names would point to
    /// one file.
    /// </summary>
    private static List<UiSprite> Build()
    {
        var list = new List<UiSprite>();
        (string Name, SKColor Color, Action<SKCanvas, float>? Icon)[] round =
        [
            ("play", new SKColor(0x2E, 0xD4, 0x7A), PlayIcon),
            ("replay", new SKColor(0x3F, 0xA9, 0xFF), ReplayIcon),
            ("home", new SKColor(0x8A, 0x5C, 0xFF), HomeIcon),
            ("close", new SKColor(0xFF, 0x4D, 0x6A), CloseIcon),
            ("video", new SKColor(0xFF, 0x5C, 0xA8), VideoIcon),
            ("settings", new SKColor(0x5A, 0x64, 0x90), GearIcon),
            ("shop", new SKColor(0xFF, 0xA8, 0x1E), BagIcon),
            ("pause", new SKColor(0x5A, 0x64, 0x90), PauseIcon),
            ("minus", new SKColor(0x5A, 0x3C, 0xD8), MinusIcon),
            ("plus", new SKColor(0x5A, 0x3C, 0xD8), PlusIcon),
        ];
        // One sprite per name and state, so a new row in the table above gives its whole set of
        // states without further code.
        foreach (var (name, color, icon) in round)
        {
            foreach (var state in Enum.GetValues<ButtonState>())
            {
                // The table's type allows a null icon, but RoundButton calls its icon without a
                // check, so every row of the round table must supply one. The foreach variables
                // are fresh on each turn, so the callback can capture them directly.
                list.Add(new UiSprite(ButtonName(name, state), 160, 160, 0, c => RoundButton(c, 160, color, state, icon!)));
            }
        }

        (string Name, SKColor Color, string Label, Action<SKCanvas, float>? Icon)[] pills =
        [
            ("continue", new SKColor(0x2E, 0xD4, 0x7A), "CONTINUE", VideoIcon),
            ("notnow", new SKColor(0x5A, 0x64, 0x90), "NOT NOW", null),
            ("buy", new SKColor(0xFF, 0xA8, 0x1E), "", DiamondIcon),
        ];
        // Here a null icon and an empty label are both allowed: "notnow" is drawn with text only,
        // "buy" with its icon only, and "continue" with both.
        foreach (var (name, color, label, icon) in pills)
        {
            foreach (var state in Enum.GetValues<ButtonState>())
            {
                list.Add(new UiSprite(ButtonName(name, state), 360, 120, 0, c => PillButton(c, 360, 120, color, state, label, icon)));
            }
        }

        list.Add(new UiSprite("star_on", 128, 128, 0, c => StarSprite(c, 64, 64, 54, lit: true)));
        list.Add(new UiSprite("star_off", 128, 128, 0, c => StarSprite(c, 64, 64, 54, lit: false)));
        // Four sprites, for zero to three stars earned.
        for (var n = 0; n <= 3; n++)
        {
            // A for loop has one variable shared by all its callbacks, and they run after the loop
            // has ended. Without this copy each would see n as 4, and every row would show three
            // lit stars.
            var lit = n;
            list.Add(new UiSprite($"stars_{n}", 384, 140, 0, c =>
            {
                // Stars fill from the left: in stars_2, i = 0 and 1 are below 2 and lit, and i = 2
                // is not. The centres fall at x = 64, 192 and 320, the middles of three 128-pixel
                // columns.
                for (var i = 0; i < 3; i++)
                {
                    // The middle star sits higher and larger, as on a podium.
                    var middle = i == 1;
                    StarSprite(c, 64 + (i * 128), middle ? 62 : 78, middle ? 58 : 48, i < lit);
                }
            }));
        }

        list.Add(new UiSprite("lock", 96, 96, 0, c => LockIcon(c, 48, 48, 1f)));
        list.Add(new UiSprite("icon_video", 96, 96, 0, c =>
        {
            // Badge leaves the origin at the badge's centre, which is where VideoIcon expects it,
            // so these two calls must keep this order.
            Badge(c, 48, 48, 44, new SKColor(0xFF, 0x5C, 0xA8));
            VideoIcon(c, 24);
        }));
        list.Add(new UiSprite("diamond", 96, 96, 0, c => Diamond(c, 48, 50, 80)));
        list.Add(new UiSprite("badge_new", 128, 60, 0, c =>
        {
            using var glow = Paints.Blurred(new SKColor(0xFF, 0x3A, 0x6A, 0x90), 6);
            c.DrawRoundRect(8, 8, 112, 44, 22, 22, glow);
            using var fill = Paints.Vertical(8, 52, [new SKColor(0xFF, 0x6A, 0x8A), new SKColor(0xE0, 0x1E, 0x50)]);
            c.DrawRoundRect(8, 8, 112, 44, 22, 22, fill);
            // The rim's rectangle is inset by 1.5, half its stroke width, and its radius drops
            // from 22 to 20.5, so the stroke's outer edge falls exactly on the edge of the pill.
            using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xC0), 3);
            c.DrawRoundRect(9.5f, 9.5f, 109, 41, 20.5f, 20.5f, rim);
            StrokeFont.DrawCentered(c, "NEW", 64, 30, 22, SKColors.White, 0.2f);
        }));

        // The 48-pixel border leaves 240 - 96 = 144 columns and 100 - 96 = 4 rows to stretch; the
        // corners are copied unscaled.
        list.Add(new UiSprite("tab_on", 240, 100, 48, c => Tab(c, on: true)));
        list.Add(new UiSprite("tab_off", 240, 100, 48, c => Tab(c, on: false)));
        // A 9-slice border has to cover the panel's 10-pixel margin plus its corner radius, or the
        // curve gets stretched. Here that is 10 + 40 = 50 within 64; the rows below need 10 + 36 =
        // 46 within 60.
        list.Add(new UiSprite("panel", 192, 192, 64, c => Panel(c, 192, 192, PanelFill, new SKColor(0x9F, 0x8C, 0xFF), 40)));
        list.Add(new UiSprite("panel_light", 192, 192, 64, c => Panel(c, 192, 192, new SKColor(0x2E, 0x26, 0x5A, 0xF4), Cyan, 40)));
        list.Add(new UiSprite("row_open", 192, 128, 60, c => Panel(c, 192, 128, new SKColor(0x24, 0x1E, 0x4C, 0xF0), new SKColor(0x6F, 0xA8, 0xFF), 36)));
        list.Add(new UiSprite("row_lock_diamond", 192, 128, 60, c => Panel(c, 192, 128, new SKColor(0x2A, 0x1C, 0x22, 0xF0), Gold, 36)));
        list.Add(new UiSprite("row_lock_video", 192, 128, 60, c => Panel(c, 192, 128, new SKColor(0x2C, 0x14, 0x34, 0xF0), new SKColor(0xFF, 0x5C, 0xA8), 36)));
        list.Add(new UiSprite("cell_default", 160, 160, 64, c => Panel(c, 160, 160, new SKColor(0x24, 0x1E, 0x4C, 0xF0), new SKColor(0x5A, 0x54, 0x90), 36)));
        list.Add(new UiSprite("cell_selected", 160, 160, 64, c => Panel(c, 160, 160, new SKColor(0x30, 0x28, 0x66, 0xF4), Gold, 36, glow: true)));
        // Only strokes are drawn, so the middle stays transparent and the frame can lie over a
        // cell of the same size. Its corners end at 16 + 34 = 50 pixels, inside the 64-pixel
        // border.
        list.Add(new UiSprite("frame_selected", 160, 160, 64, c =>
        {
            using var glow = Paints.Stroke(Gold.WithAlpha(0xA0), 16);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawRoundRect(16, 16, 128, 128, 34, 34, glow);
            using var line = Paints.Stroke(Paints.Lerp(Gold, SKColors.White, 0.35f), 7);
            c.DrawRoundRect(16, 16, 128, 128, 34, 34, line);
        }));

        list.Add(new UiSprite("hand", 192, 192, 0, Hand));
        // Both rings use the same width, and so the same radius in Ring, which lets this one lie
        // exactly over ring_back.
        list.Add(new UiSprite("ring_countdown", 256, 256, 0, c => Ring(c, SKColors.White, 22, glow: true)));
        list.Add(new UiSprite("ring_back", 256, 256, 0, c => Ring(c, SKColors.White.WithAlpha(0x40), 22, glow: false)));
        list.Add(new UiSprite("spinner", 128, 128, 0, Spinner));
        list.Add(new UiSprite("toggle_on", 160, 80, 0, c => Toggle(c, on: true)));
        list.Add(new UiSprite("toggle_off", 160, 80, 0, c => Toggle(c, on: false)));
        // The chip's corners end at 8 + 24 = 32 pixels, inside the 40-pixel border, leaving a
        // middle of 40 by 16 pixels to stretch.
        list.Add(new UiSprite("chip_on", 120, 96, 40, c => Chip(c, on: true)));
        list.Add(new UiSprite("chip_off", 120, 96, 40, c => Chip(c, on: false)));
        // Track and fill share one size, border and outline, so the lit part covers the groove
        // exactly when one is laid over the other.
        list.Add(new UiSprite("slider_track", 120, 48, 22, c => SliderBar(c, lit: false)));
        list.Add(new UiSprite("slider_fill", 120, 48, 22, c => SliderBar(c, lit: true)));
        list.Add(new UiSprite("slider_knob", 96, 96, 0, SliderKnob));
        list.Add(new UiSprite("pad", 256, 256, 0, Pad));
        for (var i = 0; i < 3; i++)
        {
            // Copied for the same reason as the star count: with the shared loop variable every
            // cue would be drawn with kind 3, which Cue treats as a square.
            var kind = i;
            list.Add(new UiSprite($"cue_{i}", 128, 128, 0, c => Cue(c, kind)));
        }

        list.Add(new UiSprite("particle_dot", 64, 64, 0, c =>
        {
            // White only, so a tint multiplied in at the place of use gives the full colour. The
            // alpha reaches 0 at radius 32, the sprite's edge, so no rim shows.
            using var paint = Paints.Radial(32, 32, 32, [SKColors.White, SKColors.White.WithAlpha(0xA0), SKColors.White.WithAlpha(0)], [0f, 0.3f, 1f]);
            c.DrawCircle(32, 32, 32, paint);
        }));
        list.Add(new UiSprite("glow", 256, 256, 0, c =>
        {
            // Falls off quickly and then slowly: the alpha is already down to 0x60 at a fifth of
            // the radius, and the faint rest spreads out to the sprite's edge.
            using var paint = Paints.Radial(128, 128, 128, [SKColors.White, SKColors.White.WithAlpha(0x60), SKColors.White.WithAlpha(0x18), SKColors.White.WithAlpha(0)], [0f, 0.2f, 0.55f, 1f]);
            c.DrawCircle(128, 128, 128, paint);
        }));
        list.Add(new UiSprite("trail", 64, 256, 0, c =>
        {
            // Bright at the ball (bottom), gone at the tail (top); soft at both sides.
            using var along = Paints.Vertical(0, 256, [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0xC0), SKColors.White]);
            // DstIn keeps what is already drawn, multiplied by this paint's alpha, so the black
            // itself never shows. The alpha is full from x = 22.4 to 41.6 and falls to 0 at both
            // sides.
            using var across = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0), [SKColors.Black.WithAlpha(0), SKColors.Black, SKColors.Black, SKColors.Black.WithAlpha(0)], [0f, 0.35f, 0.65f, 1f], SKShaderTileMode.Clamp),
                BlendMode = SKBlendMode.DstIn,
            };
            // The lengthwise fade must come first: the second rectangle only scales the alpha of
            // pixels already there.
            c.DrawRect(0, 0, 64, 256, along);
            c.DrawRect(0, 0, 64, 256, across);
        }));
        // Cleared to solid white right up to the edges, with no soft border, so it can be
        // stretched or tinted into a plain rectangle.
        list.Add(new UiSprite("pixel", 8, 8, 0, c => c.Clear(SKColors.White)));
        list.Add(new UiSprite("icon", IconSize, IconSize, 0, WindowIcon));
        return list;
    }

    /// <summary>
    /// Any state other than Normal and Pressed gets the disabled name. A value added to ButtonState
    /// therefore needs its own case here, or Build would give two sprites the same name.
    /// </summary>
    public static string ButtonName(string name, ButtonState state) => state switch
    {
        ButtonState.Normal => $"button_{name}",
        ButtonState.Pressed => $"button_{name}_pressed",
        _ => $"button_{name}_disabled",
    };

    /// <summary>resources/UI/sprites.json: every sprite with its size and, for stretched ones, its 9-slice border.</summary>
    public static string Catalogue(IEnumerable<UiSprite> sprites)
    {
        // The JSON is put together by hand with explicit \n line ends, so the text is the same on
        // each platform. Names go in unescaped and so must hold no quote or backslash.
        var sb = new StringBuilder();
        sb.Append("{\n  \"sprites\": [\n");
        var first = true;
        foreach (var s in sprites)
        {
            // The comma is written before each entry except the first, which leaves none after the
            // last. An empty sequence still gives valid JSON with an empty array.
            if (!first)
            {
                sb.Append(",\n");
            }

            first = false;
            sb.Append($"    {{\"name\": \"{s.Name}\", \"file\": \"UI/{s.Name}.png\", \"width\": {s.Width}, \"height\": {s.Height}");
            // Border 0 means the sprite is not sliced, and the key is left out. Otherwise the one
            // number serves all four sides.
            if (s.Border > 0)
            {
                sb.Append($", \"border\": {{\"left\": {s.Border}, \"top\": {s.Border}, \"right\": {s.Border}, \"bottom\": {s.Border}}}");
            }

            sb.Append('}');
        }

        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Runs the sprite's callback; the callbacks use fixed coordinates, so the canvas must have the
    /// width and height recorded beside them.
    /// </summary>
    public static SKBitmap Render(UiSprite sprite) => PngCodec.Render(sprite.Width, sprite.Height, sprite.Draw);

    /// <summary>
    /// Draws a button straight to the canvas, or through a filter when it is disabled. The callback
    /// therefore only has to tell pressed from not pressed.
    /// </summary>
    private static void WithState(SKCanvas c, ButtonState state, Action draw)
    {
        if (state != ButtonState.Disabled)
        {
            draw();
            return;
        }

        // Disabled: the same button, grey and faded.
        float[] grey =
        [
            0.30f, 0.55f, 0.15f, 0, 0,
            0.30f, 0.55f, 0.15f, 0, 0,
            0.30f, 0.55f, 0.15f, 0, 0,
            0, 0, 0, 0.6f, 0,
        ];
        // Each output channel becomes 0.30 R + 0.55 G + 0.15 B, and alpha is multiplied by 0.6.
        // The green 2E D4 7A (46, 212, 122) turns into a grey of about 149. The weights add up to
        // 1, so white rims and icons stay white.
        using var layer = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(grey) };
        // The filter works on the finished layer when Restore merges it. Filtering each shape by
        // itself would make each one see-through and let the shadow show through the face.
        c.SaveLayer(layer);
        draw();
        c.Restore();
    }

    /// <summary>
    /// Takes the button's full side; the 14 pixels taken off the radius leave room for the glow. At
    /// size 160 the face has radius 66 around (80, 80).
    /// </summary>
    private static void RoundButton(SKCanvas c, float size, SKColor color, ButtonState state, Action<SKCanvas, float> icon)
    {
        WithState(c, state, () =>
        {
            var pressed = state == ButtonState.Pressed;
            var cx = size / 2;
            // Pressing moves the face down 4 pixels while the shadow stays 6 below the centre, so
            // the visible lower edge shrinks from 6 pixels to 2 and the button seems to sink.
            var cy = (size / 2) + (pressed ? 4 : 0);
            var r = (size / 2) - 14;
            var face = pressed ? Paints.Scale(color, 0.82f) : color;
            Paints.Glow(c, size / 2, size / 2, size / 2, color.WithAlpha(pressed ? (byte)0x50 : (byte)0x90));
            using (var shadow = Paints.Fill(Paints.Scale(color, 0.5f)))
            {
                c.DrawCircle(size / 2, (size / 2) + 6, r, shadow);
            }

            // The gradient follows cy, so the light top and dark bottom move with the face when it
            // is pressed.
            using (var fill = Paints.Vertical(cy - r, cy + r, [Paints.Lerp(face, SKColors.White, 0.35f), face, Paints.Scale(face, 0.8f)], [0f, 0.5f, 1f]))
            {
                c.DrawCircle(cx, cy, r, fill);
            }

            // Radius r - 2 with a 4-pixel stroke puts the rim's outer edge on the edge of the
            // face.
            using (var rim = Paints.Stroke(SKColors.White.WithAlpha(0xB0), 4))
            {
                c.DrawCircle(cx, cy, r - 2, rim);
            }

            using (var shine = Paints.Blurred(SKColors.White.WithAlpha(0x50), 5))
            {
                c.DrawOval(cx, cy - (r * 0.55f), r * 0.6f, r * 0.25f, shine);
            }

            // Icons draw around (0, 0), so the origin goes to the face's centre, pressed offset
            // included, and is put back afterwards. At size 160 the icon gets 66 * 0.55 = 36.3 as
            // its half-size.
            c.Save();
            c.Translate(cx, cy);
            icon(c, r * 0.55f);
            c.Restore();
        });
    }

    /// <summary>
    /// A wide button with the same sinking effect as RoundButton. At 360 by 120 the face runs from
    /// y = 10 to 104, or 14 to 108 when pressed, over a shadow fixed at 16 to 110.
    /// </summary>
    private static void PillButton(SKCanvas c, float w, float h, SKColor color, ButtonState state, string label, Action<SKCanvas, float>? icon)
    {
        WithState(c, state, () =>
        {
            var pressed = state == ButtonState.Pressed;
            var dy = pressed ? 4 : 0;
            var rect = new SKRect(12, 10 + dy, w - 12, h - 16 + dy);
            // Half the height makes the ends full half-circles. The face is 94 high in both
            // states, as is the shadow, so one radius of 47 fits both.
            var radius = rect.Height / 2;
            using (var glow = Paints.Blurred(color.WithAlpha(pressed ? (byte)0x50 : (byte)0x90), 8))
            {
                c.DrawRoundRect(new SKRect(12, 10, w - 12, h - 10), radius, radius, glow);
            }

            using (var shadow = Paints.Fill(Paints.Scale(color, 0.5f)))
            {
                c.DrawRoundRect(new SKRect(12, 16, w - 12, h - 10), radius, radius, shadow);
            }

            var face = pressed ? Paints.Scale(color, 0.82f) : color;
            using (var fill = Paints.Vertical(rect.Top, rect.Bottom, [Paints.Lerp(face, SKColors.White, 0.35f), face, Paints.Scale(face, 0.8f)], [0f, 0.5f, 1f]))
            {
                c.DrawRoundRect(rect, radius, radius, fill);
            }

            using (var rim = Paints.Stroke(SKColors.White.WithAlpha(0xB0), 4))
            {
                // SKRect is a struct, so this is a copy: shrinking it leaves rect intact for the
                // icon and label positions below.
                var inner = rect;
                inner.Inflate(-2, -2);
                c.DrawRoundRect(inner, radius - 2, radius - 2, rim);
            }

            var cy = rect.MidY;
            if (icon != null)
            {
                c.Save();
                // Without a label the icon sits 6 pixels further in from the left end.
                c.Translate(label.Length == 0 ? rect.Left + 56 : rect.Left + 50, cy);
                icon(c, 26);
                c.Restore();
            }

            // The check also keeps an empty label away from the division by its measured width
            // below.
            if (label.Length > 0)
            {
                // With an icon on the left, the text's centre moves 30 pixels right, from 180 to
                // 210 on a 360-pixel button.
                var x = icon != null ? (rect.MidX + 30) : rect.MidX;
                // Measure at height 1 serves as the width per unit of height. The label may take w
                // - 140 pixels, 220 here, and is never taller than 36: a measure of 5 would allow
                // 44 and give 36, while a measure of 10 gives 22.
                var height = Math.Min(36, (w - 140) / StrokeFont.Measure(label, 1));
                StrokeFont.DrawCentered(c, label, x, cy, height, SKColors.White, 0.17f);
            }
        });
    }

    /// <summary>
    /// Returns a new paint each time, so an icon may set a path effect on it without touching the
    /// others; the caller disposes it.
    /// </summary>
    private static SKPaint IconPaint() => Paints.Fill(SKColors.White);

    /// <summary>
    /// The tip reaches 0.85 s to the right but the back only 0.55 s to the left. That puts the
    /// triangle's centroid at about -0.08 s, so it looks centred in a round button.
    /// </summary>
    private static void PlayIcon(SKCanvas c, float s)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(-s * 0.55f, -s * 0.8f);
        path.LineTo(s * 0.85f, 0);
        path.LineTo(-s * 0.55f, s * 0.8f);
        path.Close();
        using var paint = IconPaint();
        paint.PathEffect = SKPathEffect.CreateCorner(s * 0.15f);
        using var shape = path.Detach();
        c.DrawPath(shape, paint);
    }

    private static void ReplayIcon(SKCanvas c, float s)
    {
        using var line = Paints.Stroke(SKColors.White, s * 0.28f);
        // Skia measures angles clockwise from the right, so the arc starts at the upper right and
        // runs 290 degrees, leaving a 70-degree gap at the top.
        c.DrawArc(new SKRect(-s * 0.75f, -s * 0.75f, s * 0.75f, s * 0.75f), -60, 290, false, line);
        using var head = new SKPathBuilder();
        // Must match the arc's start angle above, since the arrowhead is placed around that end of
        // the line.
        var a = -60 * MathF.PI / 180;
        var tip = new SKPoint(s * 0.75f * MathF.Cos(a), s * 0.75f * MathF.Sin(a));
        head.MoveTo(tip.X + (s * 0.42f), tip.Y - (s * 0.05f));
        head.LineTo(tip.X - (s * 0.2f), tip.Y - (s * 0.42f));
        head.LineTo(tip.X - (s * 0.02f), tip.Y + (s * 0.35f));
        head.Close();
        using var fill = IconPaint();
        using var headPath = head.Detach();
        c.DrawPath(headPath, fill);
    }

    /// <summary>
    /// The house is one closed outline whose base steps up to 0.3 s between x = -0.2 s and 0.2 s.
    /// The door is thus left out of the shape, and the button's face shows through it.
    /// </summary>
    private static void HomeIcon(SKCanvas c, float s)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0, -s * 0.85f);
        path.LineTo(s * 0.9f, -s * 0.05f);
        path.LineTo(s * 0.62f, -s * 0.05f);
        path.LineTo(s * 0.62f, s * 0.8f);
        path.LineTo(s * 0.2f, s * 0.8f);
        path.LineTo(s * 0.2f, s * 0.3f);
        path.LineTo(-s * 0.2f, s * 0.3f);
        path.LineTo(-s * 0.2f, s * 0.8f);
        path.LineTo(-s * 0.62f, s * 0.8f);
        path.LineTo(-s * 0.62f, -s * 0.05f);
        path.LineTo(-s * 0.9f, -s * 0.05f);
        path.Close();
        using var paint = IconPaint();
        paint.PathEffect = SKPathEffect.CreateCorner(s * 0.08f);
        using var shape = path.Detach();
        c.DrawPath(shape, paint);
    }

    private static void CloseIcon(SKCanvas c, float s)
    {
        using var line = Paints.Stroke(SKColors.White, s * 0.3f);
        c.DrawLine(-s * 0.6f, -s * 0.6f, s * 0.6f, s * 0.6f, line);
        c.DrawLine(s * 0.6f, -s * 0.6f, -s * 0.6f, s * 0.6f, line);
    }

    private static void VideoIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        c.DrawRoundRect(new SKRect(-s * 0.9f, -s * 0.55f, s * 0.35f, s * 0.55f), s * 0.18f, s * 0.18f, paint);
        using var lens = new SKPathBuilder();
        lens.MoveTo(s * 0.4f, -s * 0.1f);
        lens.LineTo(s * 0.95f, -s * 0.5f);
        lens.LineTo(s * 0.95f, s * 0.5f);
        lens.LineTo(s * 0.4f, s * 0.1f);
        lens.Close();
        // Set after the body has been drawn, so it rounds only the lens; the body already has its
        // own corner radius.
        paint.PathEffect = SKPathEffect.CreateCorner(s * 0.08f);
        using var lensPath = lens.Detach();
        c.DrawPath(lensPath, paint);
    }

    private static void GearIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        using var gear = Paints.Star(0, 0, s * 0.95f, s * 0.7f, 8, -90 + 11.25f);
        paint.PathEffect = SKPathEffect.CreateCorner(s * 0.12f);
        c.DrawPath(gear, paint);
        using var hole = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(0, 0, s * 0.32f, hole);
    }

    private static void PauseIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        c.DrawRoundRect(new SKRect(-s * 0.62f, -s * 0.75f, -s * 0.18f, s * 0.75f), s * 0.12f, s * 0.12f, paint);
        c.DrawRoundRect(new SKRect(s * 0.18f, -s * 0.75f, s * 0.62f, s * 0.75f), s * 0.12f, s * 0.12f, paint);
    }

    private static void MinusIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        c.DrawRoundRect(new SKRect(-s * 0.75f, -s * 0.17f, s * 0.75f, s * 0.17f), s * 0.12f, s * 0.12f, paint);
    }

    /// <summary>
    /// The horizontal bar has the same measures as MinusIcon's, so the two buttons match as a pair.
    /// </summary>
    private static void PlusIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        c.DrawRoundRect(new SKRect(-s * 0.75f, -s * 0.17f, s * 0.75f, s * 0.17f), s * 0.12f, s * 0.12f, paint);
        c.DrawRoundRect(new SKRect(-s * 0.17f, -s * 0.75f, s * 0.17f, s * 0.75f), s * 0.12f, s * 0.12f, paint);
    }

    /// <summary>A small choice among several (a frame-rate cap): the tab's look at a size a row of four fits.</summary>
    private static void Chip(SKCanvas c, bool on) => TabShape(c, on, new SKRect(8, 8, 112, 88), 24);

    /// <summary>
    /// A slider's pill: the dark groove, or the lit part up to the knob. Flat in its middle rows and
    /// columns, so it stretches to any length; the shine sits in the top border.
    /// </summary>
    private static void SliderBar(SKCanvas c, bool lit)
    {
        // The ends' curves stay out of the middle rows (22 to 26), where the sides run straight.
        var rect = new SKRect(4, 8, 116, 40);
        if (lit)
        {
            using var fill = Paints.Fill(Cyan);
            c.DrawRoundRect(rect, 12, 12, fill);
            using var shine = Paints.Stroke(Paints.Lerp(Cyan, SKColors.White, 0.5f), 3);
            // The line starts and ends where the 12-pixel corners do, and its 3-pixel stroke
            // covers y = 10.5 to 13.5, well inside the 22-pixel border, so it keeps its thickness
            // when stretched.
            c.DrawLine(16, 12, 104, 12, shine);
            return;
        }

        using var groove = Paints.Fill(new SKColor(0x14, 0x10, 0x2C));
        c.DrawRoundRect(rect, 12, 12, groove);
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0x38), 2);
        // Inset by 1, half the stroke width, so the rim stays inside the groove's edge.
        c.DrawRoundRect(new SKRect(5, 9, 115, 39), 11, 11, rim);
    }

    /// <summary>
    /// The shadow sits 4 pixels lower than the disc, so the knob seems raised. The rim's radius of
    /// 26 plus half its stroke of 4 ends on the disc's edge at 28.
    /// </summary>
    private static void SliderKnob(SKCanvas c)
    {
        Paints.Glow(c, 48, 48, 46, Cyan.WithAlpha(0x80));
        using (var shadow = Paints.Blurred(SKColors.Black.WithAlpha(0x70), 4))
        {
            c.DrawCircle(48, 52, 28, shadow);
        }

        using (var fill = Paints.Vertical(20, 76, [SKColors.White, new SKColor(0xD8, 0xE4, 0xFF)]))
        {
            c.DrawCircle(48, 48, 28, fill);
        }

        using var rim = Paints.Stroke(Cyan, 4);
        c.DrawCircle(48, 48, 26, rim);
    }

    /// <summary>The calibration's tap pad: a soft white disc with a bright rim, tinted where it is used.</summary>
    private static void Pad(SKCanvas c)
    {
        // The gradient's radius, 118, is larger than the disc's, 112, so the disc ends just before
        // the faintest stop. The rim drawn next covers 106 to 114 and hides that edge.
        using (var fill = Paints.Radial(128, 128, 118, [SKColors.White.WithAlpha(0xF0), SKColors.White.WithAlpha(0xB0), SKColors.White.WithAlpha(0x70)], [0f, 0.75f, 1f]))
        {
            c.DrawCircle(128, 128, 112, fill);
        }

        using var rim = Paints.Stroke(SKColors.White, 8);
        c.DrawCircle(128, 128, 110, rim);
    }

    /// <summary>
    /// The shape that stands for a colour index when colours are hard to tell apart: a circle, a
    /// triangle and a square, white with a dark rim so they read on any skin's colour.
    /// </summary>
    private static void Cue(SKCanvas c, int kind)
    {
        using var path = new SKPathBuilder();
        // Kind 0 is a circle, 1 a triangle, and any other value falls through to the square.
        switch (kind)
        {
            case 0:
                path.AddCircle(64, 64, 44);
                break;
            case 1:
                path.MoveTo(64, 14);
                path.LineTo(114, 104);
                path.LineTo(14, 104);
                path.Close();
                break;
            default:
                path.AddRect(new SKRect(22, 22, 106, 106));
                break;
        }

        using var shape = path.Detach();
        using (var shadow = Paints.Blurred(SKColors.Black.WithAlpha(0xA0), 5))
        {
            c.DrawPath(shape, shadow);
        }

        // The stroke is centred on the outline, 7 pixels to either side. The white fill drawn last
        // covers the inner half, leaving a dark band 7 pixels wide around the shape.
        using (var rim = Paints.Stroke(new SKColor(0x10, 0x0C, 0x24), 14))
        {
            // Round joins hold the band to 7 pixels at the triangle's top, which is at y = 14. A
            // mitred point would reach about 14 pixels out, to the edge of the sprite.
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(shape, rim);
        }

        using var fill = Paints.Fill(SKColors.White);
        c.DrawPath(shape, fill);
    }

    private static void BagIcon(SKCanvas c, float s)
    {
        using var paint = IconPaint();
        c.DrawRoundRect(new SKRect(-s * 0.75f, -s * 0.3f, s * 0.75f, s * 0.85f), s * 0.18f, s * 0.18f, paint);
        using var handle = Paints.Stroke(SKColors.White, s * 0.18f);
        c.DrawArc(new SKRect(-s * 0.4f, -s * 0.85f, s * 0.4f, -s * 0.05f), 180, 180, false, handle);
    }

    /// <summary>
    /// Icons are given a half-size but Diamond takes a full one, hence the factor of about two: 26
    /// on a pill becomes 54.6.
    /// </summary>
    private static void DiamondIcon(SKCanvas c, float s) => Diamond(c, 0, 0, s * 2.1f);

    /// <summary>
    /// Size is the nominal full extent: the gem is 0.9 of it wide and 0.78 high. It serves both the
    /// stand-alone sprite and, through DiamondIcon, the buy button.
    /// </summary>
    private static void Diamond(SKCanvas c, float cx, float cy, float size)
    {
        Paints.Glow(c, cx, cy, size * 0.6f, Cyan.WithAlpha(0x70));
        using var gem = Paints.Gem(cx, cy, size * 0.9f, size * 0.78f);
        using (var fill = Paints.Vertical(cy - (size * 0.4f), cy + (size * 0.4f), [new SKColor(0xC8, 0xFA, 0xFF), Cyan, new SKColor(0x1E, 0x8C, 0xE0)]))
        {
            c.DrawPath(gem, fill);
        }

        // The lower limits keep lines visible on a small gem: at size 80 the facets are 2.4 wide,
        // and from size 50 down they stay at 1.5.
        using var facet = Paints.Stroke(SKColors.White.WithAlpha(0xB0), Math.Max(1.5f, size * 0.03f));
        // The facet lines reuse the 0.9 and 0.78 given to Paints.Gem, so a change to the gem's
        // proportions must be made here too. For size 80 at cy = 50 the top is at 23.8, the girdle
        // at 43.8 and the bottom tip at 81.2.
        var top = cy - (size * 0.78f * 0.42f);
        var girdle = cy - (size * 0.78f * 0.1f);
        var bottom = cy + (size * 0.78f * 0.5f);
        var w = size * 0.9f;
        c.DrawLine(cx - (w * 0.5f), girdle, cx + (w * 0.5f), girdle, facet);
        c.DrawLine(cx - (w * 0.14f), top, cx - (w * 0.22f), girdle, facet);
        c.DrawLine(cx + (w * 0.14f), top, cx + (w * 0.22f), girdle, facet);
        c.DrawLine(cx - (w * 0.22f), girdle, cx, bottom, facet);
        c.DrawLine(cx + (w * 0.22f), girdle, cx, bottom, facet);
        using var rim = Paints.Stroke(SKColors.White, Math.Max(2, size * 0.04f));
        c.DrawPath(gem, rim);
    }

    /// <summary>
    /// Lit and unlit stars share one outline, corner rounding and rim width, so swapping one for
    /// the other does not move the shape; only the lit one has a glow.
    /// </summary>
    private static void StarSprite(SKCanvas c, float cx, float cy, float r, bool lit)
    {
        using var star = Paints.Star(cx, cy, r, r * 0.48f);
        // Shared by the fill and the rim so their corners match. It is declared before both
        // paints, so it is disposed after them.
        using var corner = SKPathEffect.CreateCorner(r * 0.12f);
        if (lit)
        {
            Paints.Glow(c, cx, cy, r * 1.2f, Gold.WithAlpha(0xA0));
            using var fill = Paints.Vertical(cy - r, cy + r, [new SKColor(0xFF, 0xF3, 0x9A), Gold, new SKColor(0xFF, 0x8A, 0x00)]);
            fill.PathEffect = corner;
            c.DrawPath(star, fill);
            using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xE0), r * 0.07f);
            rim.PathEffect = corner;
            c.DrawPath(star, rim);
        }
        else
        {
            using var fill = Paints.Fill(new SKColor(0x10, 0x0C, 0x24, 0x90));
            fill.PathEffect = corner;
            c.DrawPath(star, fill);
            using var rim = Paints.Stroke(SKColors.White.WithAlpha(0x50), r * 0.07f);
            rim.PathEffect = corner;
            c.DrawPath(star, rim);
        }
    }

    private static void Badge(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var fill = Paints.Vertical(cy - r, cy + r, [Paints.Lerp(color, SKColors.White, 0.3f), Paints.Scale(color, 0.85f)]);
        c.DrawCircle(cx, cy, r, fill);
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xC0), 3);
        c.DrawCircle(cx, cy, r - 1.5f, rim);
        // The translation is left in force on purpose of the caller: what is drawn next is
        // relative to the badge's centre, and nothing here restores the canvas.
        c.Translate(cx, cy);
    }

    /// <summary>
    /// All measures are multiples of k around the centre, so the lock scales as a whole; k = 1 fits
    /// the 96-pixel sprite.
    /// </summary>
    private static void LockIcon(SKCanvas c, float cx, float cy, float k)
    {
        Paints.Glow(c, cx, cy, 46 * k, Gold.WithAlpha(0x60));
        using var shackle = Paints.Stroke(new SKColor(0xE8, 0xE4, 0xF4), 9 * k);
        // The upper half of a circle of radius 20 k centred 18 k above the middle. The two lines
        // below carry its ends straight down to cy - 4 k.
        c.DrawArc(new SKRect(cx - (20 * k), cy - (38 * k), cx + (20 * k), cy + (2 * k)), 180, 180, false, shackle);
        c.DrawLine(cx - (20 * k), cy - (18 * k), cx - (20 * k), cy - (4 * k), shackle);
        c.DrawLine(cx + (20 * k), cy - (18 * k), cx + (20 * k), cy - (4 * k), shackle);
        // The body starts at cy - 8 k, above the ends of the shackle's legs, and is drawn after
        // them, so it hides where they stop.
        var body = new SKRect(cx - (32 * k), cy - (8 * k), cx + (32 * k), cy + (38 * k));
        using var fill = Paints.Vertical(body.Top, body.Bottom, [new SKColor(0xFF, 0xE0, 0x6A), Gold, new SKColor(0xE0, 0x8A, 0x00)]);
        c.DrawRoundRect(body, 10 * k, 10 * k, fill);
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xC0), 3 * k);
        c.DrawRoundRect(body, 10 * k, 10 * k, rim);
        using var hole = Paints.Fill(new SKColor(0x5A, 0x34, 0x00));
        c.DrawCircle(cx, cy + (10 * k), 6 * k, hole);
        // A slot starting just below the circle's centre overlaps it, and together they make the
        // keyhole.
        c.DrawRoundRect(cx - (2.5f * k), cy + (12 * k), 5 * k, 14 * k, 2 * k, 2 * k, hole);
    }

    private static void Tab(SKCanvas c, bool on)
    {
        // Corner radius plus glow stay inside the 48-pixel 9-slice border.
        TabShape(c, on, new SKRect(8, 8, 232, 92), 26);
    }

    /// <summary>A tab's rounded body: lit with a glow when on, a thin rim just inside its edge.</summary>
    private static void TabShape(SKCanvas c, bool on, SKRect rect, float radius)
    {
        // The glow lies under the fill, so only the part spread outside the edge is seen.
        if (on)
        {
            using var glow = Paints.Blurred(new SKColor(0x9F, 0x8C, 0xFF, 0x90), 4);
            c.DrawRoundRect(rect, radius, radius, glow);
        }

        using var fill = Paints.Vertical(rect.Top, rect.Bottom, on
            ? [new SKColor(0x8E, 0x6C, 0xFF), new SKColor(0x5A, 0x3C, 0xD8)]
            : [new SKColor(0x30, 0x2A, 0x58), new SKColor(0x20, 0x1A, 0x40)]);
        c.DrawRoundRect(rect, radius, radius, fill);
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(on ? (byte)0xC0 : (byte)0x40), 3);
        // Inset by half the 3-pixel stroke, with the radius reduced to match, so the rim keeps an
        // even width around the corners.
        var inner = new SKRect(rect.Left + 1.5f, rect.Top + 1.5f, rect.Right - 1.5f, rect.Bottom - 1.5f);
        c.DrawRoundRect(inner, radius - 1.5f, radius - 1.5f, rim);
    }

    /// <summary>A plain rounded rectangle with a bright border: corners fit inside the 9-slice border.</summary>
    private static void Panel(SKCanvas c, float w, float h, SKColor fill, SKColor border, float radius, bool glow = false)
    {
        // The 10-pixel margin gives the halo room to fade before the sprite ends.
        var rect = new SKRect(10, 10, w - 10, h - 10);
        // The halo takes the border's colour; the glow flag makes it stronger and wider. It is
        // drawn across the whole shape, so a fill with alpha below 0xFF lets a little of it
        // through.
        using (var halo = Paints.Blurred(border.WithAlpha(glow ? (byte)0xB0 : (byte)0x50), glow ? 6 : 4))
        {
            c.DrawRoundRect(rect, radius, radius, halo);
        }

        using (var paint = Paints.Vertical(rect.Top, rect.Bottom, [Paints.Lerp(fill, SKColors.White, 0.06f), fill]))
        {
            c.DrawRoundRect(rect, radius, radius, paint);
        }

        using var rim = Paints.Stroke(border.WithAlpha(0xE0), 4);
        // A struct copy again, shrunk by half the 4-pixel stroke so the rim's outer edge meets the
        // panel's.
        var inner = rect;
        inner.Inflate(-2, -2);
        c.DrawRoundRect(inner, radius - 2, radius - 2, rim);
    }

    private static void Hand(SKCanvas c)
    {
        // Two rings centred on the tip of the index finger, which spans x = 64 to 92 and begins at
        // y = 40; the outer one is fainter, like a spreading tap.
        using var ring = Paints.Stroke(SKColors.White.WithAlpha(0x90), 5);
        c.DrawCircle(78, 52, 30, ring);
        ring.Color = SKColors.White.WithAlpha(0x40);
        c.DrawCircle(78, 52, 46, ring);

        using var shadow = Paints.Blurred(SKColors.Black.WithAlpha(0x60), 6);
        using var hand = new SKPathBuilder();
        // A pointing hand: the index finger up to the tap point, three folded fingers, the thumb.
        hand.AddRoundRect(new SKRoundRect(new SKRect(64, 40, 92, 120), 14, 14));
        hand.AddRoundRect(new SKRoundRect(new SKRect(90, 86, 116, 130), 13, 13));
        hand.AddRoundRect(new SKRoundRect(new SKRect(112, 92, 138, 136), 13, 13));
        hand.AddRoundRect(new SKRoundRect(new SKRect(134, 100, 158, 140), 12, 12));
        hand.AddRoundRect(new SKRoundRect(new SKRect(64, 104, 158, 176), 30, 30));
        using var thumb = new SKPathBuilder();
        // The thumb is built upright and then turned 35 degrees anticlockwise about (47, 135), its
        // own centre, so it leans without moving away.
        thumb.AddRoundRect(new SKRoundRect(new SKRect(34, 110, 60, 160), 13, 13));
        var matrix = SKMatrix.CreateRotationDegrees(-35, 47, 135);
        using var thumbPath = thumb.Detach();
        thumbPath.Transform(matrix);
        hand.AddPath(thumbPath);
        using var handPath = hand.Detach();
        // Merges the overlapping fingers, palm and thumb into one outline; otherwise the stroke
        // below would also trace the edges inside the hand. Simplify returns null when it fails,
        // and a copy of the unmerged path is used instead.
        using var simple = handPath.Simplify() ?? new SKPath(handPath);
        c.Save();
        // Shifts only the shadow; the restore brings the hand itself back to its place.
        c.Translate(4, 6);
        c.DrawPath(simple, shadow);
        c.Restore();
        using var fill = Paints.Vertical(40, 176, [SKColors.White, new SKColor(0xE4, 0xE0, 0xF4)]);
        c.DrawPath(simple, fill);
        using var outline = Paints.Stroke(new SKColor(0x3A, 0x2E, 0x6A), 5);
        c.DrawPath(simple, outline);
    }

    private static void Ring(SKCanvas c, SKColor color, float width, bool glow)
    {
        // The ring's outer edge stays 18 pixels from the sprite's edge to leave room for the halo.
        // For a width of 22 the centre line has radius 128 - 18 - 11 = 99.
        var r = 128 - 18 - (width / 2);
        if (glow)
        {
            using var halo = Paints.Stroke(color.WithAlpha(0x70), width + 10);
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawCircle(128, 128, r, halo);
        }

        using var line = Paints.Stroke(color, width);
        c.DrawCircle(128, 128, r, line);
    }

    private static void Spinner(SKCanvas c)
    {
        using var dot = Paints.Fill(SKColors.White);
        for (var i = 0; i < 12; i++)
        {
            // Twelve dots 30 degrees apart, starting at the top and going clockwise, since y grows
            // downwards.
            var a = ((i * 30) - 90) * MathF.PI / 180;
            // Alpha climbs from 40 to 255 in whole numbers: i = 5 gives 40 + 1075 / 11 = 137 and i
            // = 11 gives exactly 255. The sizes grow along with it, so the brightest dot leads
            // when the sprite turns clockwise.
            dot.Color = SKColors.White.WithAlpha((byte)(40 + (i * 215 / 11)));
            c.DrawCircle(64 + (44 * MathF.Cos(a)), 64 + (44 * MathF.Sin(a)), 5 + (i * 0.45f), dot);
        }
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        var rect = new SKRect(8, 12, 152, 68);
        var color = on ? new SKColor(0x2E, 0xD4, 0x7A) : new SKColor(0x4A, 0x46, 0x68);
        if (on)
        {
            using var glow = Paints.Blurred(color.WithAlpha(0x90), 6);
            c.DrawRoundRect(rect, 28, 28, glow);
        }

        using (var fill = Paints.Vertical(rect.Top, rect.Bottom, [Paints.Scale(color, 0.8f), color]))
        {
            c.DrawRoundRect(rect, 28, 28, fill);
        }

        // These are the centres of the pill's round ends, 152 - 28 and 8 + 28, so the knob of
        // radius 22 keeps an even 6-pixel gap at either end.
        var knobX = on ? 124f : 36f;
        using (var shadow = Paints.Blurred(SKColors.Black.WithAlpha(0x60), 3))
        {
            c.DrawCircle(knobX, 43, 22, shadow);
        }

        using var knob = Paints.Vertical(18, 62, [SKColors.White, new SKColor(0xDD, 0xDA, 0xEC)]);
        c.DrawCircle(knobX, 40, 22, knob);
    }

    /// <summary>The window icon: a glowing ball on a three-colour track under a night sky.</summary>
    public static void WindowIcon(SKCanvas c)
    {
        const float S = IconSize;
        var rect = new SKRect(8, 8, S - 8, S - 8);
        using var clip = new SKPathBuilder();
        clip.AddRoundRect(new SKRoundRect(rect, 56, 56));
        c.Save();
        using var clipPath = clip.Detach();
        // Holds the sky, lanes and glow inside the rounded square until the restore near the end.
        c.ClipPath(clipPath, antialias: true);
        using (var sky = Paints.Vertical(8, S - 8, [new SKColor(0x0A, 0x0E, 0x2E), new SKColor(0x3A, 0x1C, 0x6B), new SKColor(0x9A, 0x2C, 0x8C)]))
        {
            c.DrawRect(rect, sky);
        }

        using (var star = Paints.Fill(SKColors.White.WithAlpha(0xC0)))
        {
            foreach (var (x, y, r) in new[] { (48f, 50f, 2.5f), (90f, 30f, 1.8f), (200f, 46f, 2.2f), (160f, 70f, 1.6f), (220f, 100f, 1.8f), (36f, 110f, 1.6f) })
            {
                c.DrawCircle(x, y, r, star);
            }
        }

        // Needs a first skin with at least three colours, since the loop reads indexes 0 to 2 and
        // the ball takes the middle one.
        var colors = SkinPalette.Skins[0].Colors;
        for (var i = 0; i < 3; i++)
        {
            // Three lanes converging towards the horizon, one per skin colour.
            using var lane = new SKPathBuilder();
            // At the bottom edge the lanes start at x = 26, 94 and 162 and are 70 wide, so
            // neighbours overlap by 2 pixels and leave no gap. At the horizon they are 11 wide and
            // touch.
            var x0 = 26 + (i * 68f);
            lane.AddPoly([new(112 + (i * 11f), 120), new(123 + (i * 11f), 120), new(x0 + 70, S), new(x0, S)], close: true);
            using var paint = Paints.Vertical(120, S, [colors[i].WithAlpha(0x30), colors[i]]);
            using var lanePath = lane.Detach();
            c.DrawPath(lanePath, paint);
        }

        var ball = colors[1];
        Paints.Glow(c, S / 2, 170, 80, ball.WithAlpha(0xB0));
        // The highlight's centre lies 14 pixels left of and above the ball's, so light seems to
        // come from the upper left. The far edge is nearly 62 pixels away, past the gradient's
        // radius of 60, and so gets the darkest colour.
        using (var sphere = Paints.Radial((S / 2) - 14, 156, 60, [SKColors.White, ball, Paints.Scale(ball, 0.5f)], [0f, 0.45f, 1f]))
        {
            c.DrawCircle(S / 2, 170, 42, sphere);
        }

        // The clip must end before the rim is drawn, because the stroke's outer edge, 10.5 - 2.5 =
        // 8, lies right on the clip's boundary and would have its smooth edge trimmed.
        c.Restore();
        using var rim = Paints.Stroke(SKColors.White.WithAlpha(0xA0), 5);
        c.DrawRoundRect(new SKRoundRect(new SKRect(10.5f, 10.5f, S - 10.5f, S - 10.5f), 53, 53), rim);
    }
}
