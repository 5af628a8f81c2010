using System.Numerics;
using Rollbeat.Engine.Hosting;

namespace Rollbeat.Engine.Ui;

/// <summary>Pointer input given in canvas units for a headless host: the host's screen mapping turns it into pixels.</summary>
public static class CanvasPointer
{
    /// <summary>The screen pixel of a canvas point (Y down) on the host's current screen.</summary>
    public static Vector2 ToScreen(this HeadlessHost host, Vector2 canvasPoint) => Canvas.MappingOf(host.Engine).ToScreen(canvasPoint);

    public static void PressCanvas(this HeadlessHost host, Vector2 canvasPoint) => host.PointerDown(host.ToScreen(canvasPoint));

    public static void MoveCanvas(this HeadlessHost host, Vector2 canvasPoint) => host.PointerMove(host.ToScreen(canvasPoint));

    public static void ReleaseCanvas(this HeadlessHost host, Vector2 canvasPoint) => host.PointerUp(host.ToScreen(canvasPoint));

    /// <summary>Press, step a frame, release, step a frame.</summary>
    public static void ClickCanvas(this HeadlessHost host, Vector2 canvasPoint)
    {
        host.PressCanvas(canvasPoint);
        host.Step();
        host.ReleaseCanvas(canvasPoint);
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases there.</summary>
    public static void DragCanvas(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        host.PressCanvas(from);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            host.MoveCanvas(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }

        if (release)
        {
            host.ReleaseCanvas(to);
            host.Step();
        }
    }

    /// <summary>Turns the wheel over a canvas point and steps a frame.</summary>
    public static void WheelCanvas(this HeadlessHost host, Vector2 canvasPoint, float notches)
    {
        host.MoveCanvas(canvasPoint);
        host.Input.FeedWheel(notches);
        host.Step();
    }
}
