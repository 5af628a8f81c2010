namespace Rollbeat.Engine.Tweens;

/// <summary>What a fire-and-forget tween drives on its transform; tweens of one channel replace each other.</summary>
internal enum FireChannel
{
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Scale,

    /// <summary>The local scale, each axis to a share of where it starts.</summary>
    ScaleFactor,
}
