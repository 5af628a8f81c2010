using System.Numerics;

namespace Rollbeat.Engine.Core;

/// <summary>
/// A perspective camera looking along its object's local +z with local +y up. Screen positions are
/// window pixels from the top-left corner; depth is the distance along the view direction.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 1f;

    public float FarClip { get; set; } = 20000f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>The screen this camera draws to; the engine's input screen when not set.</summary>
    public Vector2? ScreenOverride { get; set; }

    public Vector2 ScreenSize => ScreenOverride ?? Engine.Input.ScreenSize;

    /// <summary>The world point under a screen position at a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        var aspect = size.X / MathF.Max(1f, size.Y);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = (2f * screen.X / MathF.Max(1f, size.X)) - 1f;
        var ndcY = 1f - (2f * screen.Y / MathF.Max(1f, size.Y));
        var local = new Vector3(ndcX * tan * aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The screen position of a world point, with its depth in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var aspect = size.X / MathF.Max(1f, size.Y);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        var ndcX = local.X / (local.Z * tan * aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, local.Z);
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
