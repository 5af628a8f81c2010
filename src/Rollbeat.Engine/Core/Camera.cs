using System.Numerics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Core;

/// <summary>
/// A perspective camera looking along its object's local +z with local +y up. Screen positions are
/// window pixels from the top-left corner; depth is the distance along the view direction. It draws
/// into the same letterboxed frame as the canvas, so the world and the interface line up in any
/// window shape; the bars around the frame are painted with <see cref="LetterboxColor"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 1f;

    public float FarClip { get; set; } = 20000f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>Paint of the bars beside (or above and below) the frame in a window of another shape.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>Draws into the canvas's letterboxed frame (true) or the whole screen.</summary>
    public bool FitsCanvas { get; set; } = true;

    /// <summary>The screen this camera draws to; the engine's input screen when not set.</summary>
    public Vector2? ScreenOverride { get; set; }

    public Vector2 ScreenSize => ScreenOverride ?? Engine.Input.ScreenSize;

    /// <summary>The part of the screen this camera draws into, in screen pixels.</summary>
    public Rect Viewport => ViewportIn(ScreenSize);

    /// <summary>The part of a screen of <paramref name="size"/> pixels this camera draws into.</summary>
    public Rect ViewportIn(Vector2 size)
    {
        if (!FitsCanvas)
        {
            return new Rect(0, 0, size.X, size.Y);
        }

        var settings = Engine.Settings;
        return CanvasMapping.For(size, settings.CanvasWidth, settings.CanvasHeight).Viewport;
    }

    /// <summary>The world point under a screen position at a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = Viewport;
        var aspect = view.Width / MathF.Max(1f, view.Height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = (2f * (screen.X - view.X) / MathF.Max(1f, view.Width)) - 1f;
        var ndcY = 1f - (2f * (screen.Y - view.Y) / MathF.Max(1f, view.Height));
        var local = new Vector3(ndcX * tan * aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The screen position of a world point, with its depth in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Viewport;
        var aspect = view.Width / MathF.Max(1f, view.Height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        var ndcX = local.X / (local.Z * tan * aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3(view.X + ((ndcX + 1f) * 0.5f * view.Width), view.Y + ((1f - ndcY) * 0.5f * view.Height), local.Z);
    }

    /// <summary>The view matrix (left-handed, looking along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }
}
