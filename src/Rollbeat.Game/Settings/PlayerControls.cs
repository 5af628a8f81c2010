using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The keys and gamepad buttons of a run, as the player bound them on the settings' controls page
/// (saved at each change): two keys and one button for each of left, right, tap and pause. The
/// left stick always steers, Esc always pauses. Also remembers which way the player last played,
/// so the run's hint speaks of it.
/// </summary>
public sealed class PlayerControls : Component
{
    /// <summary>Key slots per action.</summary>
    public const int KeySlots = 2;

    public static PlayerControls instance => Managers.Require<PlayerControls>();

    // Saved for a slot the player left empty, since a missing key reads as 0 (the default).
    private const int EmptySaved = -1;

    private static readonly Key[] DefaultKeys = [Key.Left, Key.A, Key.Right, Key.D, Key.Space, Key.Enter, Key.P, Key.None];
    private static readonly PadButton[] DefaultPads = [PadButton.DpadLeft, PadButton.DpadRight, PadButton.A, PadButton.Start];

    private readonly Key[] keys = (Key[])DefaultKeys.Clone();
    private readonly PadButton[] pads = (PadButton[])DefaultPads.Clone();
    private int lastDirection;
    private bool padWas;

    /// <summary>The scene's controls, or the default bindings where a scene has none (a test-play, a test).</summary>
    public static PlayerControls Current => Managers.Find<PlayerControls>() ?? Managers.State<DefaultControls>().Controls;

    /// <summary>Counts every change of the bindings, so what shows them can tell it is out of date.</summary>
    public int Changes { get; private set; }

    /// <summary>How the player last played: a press of the pointer, a key or the gamepad (or a gamepad plugged in).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Keys that cannot be bound: Esc pauses and goes back, the F keys belong to the window.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or (>= Key.F1 and <= Key.F12);

    public Key KeyOf(ControlAction action, int slot) => keys[Index(action, slot)];

    public PadButton PadOf(ControlAction action) => pads[(int)action];

    /// <summary>The action's bound keys, as the hints and the controls page write them ("← / A").</summary>
    public string KeysText(ControlAction action)
    {
        var a = KeyOf(action, 0);
        var b = KeyOf(action, 1);
        return a == Key.None ? KeyName(b) : b == Key.None ? KeyName(a) : KeyName(a) + " / " + KeyName(b);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to an action's slot. A key bound elsewhere moves here and the
    /// slot it left takes this slot's old key, so no key ever does two things. False for a reserved key.
    /// </summary>
    public bool SetKey(ControlAction action, int slot, Key key)
    {
        if (IsReserved(key) || slot is < 0 or >= KeySlots)
        {
            return false;
        }

        var here = Index(action, slot);
        var old = keys[here];
        var there = Array.IndexOf(keys, key);
        if (there >= 0 && there != here)
        {
            var pair = there - (there % KeySlots) + 1;
            if (old == Key.None && there % KeySlots == 0 && keys[pair] == Key.None)
            {
                // Taking it would leave that action with no key at all.
                return false;
            }

            keys[there] = old;
            if (keys[there] == Key.None && there % KeySlots == 0)
            {
                (keys[there], keys[pair]) = (keys[pair], Key.None);
                SaveKey(pair);
            }

            SaveKey(there);
        }

        keys[here] = key;
        SaveKey(here);
        return true;
    }

    /// <summary>Empties an action's second slot (the first always holds a key).</summary>
    public void ClearKey(ControlAction action)
    {
        var i = Index(action, 1);
        keys[i] = Key.None;
        SaveKey(i);
    }

    /// <summary>Binds a gamepad button to an action; a button bound elsewhere swaps with this one.</summary>
    public bool SetPad(ControlAction action, PadButton button)
    {
        if (button == PadButton.None)
        {
            return false;
        }

        var here = (int)action;
        var there = Array.IndexOf(pads, button);
        if (there >= 0 && there != here)
        {
            pads[there] = pads[here];
            DATAMANAGER.instance.SetSetting_ControlPad(there, Saved(pads[there], DefaultPads[there]));
        }

        pads[here] = button;
        Changes++;
        DATAMANAGER.instance.SetSetting_ControlPad(here, Saved(button, DefaultPads[here]));
        return true;
    }

    /// <summary>Every binding back to its default, and saved so.</summary>
    public void ResetDefaults()
    {
        Array.Copy(DefaultKeys, keys, keys.Length);
        Array.Copy(DefaultPads, pads, pads.Length);
        Changes++;
        var data = DATAMANAGER.instance;
        for (var i = 0; i < keys.Length; i++)
        {
            data.SetSetting_ControlKey(i / KeySlots, i % KeySlots, 0);
        }

        for (var i = 0; i < pads.Length; i++)
        {
            data.SetSetting_ControlPad(i, 0);
        }
    }

    /// <summary>Reads the saved bindings; anything unknown or bound twice falls back to the defaults.</summary>
    public void Load()
    {
        var data = DATAMANAGER.instance;

        for (var i = 0; i < keys.Length; i++)
        {
            var saved = data.GetSetting_ControlKey(i / KeySlots, i % KeySlots);
            keys[i] = saved == 0 ? DefaultKeys[i]
                : saved == EmptySaved && i % KeySlots == 1 ? Key.None
                : Enum.IsDefined((Key)saved) && !IsReserved((Key)saved) ? (Key)saved : DefaultKeys[i];
        }

        for (var i = 0; i < pads.Length; i++)
        {
            var saved = data.GetSetting_ControlPad(i);
            pads[i] = saved != 0 && Enum.IsDefined((PadButton)saved) && (PadButton)saved != PadButton.None ? (PadButton)saved : DefaultPads[i];
        }

        Changes++;
        if (HasDuplicates())
        {
            // A store edited by hand (or half written) must not leave a key doing two things.
            Array.Copy(DefaultKeys, keys, keys.Length);
            Array.Copy(DefaultPads, pads, pads.Length);
        }
    }

    /// <summary>The action's key or button went down this frame.</summary>
    public bool IsPressed(InputState input, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var a = KeyOf(action, 0);
        var b = KeyOf(action, 1);
        return (a != Key.None && input.IsKeyPressed(a)) || (b != Key.None && input.IsKeyPressed(b)) || input.IsPadPressed(PadOf(action));
    }

    public bool IsHeld(InputState input, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var a = KeyOf(action, 0);
        var b = KeyOf(action, 1);
        return (a != Key.None && input.IsKeyHeld(a)) || (b != Key.None && input.IsKeyHeld(b)) || input.IsPadHeld(PadOf(action));
    }

    /// <summary>
    /// Where the player steers this frame: -1, 0 or 1 from the keys and the d-pad (the direction
    /// pressed last wins while both are held), or the stick's own amount when it is pushed.
    /// </summary>
    public (int Direction, float Stick) Steer(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var stick = input.PadStickX;
        if (stick != 0)
        {
            return (Math.Sign(stick), Math.Abs(stick));
        }

        var left = IsHeld(input, ControlAction.Left);
        var right = IsHeld(input, ControlAction.Right);
        if (IsPressed(input, ControlAction.Left))
        {
            lastDirection = -1;
        }

        if (IsPressed(input, ControlAction.Right))
        {
            lastDirection = 1;
        }

        return (left && right ? lastDirection : left ? -1 : right ? 1 : 0, 0f);
    }

    /// <summary>
    /// How far a key held for <paramref name="heldSeconds"/> has taken the ball: from the start
    /// speed, rising linearly to the top speed over the ramp, the top speed after it.
    /// </summary>
    public static float KeyTravel(float heldSeconds)
    {
        const float start = TrackRules.KeyStartSpeed;
        const float top = TrackRules.KeySpeed;
        const float ramp = TrackRules.KeyRampSeconds;
        var t = Math.Max(0f, heldSeconds);
        return t <= ramp
            ? (start * t) + ((top - start) * t * t / (2f * ramp))
            : ((start + top) / 2f * ramp) + (top * (t - ramp));
    }

    /// <summary>A key as the game writes it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Backspace => "BACKSPACE",
        Key.Tab => "TAB",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A gamepad button as the game writes it.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.DpadLeft => "D-PAD ←",
        PadButton.DpadRight => "D-PAD →",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString().ToUpperInvariant(),
    };

    protected override void Awake()
    {
        Managers.Register(this);

        Load();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressed)
        {
            LastDevice = InputDevice.Pointer;
        }

        if (input.AnyKeyPressed && input.AnyKeyPressedBut(IsReserved))
        {
            LastDevice = InputDevice.Keys;
        }

        if (input.PadPressed.Count > 0 || input.PadStickX != 0 || (input.PadConnected && !padWas))
        {
            LastDevice = InputDevice.Pad;
        }

        padWas = input.PadConnected;
    }

    private static int Index(ControlAction action, int slot) => ((int)action * KeySlots) + Math.Clamp(slot, 0, KeySlots - 1);

    private static int Saved(PadButton button, PadButton fallback) => button == fallback ? 0 : (int)button;

    private void SaveKey(int i)
    {
        Changes++;
        var saved = keys[i] == DefaultKeys[i] ? 0 : keys[i] == Key.None ? EmptySaved : (int)keys[i];
        DATAMANAGER.instance.SetSetting_ControlKey(i / KeySlots, i % KeySlots, saved);
    }

    private bool HasDuplicates()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] != Key.None && Array.IndexOf(keys, keys[i], i + 1) >= 0)
            {
                return true;
            }
        }

        return pads.Distinct().Count() != pads.Length || keys[0] == Key.None || keys[2] == Key.None || keys[4] == Key.None || keys[6] == Key.None;
    }

    /// <summary>The default bindings an engine steers with where its scene has no controls of its own.</summary>
    private sealed class DefaultControls
    {
        public PlayerControls Controls { get; } = new();
    }
}
