using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The parts of the tap hint for the keys and the gamepad: a line under the hint and three key caps
/// (left, tap, right) in the hand's place, the tap cap beating.
/// </summary>
public static class RunHintLook
{
    public static RunHint Build(UiKit ui, GameObject hand, GameObject handPicture)
    {
        var hint = hand.Transform.Find("hint")?.GameObject.GetComponent<Label>();
        var sub = UiKit.OverPicture(ui.Text(hand, "sub", string.Empty, 36, UiKit.Centre, new Vector2(0, -200), new Vector2(760, 56), UiKit.Soft, FontKind.Display));
        sub.ShrinkToFit = true;
        var caps = ui.Node(hand, "Caps", UiKit.Centre, new Vector2(0, 40), new Vector2(640, 130), active: false);
        var look = new RunHint { txtHint = hint, txtSub = sub, HandPicture = handPicture, CAPS = caps };
        float[] xs = [-215f, 0f, 215f];
        float[] widths = [190f, 220f, 190f];
        for (var i = 0; i < 3; i++)
        {
            var cap = ui.Image(caps, "cap" + i, i == 1 ? "chip_on" : "chip_off", UiKit.Centre, new Vector2(xs[i], 0), new Vector2(widths[i], 112));
            var label = ui.Text(cap.GameObject, "caption", string.Empty, 44, UiKit.Centre, Vector2.Zero, new Vector2(widths[i] - 20, 100), UiKit.Ink, FontKind.Display);
            label.ShrinkToFit = true;
            look.lstCaps.Add(label);
            if (i == 1)
            {
                cap.Transform.TweenScale(1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        }

        hand.AddComponent(look);
        return look;
    }
}
