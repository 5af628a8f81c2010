using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The shape drawn over a note or the ball for its colour index when the player has shape cues
/// on: each index has a shape of its own, so a note is read without telling the colours apart.
/// A cue of the ball follows the ball's colour.
/// </summary>
public sealed class ShapeCue : Component
{
    /// <summary>The colour index shown; -1 follows the ball's current colour.</summary>
    public int typeColor = -1;

    /// <summary>One shape per colour index (set in the scene).</summary>
    public List<Sprite> lstShape = [];

    public SpriteRenderer? sprCue;

    /// <summary>A part the cue stands in for while it shows (a gate's core, which would peek around the shape).</summary>
    public MeshRenderer? mrCovered;

    protected override void Update()
    {
        var renderer = sprCue ??= GameObject.GetComponent<SpriteRenderer>();
        if (renderer == null)
        {
            return;
        }

        var on = PlayerSettings.ShapeCuesOn;
        if (renderer.Enabled != on)
        {
            renderer.Enabled = on;
            if (mrCovered != null)
            {
                mrCovered.Enabled = !on;
            }
        }

        if (!on)
        {
            return;
        }

        var index = typeColor >= 0 ? typeColor : PlayerController.instance.typeBall;
        if (index >= 0 && index < lstShape.Count && !ReferenceEquals(renderer.Sprite, lstShape[index]))
        {
            renderer.Sprite = lstShape[index];
        }
    }
}
