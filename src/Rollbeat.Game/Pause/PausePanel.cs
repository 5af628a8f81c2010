using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Pause;

/// <summary>
/// The pause layer above the gameplay screen: the pause button of a run, the panel with resume,
/// restart and home, and the 3-2-1 of a resume. Its canvas runs while the game is paused.
/// </summary>
public static class PausePanel
{
    public static PAUSEMANAGER Build(UiKit ui)
    {
        var root = ui.Canvas("PAUSE", 20);
        root.RunsWhilePaused = true;
        var pause = new PAUSEMANAGER();

        // Clear of the score and stars at the top middle.
        pause.ButtonPause = ui.Button(root, "ButtonPause", "button_pause", UiKit.TopLeft, new Vector2(90, -110), new Vector2(110, 110), pause.PauseGame, active: false).GameObject;

        var panel = ui.Fill(root, "PAUSEPANEL", active: false);
        pause.PauseDim = ui.Cover(panel, "dim", new Color(0.02f, 0.01f, 0.06f, 0.72f));
        var box = ui.Image(panel, "PAUSE_SCALE", "panel", UiKit.Centre, new Vector2(0, 40), new Vector2(860, 720)).GameObject;
        ui.Text(box, "title", "PAUSED", 110, UiKit.Top, new Vector2(0, -130), new Vector2(760, 150), UiKit.Accent, FontKind.Display);
        pause.txtSongPause = ui.Text(box, "txtSongPause", string.Empty, 50, UiKit.Top, new Vector2(0, -235), new Vector2(760, 70), UiKit.Soft, FontKind.Display);
        pause.txtSongPause.ShrinkToFit = true;
        Choice(ui, box, "ButtonResume", "button_play", -260, "RESUME", pause.ButtonResume_Click);
        Choice(ui, box, "ButtonRestart", "button_replay", 0, "RESTART", pause.ButtonRestart_Click);
        Choice(ui, box, "ButtonHome", "button_home", 260, "HOME", pause.ButtonHome_Click);
        pause.txtKeysPause = ui.Text(box, "keys", "Esc or P to resume", 38, UiKit.Bottom, new Vector2(0, 75), new Vector2(760, 60), UiKit.Soft, FontKind.Display);
        pause.PAUSE = panel;
        pause.PAUSE_SCALE = box.Transform;

        // The countdown sits where the eye is: over the track, under the score.
        var count = ui.Node(root, "COUNTDOWN", UiKit.Centre, new Vector2(0, 120), new Vector2(420, 420), active: false);
        ui.Image(count, "glow", "glow", UiKit.Centre, Vector2.Zero, new Vector2(520, 520), new Color(0.55f, 0.5f, 1f, 0.45f));
        // A dark disc under the ring and the number keeps them clear over a light track.
        ui.Image(count, "disc", "cue_0", UiKit.Centre, Vector2.Zero, new Vector2(350, 350), UiKit.Night.WithAlpha(0.7f));
        ui.Image(count, "ringBack", "ring_back", UiKit.Centre, Vector2.Zero, new Vector2(380, 380));
        var ring = ui.Image(count, "CountRing", "ring_countdown", UiKit.Centre, Vector2.Zero, new Vector2(380, 380));
        ring.Type = ImageType.Filled;
        pause.CountRing = ring;
        pause.txtCountdown = UiKit.OverPicture(ui.Text(count, "txtCountdown", "3", 220, UiKit.Centre, Vector2.Zero, new Vector2(300, 280), UiKit.Ink, FontKind.Display));
        pause.COUNTDOWN = count;

        root.AddComponent(pause);
        return pause;
    }

    private static void Choice(UiKit ui, GameObject box, string name, string sprite, float x, string caption, Action click)
    {
        ui.Button(box, name, sprite, UiKit.Centre, new Vector2(x, -50), new Vector2(200, 200), click);
        ui.Text(box, name + "Caption", caption, 44, UiKit.Centre, new Vector2(x, -190), new Vector2(250, 60), UiKit.Ink, FontKind.Display);
    }
}
