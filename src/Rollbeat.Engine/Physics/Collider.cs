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
    public Vector3 Center { get; set; }

    internal int Id { get; private set; }

    internal bool Registered { get; set; }

    internal bool InList { get; set; }

    internal bool HasPrevious { get; set; }

    internal Vector3 PreviousCenter { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Axis-aligned bounds in the world at the current placement.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    protected internal override void OnCloned(CloneMap map)
    {
        Id = Interlocked.Increment(ref nextId);
        Registered = false;
        InList = false;
        HasPrevious = false;
    }

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => Engine.Physics.Unregister(this);
}
