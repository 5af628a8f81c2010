/*
 * Gives a sphere's world radius and bounds from its local radius and its object's scale, for the
 * step cache in Collider.
 */
using System.Numerics;

namespace Rollbeat.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeVersion++;
        }
    }

    public float WorldRadius
    {
        get
        {
            // Abs lets mirrored scales count by size: radius 0.5 at scale (-3, 1, 2) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }
}
