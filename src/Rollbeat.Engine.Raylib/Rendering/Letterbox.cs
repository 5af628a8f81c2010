/*
 * Covers the window outside the frame with up to four bars, each drawn only on a side where the
 * frame leaves room. Each bar is filled first, then a dark strip is laid over its inner edge,
 * fading to nothing away from the frame. Coordinates are screen pixels, and SceneRenderer calls
 * Paint between the world pass and the canvases.
 */
using System.Numerics;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// Paints the bars around the portrait frame in a window of another shape: the bar colour deepening
/// towards the top, and a soft shade where the bars meet the frame so the frame reads as lit.
/// </summary>
internal static class Letterbox
{
    public static void Paint(Vector2 screen, Rect frame, Core.Color color)
    {
        var top = ColorConvert.ToRaylib(color);
        // The small offsets keep the gradient visible even for black; red 0.2 becomes 0.335.
        var bottom = ColorConvert.ToRaylib(new Core.Color(
            MathF.Min(1f, (color.R * 1.6f) + 0.015f),
            MathF.Min(1f, (color.G * 1.6f) + 0.01f),
            MathF.Min(1f, (color.B * 1.6f) + 0.03f),
            color.A));
        var shade = new RColor(0, 0, 0, 110);
        var clear = new RColor(0, 0, 0, 0);
        var h = (int)MathF.Ceiling(screen.Y);
        var edge = MathF.Max(6f, frame.Width * 0.03f);

        // Floor here and Ceiling on the far side keep bars off pixels the frame partly covers:
        // 100.6 gives 100.
        var left = (int)MathF.Floor(frame.X);
        if (left > 0)
        {
            DrawRectangleGradientV(0, 0, left, h, top, bottom);
            // A bar thinner than the shade limits it, so the strip stays inside the bar.
            var e = (int)MathF.Min(edge, left);
            DrawRectangleGradientH(left - e, 0, e, h, clear, shade);
        }

        var right = (int)MathF.Ceiling(frame.Right);
        if (right < screen.X)
        {
            var w = (int)MathF.Ceiling(screen.X) - right;
            DrawRectangleGradientV(right, 0, w, h, top, bottom);
            var e = (int)MathF.Min(edge, w);
            DrawRectangleGradientH(right, 0, e, h, shade, clear);
        }

        var above = (int)MathF.Floor(frame.Y);
        var width = (int)MathF.Ceiling(screen.X);
        if (above > 0)
        {
            DrawRectangleGradientV(0, 0, width, above, top, top);
            var e = (int)MathF.Min(edge, above);
            DrawRectangleGradientV(0, above - e, width, e, clear, shade);
        }

        var below = (int)MathF.Ceiling(frame.Bottom);
        if (below < screen.Y)
        {
            DrawRectangleGradientV(0, below, width, h - below, bottom, bottom);
            var e = (int)MathF.Min(edge, h - below);
            DrawRectangleGradientV(0, below, width, e, shade, clear);
        }
    }
}
