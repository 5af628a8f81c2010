using System.Numerics;

namespace Rollbeat.Engine.Physics;

/// <summary>A box, turned with its object; <see cref="Size"/> is in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeVersion++;
        }
    }

    /// <summary>Half extents in world units (local size times the object's scale).</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var c = WorldCenter;
        var h = WorldHalfExtents;
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(Transform.Rotation);

        // Extent of a turned box along each world axis.
        var e = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return (c - e, c + e);
    }
}
