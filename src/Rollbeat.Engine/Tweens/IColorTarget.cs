using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Tweens;

/// <summary>Something whose Color a tween can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
