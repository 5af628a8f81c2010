using System.Numerics;

namespace Rollbeat.Engine.Rendering;

/// <summary>A sampled position of a trail and the game time it was taken.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
