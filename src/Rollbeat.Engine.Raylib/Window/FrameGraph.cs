using Rollbeat.Engine.Core;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// The F3 overlay: the last frames' times as bars against the target, with the fixed steps each
/// frame ran and how many frames the simulation fell behind.
/// </summary>
internal sealed class FrameGraph
{
    private const int Count = 240;
    private readonly float[] frameMs = new float[Count];
    private readonly float[] workMs = new float[Count];
    private readonly byte[] steps = new byte[Count];
    private int head;
    private int filled;

    public bool Visible { get; set; }

    public void Record(float frameSeconds, float workSeconds, int fixedSteps)
    {
        frameMs[head] = frameSeconds * 1000f;
        workMs[head] = workSeconds * 1000f;
        steps[head] = (byte)Math.Min(fixedSteps, 255);
        head = (head + 1) % Count;
        filled = Math.Min(filled + 1, Count);
    }

    public void Draw(EngineTime time, int targetFps)
    {
        if (!Visible)
        {
            return;
        }

        const int x0 = 8;
        const int height = 120;
        var y0 = 8 + height;
        DrawRectangle(x0 - 4, 4, Count + 8, height + 48, new RColor(0, 0, 0, 170));

        // Scale: the target frame time sits at a third of the height.
        var target = 1000f / Math.Max(1, targetFps);
        var pxPerMs = height / (3f * target);
        DrawLine(x0, (int)(y0 - (target * pxPerMs)), x0 + Count, (int)(y0 - (target * pxPerMs)), new RColor(120, 255, 140, 200));
        for (var i = 0; i < filled; i++)
        {
            var k = (head - filled + i + Count) % Count;
            var h = Math.Min(height, (int)(frameMs[k] * pxPerMs));
            var w = Math.Min(height, (int)(workMs[k] * pxPerMs));
            var late = frameMs[k] > target * 1.5f;
            DrawLine(x0 + i, y0, x0 + i, y0 - h, late ? new RColor(255, 90, 90, 255) : new RColor(90, 160, 255, 255));
            DrawLine(x0 + i, y0, x0 + i, y0 - w, new RColor(255, 220, 90, 255));
        }

        var last = (head - 1 + Count) % Count;
        var sum = 0f;
        var n = Math.Min(filled, 60);
        for (var i = 1; i <= n; i++)
        {
            sum += frameMs[(head - i + Count) % Count];
        }

        var fps = sum > 0 ? (int)Math.Round(n * 1000f / sum) : 0;
        DrawText(Label(frameMs[last], steps[last], time.FramesBehind, fps), x0, y0 + 6, 10, RColor.RayWhite);
    }

    // Built at most once a frame while the overlay is shown; the graph is a debugging aid.
    private static string Label(float ms, int fixedSteps, long behind, int fps) =>
        FormattableString.Invariant($"{ms:F1} ms  {fps} fps  steps {fixedSteps}  behind {behind}");
}
