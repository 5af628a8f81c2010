/*
 * Lets an overlay draw in canvas units while the window has any size. Draw stores the window size
 * and a fresh canvas mapping, then hands this painter to the overlay, which calls back into the
 * drawing methods. Those methods read the stored mapping, so they depend on Draw having run first.
 * Positions go through the mapping, while lengths such as radii, text size and thickness are
 * multiplied by its scale.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Text;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using static Raylib_cs.Raylib;
using ERect = Rollbeat.Engine.Rendering.Rect;
using RRect = Raylib_cs.Rectangle;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>Draws an engine overlay (a video ad) above the frame, in canvas units mapped into the window.</summary>
public sealed class OverlayPainter : IOverlayPainter
{
    private readonly TextureCache textures;
    private readonly FontLibrary fonts;
    private CanvasMapping map;
    private Vector2 screen;

    public OverlayPainter(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public void Draw(IScreenOverlay overlay, EngineSettings settings)
    {
        screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        // A minimised window has no area to map into, so the overlay is not called at all.
        if (screen.X < 1f || screen.Y < 1f)
        {
            return;
        }

        map = CanvasMapping.For(screen, settings.CanvasWidth, settings.CanvasHeight);
        overlay.Draw(this);
    }

    /// <summary>
    /// Uses window pixels, not canvas units, so the fill also covers whatever lies outside the
    /// canvas viewport.
    /// </summary>
    public void FillScreen(Color color) => DrawRectangleRec(new RRect(0, 0, screen.X, screen.Y), ColorConvert.ToRaylib(color));

    public void FillRect(ERect rect, Color color, float cornerRadius = 0f)
    {
        var r = ToScreen(rect);
        var tint = ColorConvert.ToRaylib(color);
        var shortest = MathF.Min(r.Width, r.Height);
        if (cornerRadius <= 0f || shortest <= 0f)
        {
            DrawRectangleRec(r, tint);
            return;
        }

        // Raylib takes roundness as a fraction of half the shorter side: radius 10 at scale 2 on
        // an 80 pixel side gives 0.5.
        DrawRectangleRounded(r, Math.Clamp(cornerRadius * map.Scale * 2f / shortest, 0f, 1f), 24, tint);
    }

    public void DrawPicture(Texture texture, ERect rect, Color tint)
    {
        var tex = textures.Get(texture);
        var r = ToScreen(rect);
        // The smaller ratio fits the whole picture without distortion: 200 x 100 in a 100 x 100
        // rectangle becomes 100 x 50, placed 25 down.
        var scale = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
        var size = new Vector2(tex.Width * scale, tex.Height * scale);
        var at = new Vector2(r.X + ((r.Width - size.X) / 2f), r.Y + ((r.Height - size.Y) / 2f));
        DrawTexturePro(tex, new RRect(0, 0, tex.Width, tex.Height), new RRect(at.X, at.Y, size.X, size.Y), Vector2.Zero, 0f, ColorConvert.ToRaylib(tint));
    }

    public void DrawText(string text, ERect rect, float size, Color color, FontKind font, TextAlignment alignment)
    {
        var pixels = size * map.Scale;
        if (pixels < 1f || string.IsNullOrEmpty(text))
        {
            return;
        }

        var face = font == FontKind.Display ? FontFace.Display : FontFace.BodyBold;
        var r = ToScreen(rect);
        var width = fonts.Measure(face, pixels, text);
        var (hx, vy) = TextLayout.Anchor(alignment);
        // The anchor fractions share out the spare room, and whole pixels keep glyphs sharp.
        var at = new Vector2(MathF.Round(r.X + ((r.Width - width) * hx)), MathF.Round(r.Y + ((r.Height - pixels) * vy)));
        fonts.Draw(face, pixels, text, at, ColorConvert.ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        DrawLineEx(map.ToScreen(from), map.ToScreen(to), MathF.Max(1f, thickness * map.Scale), ColorConvert.ToRaylib(color));

    public void DrawRing(Vector2 centre, float radius, float thickness, float fill, Color color)
    {
        // A fill of 0.25 sweeps from -90 to 0 degrees, ending at the right.
        if (fill <= 0f)
        {
            return;
        }

        var c = map.ToScreen(centre);
        var outer = radius * map.Scale;
        // A thickness of at least the radius leaves no hole.
        var inner = MathF.Max(0f, (radius - thickness) * map.Scale);

        // Raylib's angles run clockwise from the right on screen; the ring starts at the top.
        Raylib_cs.Raylib.DrawRing(c, inner, outer, -90f, -90f + (360f * Math.Clamp(fill, 0f, 1f)), 64, ColorConvert.ToRaylib(color));
    }

    private RRect ToScreen(ERect canvas)
    {
        var r = map.ToScreen(canvas);
        return new RRect(r.X, r.Y, r.Width, r.Height);
    }
}
