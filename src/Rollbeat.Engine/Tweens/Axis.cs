namespace Rollbeat.Engine.Tweens;

/// <summary>Which components of a vector a tween drives; the others keep their current values.</summary>
[Flags]
public enum Axis
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
