using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Startup;

/// <summary>
/// The game's loading look on a start-up cover: the game's icon in a breathing glow, its name, and a
/// progress bar. The boot scene and the main scene's cover build the same look in the same place, so
/// the start reads as one screen; everything on it fades with the cover.
/// </summary>
public static class LoadingScreen
{
    private const float BarY = -260f;

    public static LoadingLook Build(UiKit ui, GameObject cover, Func<double, float> progress)
    {
        cover.AddComponent<AlphaGroup>();
        var glow = ui.Image(cover, "glow", "glow", UiKit.Centre, new Vector2(0, 220), new Vector2(720, 720), new Color(0.55f, 0.4f, 1f, 0.5f));
        glow.Transform.LocalScale = new Vector3(0.92f);
        glow.Transform.TweenScale(1.06f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ui.Image(cover, "logo", "icon", UiKit.Centre, new Vector2(0, 220), new Vector2(360, 360));
        ui.Text(cover, "title", "ROLLBEAT", 130, UiKit.Centre, new Vector2(0, -60), new Vector2(900, 170), UiKit.Ink, FontKind.Display);

        var track = ui.Image(cover, "bar", "pixel", UiKit.Centre, new Vector2(0, BarY), new Vector2(560, 10), UiKit.Soft.WithAlpha(0.2f));
        var fill = ui.Image(track.GameObject, "fill", "pixel", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10, 10), UiKit.Accent);
        fill.Widget!.Pivot = new Vector2(0f, 0.5f);
        var head = ui.Image(cover, "head", "glow", UiKit.Centre, new Vector2(-280, BarY), new Vector2(90, 90), UiKit.Accent.WithAlpha(0.9f));
        return cover.AddComponent(new LoadingLook { Fill = fill.Widget, Head = head.Widget, BarWidth = 560f, Progress = progress });
    }
}
