namespace Rollbeat.Engine.Tweens;

/// <summary>Something whose Text a tween can drive.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
