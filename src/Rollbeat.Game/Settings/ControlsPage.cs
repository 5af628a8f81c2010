/*
 * Lays out the controls page below the settings panel and wires it to a ControlsPanel, which holds
 * the page's behaviour. Each box's click calls ButtonBox with its action and box number, and the
 * box's picture and caption go into the panel's lists, which Refresh later reads by index. The
 * page starts hidden, with empty captions and hint, until ButtonControls shows and fills it.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Settings;

/// <summary>The settings' controls page: a row per action with two key boxes and a gamepad box.</summary>
public static class ControlsPage
{
    /// <summary>
    /// The order must match the enum's values: the panel counts a box as action * Boxes + box and
    /// divides back, so index 7 is Tap's second key.
    /// </summary>
    private static readonly ControlAction[] Actions = [ControlAction.Left, ControlAction.Right, ControlAction.Tap, ControlAction.Pause];

    public static ControlsPanel Build(UiKit ui, GameObject settingsPanel, GameObject settingsMain)
    {
        var page = ui.Image(settingsPanel, "CONTROLS", "panel", UiKit.Centre, Vector2.Zero, new Vector2(960, 1300), active: false).GameObject;
        // Made before the widgets because their click handlers refer to it.
        var panel = new ControlsPanel
        {
            CONTROLS = page,
            SETTINGON = settingsMain,
            sprBox = ui.Assets.LoadUiSprite("chip_off"),
            sprBoxWaiting = ui.Assets.LoadUiSprite("chip_on"),
        };
        ui.Text(page, "title", "CONTROLS", 86, UiKit.Top, new Vector2(0, -100), new Vector2(620, 120), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Text(page, "keysTitle", "KEYS", 40, UiKit.Top, new Vector2(-30, -230), new Vector2(360, 60), UiKit.Soft, FontKind.Display);
        ui.Text(page, "padTitle", "GAMEPAD", 40, UiKit.Top, new Vector2(295, -230), new Vector2(230, 60), UiKit.Soft, FontKind.Display);
        for (var a = 0; a < Actions.Length; a++)
        {
            var action = Actions[a];
            // Rows stand 150 apart, from -330 down to -780, which leaves -930 for the hint.
            var y = -330 - (a * 150);
            var name = ControlsPanel.ActionName(action);
            ui.Text(page, "Row" + name, name, 48, UiKit.Top, new Vector2(-345, y), new Vector2(190, 80), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft).ShrinkToFit = true;
            for (var box = 0; box < ControlsPanel.Boxes; box++)
            {
                // The loop variable is shared by the lambdas, so without this copy every box would
                // report the number the loop ended on.
                var b = box;
                // The key boxes stand at -120 and 60, either side of the KEYS title at -30; the
                // third stands under GAMEPAD.
                var x = box < 2 ? -120 + (box * 180) : 295;
                var button = ui.Button(page, $"Box{name}{box}", "chip_off", UiKit.Top, new Vector2(x, y), new Vector2(box < 2 ? 166 : 226, 110), () => panel.ButtonBox(action, b));
                // Both lists must grow together, one entry per box, since Refresh uses the same
                // index for each.
                panel.lstBox.Add((Image)button.TargetGraphic!);
                var caption = ui.Text(button.GameObject, "caption", string.Empty, 44, UiKit.Centre, Vector2.Zero, new Vector2(box < 2 ? 146 : 206, 100), UiKit.Ink, FontKind.Display);
                caption.ShrinkToFit = true;
                panel.lstBoxText.Add(caption);
            }
        }

        panel.txtHint = ui.Text(page, "txtHint", string.Empty, 38, UiKit.Top, new Vector2(0, -930), new Vector2(860, 70), UiKit.Accent, FontKind.Display);
        panel.txtHint.ShrinkToFit = true;
        ui.Text(page, "note", "The left stick steers too.\nEsc always pauses; F3 and F11 belong to the window.", 34, UiKit.Top, new Vector2(0, -1040), new Vector2(860, 110), UiKit.Soft).ShrinkToFit = true;
        ui.Button(page, "ButtonReset", "tab_off", UiKit.Bottom, new Vector2(0, 100), new Vector2(380, 110), panel.ButtonReset, "DEFAULTS");
        ui.Button(page, "Back", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), panel.ButtonControlsHide);
        // Added once its fields and lists are filled, so Awake registers a finished panel.
        page.AddComponent(panel);
        return panel;
    }
}
