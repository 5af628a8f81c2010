using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Makes everything below its object fade with the graphic on its object: each child graphic is
/// drawn at its own alpha times the leader's, so fading a cover's colour fades its logo and texts
/// with it instead of leaving them to vanish when the cover is switched off. Groups nest.
/// </summary>
public sealed class AlphaGroup : Component
{
    /// <summary>The alpha the children are drawn with: the leader's own colour alpha, 1 without one.</summary>
    public float Alpha => Enabled && GameObjectOrNull?.GetComponent<Graphic>() is { } leader ? leader.DrawColor.A : 1f;
}
