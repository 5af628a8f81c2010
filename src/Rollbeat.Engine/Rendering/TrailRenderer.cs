using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// A ribbon through the recent world positions of its object. A point is added when the object has
/// moved at least <see cref="MinVertexDistance"/> and dropped once older than <see cref="Lifetime"/>;
/// points live in a fixed ring so that a steady frame allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] ring = new TrailPoint[128];
    private int first;
    private int count;

    /// <summary>Width in world units at the head; it narrows to <see cref="EndWidth"/> at the tail.</summary>
    public float Width { get; set; } = 30f;

    public float EndWidth { get; set; }

    /// <summary>Seconds a point stays.</summary>
    public float Lifetime { get; set; } = 0.3f;

    public float MinVertexDistance { get; set; } = 2f;

    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public ColorGradient Gradient { get; set; } = ColorGradient.Blend(Color.White, Color.White.WithAlpha(0f));

    /// <summary>While false no new points are added; old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    public bool Glow { get; set; } = true;

    public int Capacity
    {
        get => ring.Length;
        set
        {
            var size = Math.Clamp(value, 2, 4096);
            if (size != ring.Length)
            {
                ring = new TrailPoint[size];
                first = count = 0;
            }
        }
    }

    public int PointCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return ring[(first + index) % ring.Length];
    }

    /// <summary>0 at the head (newest) to 1 for a point about to expire.</summary>
    public float AgeFraction(int index) => Lifetime <= 0f ? 1f : Math.Clamp((float)((Engine.Time.Now - GetPoint(index).Time) / Lifetime), 0f, 1f);

    /// <summary>Forgets every point (a teleport must not draw a streak).</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    /// <summary>Samples the object's position now and drops expired points; the frame calls it.</summary>
    public void Sample(double now)
    {
        while (count > 0 && now - ring[first].Time > Lifetime)
        {
            first = (first + 1) % ring.Length;
            count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (count > 0)
        {
            var last = ring[(first + count - 1) % ring.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (count == ring.Length)
        {
            first = (first + 1) % ring.Length;
            count--;
        }

        ring[(first + count) % ring.Length] = new TrailPoint(position, now);
        count++;
    }

    protected override void Update() => Sample(Time.Now);

    protected override void OnDisable() => Clear();

    protected internal override void OnCloned(CloneMap map)
    {
        ring = new TrailPoint[ring.Length];
        first = count = 0;
    }
}
