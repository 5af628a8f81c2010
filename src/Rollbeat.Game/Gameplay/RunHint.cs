using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The tap hint of a run speaks of the way the player plays: the pointer (tap and drag, with the
/// keys named under it), the keys or the gamepad, with the keys and buttons as they are bound.
/// </summary>
public sealed class RunHint : Component
{
    public Label? txtHint;
    public Label? txtSub;

    /// <summary>The swaying hand: a drag's picture, shown for the pointer only.</summary>
    public GameObject? HandPicture;

    /// <summary>Key caps for left, tap and right, shown for the keys and the gamepad.</summary>
    public GameObject? CAPS;
    public List<Label> lstCaps = [];

    private InputDevice? shown;
    private int bindings = -1;

    /// <summary>The caps' captions (left, tap, right) for the keys or the gamepad.</summary>
    public static (string Left, string Tap, string Right) CapsFor(InputDevice device, PlayerControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        return device == InputDevice.Pad
            ? (PlayerControls.PadName(controls.PadOf(ControlAction.Left)), PlayerControls.PadName(controls.PadOf(ControlAction.Tap)), PlayerControls.PadName(controls.PadOf(ControlAction.Right)))
            : (controls.KeysText(ControlAction.Left), PlayerControls.KeyName(controls.KeyOf(ControlAction.Tap, 0)), controls.KeysText(ControlAction.Right));
    }

    /// <summary>The two lines for a way of playing, as the hint shows them.</summary>
    public static (string Hint, string Sub) TextFor(InputDevice device, PlayerControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var tap = PlayerControls.KeyName(controls.KeyOf(ControlAction.Tap, 0));
        var steer = controls.KeysText(ControlAction.Left) + "   " + controls.KeysText(ControlAction.Right);
        return device switch
        {
            InputDevice.Keys => ("PRESS " + tap, "HOLD " + steer + " TO STEER"),
            InputDevice.Pad => ("PRESS " + PlayerControls.PadName(controls.PadOf(ControlAction.Tap)), "THE STICK OR THE D-PAD STEERS"),
            _ => ("TAP AND DRAG", "or " + tap + ", then " + steer),
        };
    }

    protected override void Update()
    {
        var controls = PlayerControls.Current;
        var device = controls.LastDevice;
        if (device == shown && controls.Changes == bindings)
        {
            return;
        }

        shown = device;
        bindings = controls.Changes;
        var (hint, sub) = TextFor(device, controls);
        LabelText.Set(txtHint, hint);
        LabelText.Set(txtSub, sub);
        HandPicture?.SetActive(device == InputDevice.Pointer);
        CAPS?.SetActive(device != InputDevice.Pointer);
        var (left, tap, right) = CapsFor(device, controls);
        string[] caps = [left, tap, right];
        for (var i = 0; i < lstCaps.Count && i < caps.Length; i++)
        {
            LabelText.Set(lstCaps[i], caps[i]);
        }
    }
}
