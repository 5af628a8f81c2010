using System.Numerics;

namespace Rollbeat.Engine.Input;

/// <summary>One press or release of the primary pointer, where it happened (window pixels from the top left).</summary>
public readonly record struct PointerEvent(bool IsPress, Vector2 Position);
