namespace Rollbeat.Engine.Tweens;

/// <summary>Something whose Volume a tween can drive.</summary>
public interface IVolumeTarget
{
    float Volume { get; set; }
}
