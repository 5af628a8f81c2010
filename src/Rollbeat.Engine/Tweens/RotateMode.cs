namespace Rollbeat.Engine.Tweens;

public enum RotateMode
{
    /// <summary>Each angle takes the shortest way to its target (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Each angle moves by the plain difference, so a target 360 away makes a full turn.</summary>
    FastBeyond360,
}
