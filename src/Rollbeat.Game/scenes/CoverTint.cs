using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Game.Scenes;

/// <summary>The colour of a full-screen cover, faded by tweens.</summary>
public sealed class CoverTint : Component, IColorTarget
{
    public Color Color { get; set; } = Color.Black;
}
