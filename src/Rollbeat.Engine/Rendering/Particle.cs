using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>One live particle in world space, as the backend draws it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
