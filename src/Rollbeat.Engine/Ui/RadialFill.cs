using System.Numerics;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Geometry of a radial fill in a unit square (0..1, Y down): the part of a full turn swept from the
/// top middle, clockwise, cut by the square's edges.
/// </summary>
public static class RadialFill
{
    /// <summary>Enough room for any fan: the centre, the start, four corners, the end.</summary>
    public const int MaxPoints = 8;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    // Corners in clockwise order from the top middle, with the fraction of a turn at which each lies.
    private static readonly (float At, Vector2 Point)[] Corners =
    [
        (0.125f, new Vector2(1f, 0f)),
        (0.375f, new Vector2(1f, 1f)),
        (0.625f, new Vector2(0f, 1f)),
        (0.875f, new Vector2(0f, 0f)),
    ];

    /// <summary>
    /// Writes the fan's outline (centre first, then the border points clockwise) into
    /// <paramref name="points"/> and returns how many were written: 0 for an empty fill, so a
    /// triangle fan over the points draws the filled part.
    /// </summary>
    public static int BuildFan(float amount, Span<Vector2> points)
    {
        if (points.Length < MaxPoints)
        {
            throw new ArgumentException($"room for {MaxPoints} points is needed", nameof(points));
        }

        if (float.IsNaN(amount) || amount <= 0f)
        {
            return 0;
        }

        amount = MathF.Min(amount, 1f);
        var n = 0;
        points[n++] = Center;
        points[n++] = new Vector2(0.5f, 0f);
        foreach (var (at, point) in Corners)
        {
            if (at >= amount)
            {
                break;
            }

            points[n++] = point;
        }

        points[n++] = PointOnBorder(amount);
        return n;
    }

    /// <summary>Where the ray from the centre at this fraction of a turn (0 = straight up, clockwise) leaves the square.</summary>
    public static Vector2 PointOnBorder(float turn)
    {
        var angle = turn * MathF.Tau;
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var scale = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + (dx * scale), 0.5f + (dy * scale));
    }

    /// <summary>True when the unit-square point lies inside the filled part.</summary>
    public static bool IsFilled(float amount, Vector2 point)
    {
        if (amount >= 1f)
        {
            return true;
        }

        var d = point - Center;
        if (d == Vector2.Zero)
        {
            return amount > 0f;
        }

        var turn = MathF.Atan2(d.X, -d.Y) / MathF.Tau;
        if (turn < 0f)
        {
            turn += 1f;
        }

        return turn <= amount;
    }
}
