using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Dresses a colour-change gate in its colour of the ball skin in use when the gate is made, so a
/// gate always shows the colour the ball turns into. The templates wear skin 1.
/// </summary>
public sealed class GateSkin : Component
{
    /// <summary>The colour index the gate gives the ball, 0 to 2.</summary>
    public int typeColorBall;

    protected override void Awake()
    {
        var skin = DATAMANAGER.instance.GetBall_Selected();
        if (skin == 1)
        {
            return;
        }

        var material = GameAssets.Of(Engine).LoadMaterial("Balls/" + skin.ToString(CultureInfo.InvariantCulture) + "_" + (typeColorBall + 1).ToString(CultureInfo.InvariantCulture));
        if (material == null)
        {
            return;
        }

        var worn = material.Copy();
        foreach (var part in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            part.Material = worn;
        }
    }
}
