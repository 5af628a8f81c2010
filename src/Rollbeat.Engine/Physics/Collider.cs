using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts. Contacts are checked every fixed step; a contact begins
/// once per overlap and raises the trigger-enter hook on both objects when either collider is a trigger.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private Vector3 center;

    protected Collider()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Contacts of trigger colliders raise enter events; no collider pushes another.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>
    /// Swept between steps, so that a fast object cannot pass through a thin one. Set it on what
    /// moves fast (the ball); a jump of more than <see cref="PhysicsWorld.MaxSweep"/> counts as a teleport.
    /// </summary>
    public bool Continuous { get; set; }

    /// <summary>Shape centre in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeVersion++;
        }
    }

    internal int Id { get; private set; }

    internal bool Registered { get; set; }

    internal bool InList { get; set; }

    internal bool HasPrevious { get; set; }

    internal Vector3 PreviousCenter { get; set; }

    // Placement cached once per step, so pair tests do no transform work.
    internal Vector3 StepCenter;
    internal Vector3 StepMin;
    internal Vector3 StepMax;
    internal Vector3 StepMotion;
    internal Vector3 StepHalf;
    internal Quaternion StepInverseRotation;
    internal float StepRadius;
    internal bool StepMoved;
    internal int MoverIndex = -1;
    internal int TouchCount;

    internal Vector3 StepSweptMin;
    internal Vector3 StepSweptMax;
    internal int StepLayer;
    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;

    /// <summary>Bumped by shape settings, so a collider that did not change skips its step work.</summary>
    protected int ShapeVersion { get; set; }

    internal void CacheForStep(float maxSweep)
    {
        StepLayer = GameObject.Layer;
        var version = Transform.Version;
        if (HasPrevious && version == cachedTransformVersion && ShapeVersion == cachedShapeVersion)
        {
            // Nothing about it changed: it did not move and its cached shape still holds.
            StepMoved = false;
            StepMotion = Vector3.Zero;
            StepSweptMin = StepMin;
            StepSweptMax = StepMax;
            return;
        }

        cachedTransformVersion = version;
        cachedShapeVersion = ShapeVersion;
        StepCenter = WorldCenter;
        (StepMin, StepMax) = WorldBounds();
        if (this is SphereCollider s)
        {
            StepRadius = s.WorldRadius;
        }
        else if (this is BoxCollider b)
        {
            StepHalf = b.WorldHalfExtents;
            StepInverseRotation = Quaternion.Inverse(Transform.Rotation);
        }

        StepMoved = !HasPrevious || StepCenter != PreviousCenter;
        var motion = HasPrevious ? StepCenter - PreviousCenter : Vector3.Zero;
        StepMotion = Continuous && motion.LengthSquared() <= maxSweep * maxSweep ? motion : Vector3.Zero;
        HasPrevious = true;
        PreviousCenter = StepCenter;
        StepSweptMin = Vector3.Min(StepMin, StepMin - StepMotion);
        StepSweptMax = Vector3.Max(StepMax, StepMax - StepMotion);
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Axis-aligned bounds in the world at the current placement.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    protected internal override void OnCloned(CloneMap map)
    {
        Id = Interlocked.Increment(ref nextId);
        Registered = false;
        InList = false;
        HasPrevious = false;
        cachedTransformVersion = -1;
        TouchCount = 0;
    }

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => Engine.Physics.Unregister(this);
}
