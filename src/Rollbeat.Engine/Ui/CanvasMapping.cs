using System.Numerics;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// How the reference canvas sits in a window: scaled by min(window width / canvas width, window
/// height / canvas height) and centred, with bars on the sides or top and bottom.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static CanvasMapping For(Vector2 windowSize, float canvasWidth = 1080f, float canvasHeight = 1920f)
    {
        var w = MathF.Max(windowSize.X, 0f);
        var h = MathF.Max(windowSize.Y, 0f);

        // A minimised window has no size; keep the scale positive so mapping back stays finite.
        var scale = MathF.Max(MathF.Min(w / canvasWidth, h / canvasHeight), 1e-6f);
        var offset = new Vector2((w - (canvasWidth * scale)) * 0.5f, (h - (canvasHeight * scale)) * 0.5f);
        return new CanvasMapping(scale, offset, new Vector2(canvasWidth, canvasHeight));
    }

    /// <summary>The canvas's area in the window, in pixels.</summary>
    public Rect Viewport => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 canvas) => (canvas * Scale) + Offset;

    public Rect ToScreen(Rect canvas) => new((canvas.X * Scale) + Offset.X, (canvas.Y * Scale) + Offset.Y, canvas.Width * Scale, canvas.Height * Scale);
}
