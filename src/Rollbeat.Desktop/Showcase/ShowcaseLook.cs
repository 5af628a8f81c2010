using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Desktop.Showcase;

/// <summary>Colours and placements the showcase shares between its world and its widgets.</summary>
internal static class ShowcaseLook
{
    public static readonly Color Night = Color.FromBytes(14, 10, 40);
    public static readonly Color Pink = Color.FromBytes(255, 79, 163);
    public static readonly Color Cyan = Color.FromBytes(79, 227, 255);
    public static readonly Color Gold = Color.FromBytes(255, 221, 68);
    public static readonly Color Road = Color.FromBytes(34, 30, 74);

    /// <summary>The three lanes across the track.</summary>
    public static readonly float[] Lanes = [-120f, 0f, 120f];

    /// <summary>
    /// A rotation whose local +z points along <paramref name="forward"/> and local +y towards
    /// <paramref name="up"/> (the engine's world is left-handed: right = up x forward).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
