using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>A colour at a point of a gradient, <see cref="Time"/> in 0..1.</summary>
public readonly record struct ColorKey(float Time, Color Color);
