using System.Numerics;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// The engine's world is left-handed (x across, y forward, z height with up negative); Raylib's is
/// right-handed with y up. A reflection maps one onto the other: (x, y, z) to (x, -z, -y), so that
/// engine forward is Raylib's -z, engine up is +y, and +x stays screen-right.
/// </summary>
public static class WorldSpace
{
    /// <summary>The reflection as a matrix (its own inverse).</summary>
    public static readonly Matrix4x4 Reflection = new(
        1, 0, 0, 0,
        0, 0, -1, 0,
        0, -1, 0, 0,
        0, 0, 0, 1);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, -v.Z, -v.Y);

    public static Vector3 FromRaylib(Vector3 v) => new(v.X, -v.Z, -v.Y);

    /// <summary>
    /// An engine object-to-world matrix as a Raylib model matrix for a mesh built in Raylib space.
    /// Conjugating by the reflection keeps the determinant, so triangle winding is unchanged.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engineWorld) => Reflection * engineWorld * Reflection;
}
