namespace Rollbeat.Engine.Tweens;

/// <summary>Something whose FillAmount a tween can drive.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
