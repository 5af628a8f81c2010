using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Dresses a placed note from what its note component says: a lane tile opens the pad of its lane
/// and raises barriers on the others; a sliding colour tile shows the rail it sweeps.
/// </summary>
public sealed class NoteLook : Component
{
    public Material? PadMaterial;
    public Material? BarrierMaterial;

    /// <summary>The rail of a sliding tile (hidden unless the tile slides).</summary>
    public GameObject? Rail;

    protected override void Start()
    {
        // A placed note lands: it comes down from a little larger, so a key's note is seen as it goes in.
        Transform.LocalScale = new Vector3(1.4f);
        Transform.TweenScale(1f, 0.18f).SetEase(Ease.OutBack);
        var info = GetComponent<InfoBall>();
        if (info == null)
        {
            return;
        }

        Rail?.SetActive(info.typeBall == 1 && info.isMove);
        if (info.typeBall != 3)
        {
            return;
        }

        for (var k = 0; k < Transform.ChildCount && k < 3; k++)
        {
            var part = Transform.GetChild(k);
            var open = k == info.indexBallOff;
            part.LocalPosition = new Vector3(TrackRules.LaneX(k), 0, open ? -3f : -18f);
            part.LocalScale = open ? new Vector3(100, 40, 6) : new Vector3(100, 12, 36);
            if (part.GameObject.GetComponent<MeshRenderer>() is { } mr)
            {
                mr.Material = open ? PadMaterial : BarrierMaterial;
            }
        }
    }
}
