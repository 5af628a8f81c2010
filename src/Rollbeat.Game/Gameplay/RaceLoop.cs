using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Physics;

namespace Rollbeat.Game.Gameplay;

/// <summary>One segment of the looping scenery: it jumps 3000 units ahead whenever its trigger is entered.</summary>
public sealed class RaceLoop : Component
{
    public const float Jump = 3000f;

    public Vector3 oldPos;

    public void ResetRace() => Transform.Position = oldPos;

    protected override void Start() => oldPos = Transform.Position;

    protected override void OnTriggerEnter(Collider other)
    {
        var p = Transform.Position;
        Transform.LocalPosition = new Vector3(p.X, p.Y + Jump, Transform.LocalPosition.Z);
    }
}
