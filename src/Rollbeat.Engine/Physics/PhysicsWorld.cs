/*
 * Finds which colliders touch in a fixed step and tells the components on both objects. Step drops
 * unregistered colliders, forgets contacts with a side no longer live, caches placements, then
 * tests the movers against the live colliders. Contacts that last are kept in the touching set
 * under a key made of both ids, and the colliders' TouchCount lets pair tests skip that set. New
 * contacts queue in events and are delivered only after the pair loops, so handlers cannot disturb
 * them. Register and Unregister work between steps; removal from the list waits for the next Step.
 */
using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Physics;

/// <summary>
/// Trigger contacts, checked once per fixed step after the fixed-step hooks. Only pairs in which
/// something moved are tested; a contact begins once and is remembered until the shapes part.
/// </summary>
public sealed class PhysicsWorld
{
    private const int Layers = 32;

    // Sized up front: the first contact of a run must not be the one that grows them.
    private readonly List<Collider> colliders = new(64);
    private readonly List<Collider> movers = new(16);
    private readonly List<Collider> live = new(64);
    private readonly List<(Collider A, Collider B)> delivering = new(16);
    private readonly List<(Collider A, Collider B)> events = new(16);
    /// <summary>
    /// Holds PairKey values. An overlap raises an event only when its key is not yet here, so a
    /// lasting contact is announced once.
    /// </summary>
    private readonly HashSet<long> touching = new(64);
    private readonly List<long> parted = new(16);
    private readonly Dictionary<int, Collider> byId = [];
    /// <summary>
    /// Flat table indexed by layerA * 32 + layerB and kept symmetric, so Step can look up a pair
    /// from the mover's row alone.
    /// </summary>
    private readonly bool[] matrix = new bool[Layers * Layers];
    private bool anyUnregistered;

    internal PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
        Array.Fill(matrix, true);

        // The set's first add and first remove each set something up once: done here, not at the
        // first contact of a run.
        touching.Add(0);
        // Key 0 matches no real pair, because collider ids count up from 1.
        touching.Remove(0);
    }

    /// <summary>A continuous collider that jumps farther than this in one step was placed, not moved: no sweep.</summary>
    public float MaxSweep { get; set; } = 1000f;

    public GameEngine Engine { get; }

    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Pass-through contacts found by the sweep are not counted, since they never enter the set.
    /// </summary>
    public int ContactCount => touching.Count;

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        // Both orders are written: layers 2 and 5 set cells 69 and 162.
        matrix[(layerA * Layers) + layerB] = collide;
        matrix[(layerB * Layers) + layerA] = collide;
    }

    /// <summary>Makes only the given pairs of layers meet; every other pair stops meeting.</summary>
    public void SetOnlyCollisions(params (int A, int B)[] pairs)
    {
        Array.Fill(matrix, false);
        foreach (var (a, b) in pairs)
        {
            SetLayerCollision(a, b, true);
        }
    }

    /// <summary>
    /// The casts turn a negative layer into a huge number, so a layer out of range gives false
    /// instead of throwing.
    /// </summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA < Layers && (uint)layerB < Layers && matrix[(layerA * Layers) + layerB];

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        // Makes the next step treat it as moved, so it is tested, but without a sweep from where
        // it was before.
        c.HasPrevious = false;
        // A collider switched off and on again between two steps is still in the list and must not
        // be added twice. It also keeps its contacts, so they raise no second event.
        if (!c.InList)
        {
            c.InList = true;
            colliders.Add(c);
        }

        byId[c.Id] = c;
    }

    internal void Unregister(Collider c)
    {
        if (c.Registered)
        {
            // Only marked here; the next Step takes it out of the list and of byId.
            c.Registered = false;
            anyUnregistered = true;
        }
    }

    internal void Forget(Component c)
    {
        if (c is Collider col)
        {
            Unregister(col);
        }
    }

    internal void Clear()
    {
        foreach (var c in colliders)
        {
            c.Registered = false;
            c.InList = false;
            c.TouchCount = 0;
        }

        colliders.Clear();
        byId.Clear();
        touching.Clear();
        events.Clear();
        anyUnregistered = false;
    }

    internal void Step(double step)
    {
        if (anyUnregistered)
        {
            // Compact in place (no delegate: a step that hides a note allocates nothing).
            var keep = 0;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Registered)
                {
                    // Survivors slide down in order: with A, B, C and B unregistered, C moves to
                    // slot 1, keep ends at 2 and one tail slot is removed.
                    colliders[keep++] = c;
                    continue;
                }

                // Lets a later Register add it to the list again.
                c.InList = false;
                byId.Remove(c.Id);
            }

            colliders.RemoveRange(keep, colliders.Count - keep);
            anyUnregistered = false;
        }

        // Runs after the compaction, so that ids just dropped from byId count as gone, and before
        // the pair tests, which rely on the set.
        ForgetPartedContacts();

        live.Clear();
        movers.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            c.CacheForStep(MaxSweep);
            // Clears the index of an earlier step, which the pair test would otherwise read as a
            // mover's place.
            c.MoverIndex = -1;
            live.Add(c);
            if (c.StepMoved)
            {
                c.MoverIndex = movers.Count;
                movers.Add(c);
            }
        }

        // Two colliders that both stayed still are never paired, so their contact, if any, simply
        // stands.
        for (var i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            var row = a.StepLayer * Layers;

            // Bounds of everything the mover touched during the step, for a cheap first test.
            var sweptMin = a.StepSweptMin;
            var sweptMax = a.StepSweptMax;
            var count = live.Count;
            for (var j = 0; j < count; j++)
            {
                var b = live[j];
                var bMin = b.StepSweptMin;
                var bMax = b.StepSweptMax;
                var near = sweptMin.X <= bMax.X && sweptMax.X >= bMin.X && sweptMin.Y <= bMax.Y && sweptMax.Y >= bMin.Y && sweptMin.Z <= bMax.Z && sweptMax.Z >= bMin.Z;
                // A distant pair goes on only if both sides have contacts, as it may need parting.
                // Two movers are tested once, from the lower index: movers 0 and 2 meet at i = 0
                // and are skipped at i = 2.
                if ((!near && (a.TouchCount == 0 || b.TouchCount == 0)) || b == a || (b.MoverIndex >= 0 && b.MoverIndex < i) || !matrix[row + b.StepLayer] || (!a.IsTrigger && !b.IsTrigger))
                {
                    continue;
                }

                var key = PairKey(a.Id, b.Id);
                var was = a.TouchCount > 0 && b.TouchCount > 0 && touching.Contains(key);
                if (!near)
                {
                    if (was)
                    {
                        Part(key, a, b);
                    }

                    continue;
                }

                if (Overlap(a, b))
                {
                    if (!was)
                    {
                        // Set and counts change together; Part undoes all three.
                        touching.Add(key);
                        a.TouchCount++;
                        b.TouchCount++;
                        events.Add((a, b));
                    }
                }
                else if (was)
                {
                    // A pair that was touching is not swept as it separates, so leaving raises no
                    // second event.
                    Part(key, a, b);
                }
                else if (Swept(a, b))
                {
                    // Passed through within the step: one contact, and they are apart again.
                    events.Add((a, b));
                }
            }
        }

        if (events.Count > 0)
        {
            Deliver();
        }
    }

    /// <summary>
    /// The smaller id goes in the high half, so ids 3 and 7 give the same key in either order.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }

    private static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider, SphereCollider) => Vector3.DistanceSquared(a.StepCenter, b.StepCenter) <= Sq(a.StepRadius + b.StepRadius),
        (SphereCollider, BoxCollider) => SphereBox(a, b),
        (BoxCollider, SphereCollider) => SphereBox(b, a),
        _ => BoundsOverlap((a.StepMin, a.StepMax), (b.StepMin, b.StepMax)),
    };

    private static bool SphereBox(Collider sphere, Collider box)
    {
        // In box space the nearest box point is a plain clamp. With half extents of 1 and a centre
        // at (3, 0, 0), it is (1, 0, 0), so a radius of 2 just touches. A centre inside the box
        // gives distance 0.
        var local = ToBoxSpace(box, sphere.StepCenter);
        var closest = Vector3.Clamp(local, -box.StepHalf, box.StepHalf);
        return Vector3.DistanceSquared(local, closest) <= Sq(sphere.StepRadius);
    }

    /// <summary>
    /// Undoes position and rotation but not scale, so lengths stay in world units and compare
    /// directly with StepHalf and StepRadius.
    /// </summary>
    private static Vector3 ToBoxSpace(Collider box, Vector3 world) => Vector3.Transform(world - box.StepCenter, box.StepInverseRotation);

    private static bool BoundsOverlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static float Sq(float v) => v * v;

    /// <summary>Does a segment from p0 to p1 touch the box [-h, h]? (slab test)</summary>
    private static bool SegmentHitsBox(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        // The part of the segment inside all slabs so far. From x = -3 to 3 against a half extent
        // of 1, it narrows to 1/3..2/3; an empty range means a miss.
        float tMin = 0f, tMax = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? p0.X : axis == 1 ? p0.Y : p0.Z;
            var dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ext = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // Parallel to this slab: dividing would blow up, so the segment is either inside it
            // throughout or misses.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < -ext || o > ext)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-ext - o) / dir;
            var t2 = (ext - o) / dir;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        return true;
    }

    private static bool SegmentNearPoint(Vector3 p0, Vector3 p1, Vector3 c, float r)
    {
        var d = p1 - p0;
        var len2 = d.LengthSquared();
        // Nearest point of the segment, with t held to its ends. From (0, 0, 0) to (10, 0, 0) with
        // c at (4, 3, 0), t is 0.4 and the distance 3. A segment of no length uses p0.
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(c - p0, d) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p0 + (d * t), c) <= r * r;
    }

    /// <summary>Did the shapes touch while moving from their last step to now? Relative motion, B held still.</summary>
    private static bool Swept(Collider a, Collider b)
    {
        // StepMotion is zero for colliders that are not continuous or that jumped too far, so a
        // pair of those ends at the next test.
        var d = a.StepMotion - b.StepMotion;
        if (d.LengthSquared() < 1e-12f)
        {
            return false;
        }

        switch (a, b)
        {
            case (SphereCollider, SphereCollider):
                return SegmentNearPoint(a.StepCenter - d, a.StepCenter, b.StepCenter, a.StepRadius + b.StepRadius);
            case (SphereCollider, BoxCollider):
                // Growing the box by the radius lets the sphere be treated as a point.
                return SegmentHitsBox(ToBoxSpace(b, a.StepCenter - d), ToBoxSpace(b, a.StepCenter), b.StepHalf + new Vector3(a.StepRadius));
            case (BoxCollider, SphereCollider):
                // The box is a here, so the sphere's relative motion is -d and its start is its
                // centre plus d.
                return SegmentHitsBox(ToBoxSpace(a, b.StepCenter + d), ToBoxSpace(a, b.StepCenter), a.StepHalf + new Vector3(b.StepRadius));
            default:
                {
                    var aHalf = (a.StepMax - a.StepMin) * 0.5f;
                    var aCenter = (a.StepMin + a.StepMax) * 0.5f;
                    var bCenter = (b.StepMin + b.StepMax) * 0.5f;
                    // Adding both half sizes shrinks a to a point moving around b's centre.
                    var h = ((b.StepMax - b.StepMin) * 0.5f) + aHalf;
                    return SegmentHitsBox(aCenter - d - bCenter, aCenter - bCenter, h);
                }
        }
    }

    private void ForgetPartedContacts()
    {
        if (touching.Count == 0)
        {
            return;
        }

        parted.Clear();
        foreach (var key in touching)
        {
            // Splits the key as PairKey packed it: smaller id high, larger id low.
            var a = (int)(key >> 32);
            var b = (int)(key & 0xFFFFFFFF);
            if (!IsLive(a) || !IsLive(b))
            {
                parted.Add(key);
            }
        }

        foreach (var key in parted)
        {
            touching.Remove(key);
            if (byId.TryGetValue((int)(key >> 32), out var a))
            {
                a.TouchCount = Math.Max(0, a.TouchCount - 1);
            }

            if (byId.TryGetValue((int)(key & 0xFFFFFFFF), out var b))
            {
                b.TouchCount = Math.Max(0, b.TouchCount - 1);
            }
        }
    }

    /// <summary>
    /// Call only for a key that is in the set, or the counts drop too far.
    /// </summary>
    private void Part(long key, Collider a, Collider b)
    {
        touching.Remove(key);
        a.TouchCount--;
        b.TouchCount--;
    }

    private bool IsLive(int id) => byId.TryGetValue(id, out var c) && c.Registered && c.IsActiveAndEnabled;

    private void Deliver()
    {
        // Handlers may switch objects off or move them; deliver from a list nobody else touches.
        delivering.Clear();
        delivering.AddRange(events);
        events.Clear();
        foreach (var (a, b) in delivering)
        {
            Notify(a, b);
            // Checked afresh, so if a's handler switches b off, b is not told.
            Notify(b, a);
        }

        delivering.Clear();
    }

    private void Notify(Collider self, Collider other)
    {
        if (!self.IsActiveAndEnabled)
        {
            return;
        }

        var comps = self.GameObject.Components;
        var count = comps.Count;
        // Components added by a handler wait for the next contact; the second bound guards against
        // the list shrinking.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Hooks.TriggerEnter && c.IsActiveAndEnabled)
            {
                c.RunTriggerEnter(other);
            }
        }
    }
}
