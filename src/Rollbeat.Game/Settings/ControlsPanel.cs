using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The settings' controls page: for left, right, tap and pause, two key boxes and a gamepad box.
/// A click on a box waits for the next key (or button); Esc leaves it as it was. A key bound
/// elsewhere moves to the box and the one it left takes the old key (see <see cref="PlayerControls.SetKey"/>).
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>Boxes per action: two keys, then the gamepad button.</summary>
    public const int Boxes = PlayerControls.KeySlots + 1;

    public static ControlsPanel instance => Managers.Require<ControlsPanel>();

    public GameObject? CONTROLS;
    public GameObject? SETTINGON;
    public Label? txtHint;

    /// <summary>The boxes' captions and pictures, action by action, box by box.</summary>
    public List<Label> lstBoxText = [];
    public List<Image> lstBox = [];
    public Sprite? sprBox;
    public Sprite? sprBoxWaiting;

    private const string RestingHint = "Click a box, then press a key or a gamepad button.";

    /// <summary>The box waiting for a key, or -1.</summary>
    public int Waiting { get; private set; } = -1;

    public void ButtonControls()
    {
        AUDIOMANAGER.ins.ClipClick();
        SETTINGON?.SetActive(false);
        CONTROLS?.SetActive(true);
        Waiting = -1;
        LabelText.Set(txtHint, RestingHint);
        Refresh();
    }

    public void ButtonControlsHide()
    {
        AUDIOMANAGER.ins.ClipClick();
        Waiting = -1;
        SETTINGON?.SetActive(true);
        CONTROLS?.SetActive(false);
    }

    /// <summary>A click on a box: it waits for the key or button to bind.</summary>
    public void ButtonBox(ControlAction action, int box)
    {
        AUDIOMANAGER.ins.ClipClick();
        Waiting = ((int)action * Boxes) + Math.Clamp(box, 0, Boxes - 1);
        var what = box < PlayerControls.KeySlots ? "a key" : "a gamepad button";
        LabelText.Set(txtHint, $"Press {what} for {ActionName(action)}. Esc leaves it.");
        Refresh();
    }

    /// <summary>Esc on the page: a waiting box is left as it was; otherwise back to the settings.</summary>
    public void Escape()
    {
        if (Waiting >= 0)
        {
            Done(RestingHint);
            return;
        }

        ButtonControlsHide();
    }

    public void ButtonReset()
    {
        AUDIOMANAGER.ins.ClipClick();
        PlayerControls.Current.ResetDefaults();
        Waiting = -1;
        LabelText.Set(txtHint, "Back to the default controls.");
        Refresh();
    }

    /// <summary>Every box shows its binding; the waiting one is lit.</summary>
    public void Refresh()
    {
        var controls = PlayerControls.Current;
        for (var i = 0; i < lstBoxText.Count; i++)
        {
            var action = (ControlAction)(i / Boxes);
            var box = i % Boxes;
            var text = i == Waiting ? "..." : box < PlayerControls.KeySlots ? PlayerControls.KeyName(controls.KeyOf(action, box)) : PlayerControls.PadName(controls.PadOf(action));
            LabelText.Set(lstBoxText[i], text);
            if (i < lstBox.Count)
            {
                lstBox[i].Sprite = i == Waiting ? sprBoxWaiting : sprBox;
            }
        }
    }

    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.Left => "LEFT",
        ControlAction.Right => "RIGHT",
        ControlAction.Tap => "TAP",
        _ => "PAUSE",
    };

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Update()
    {
        if (Waiting < 0 || CONTROLS is not { ActiveInHierarchy: true })
        {
            return;
        }

        var input = Engine.Input;
        var action = (ControlAction)(Waiting / Boxes);
        var box = Waiting % Boxes;

        var controls = PlayerControls.Current;
        if (box < PlayerControls.KeySlots)
        {
            foreach (var key in input.KeysPressed)
            {
                if (key == Key.Escape)
                {
                    // The settings panel hands Esc to this page (see Escape).
                    continue;
                }

                if (PlayerControls.IsReserved(key))
                {
                    LabelText.Set(txtHint, $"{PlayerControls.KeyName(key)} belongs to the window. Press another key.");
                    return;
                }

                Done(controls.SetKey(action, box, key)
                    ? $"{ActionName(action)}: {controls.KeysText(action)}"
                    : $"{PlayerControls.KeyName(key)} is the only key of another action.");
                return;
            }
        }
        else
        {
            foreach (var button in input.PadPressed)
            {
                controls.SetPad(action, button);
                Done($"{ActionName(action)} on the gamepad: {PlayerControls.PadName(button)}");
                return;
            }
        }
    }

    private void Done(string hint)
    {
        Waiting = -1;
        LabelText.Set(txtHint, hint);
        Refresh();
    }
}
