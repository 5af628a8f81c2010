using System.Numerics;
using Raylib_cs;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Raylib.Native;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>Copies the window's pointer, touch, wheel, keys and dropped files into the engine's input between frames.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly Dictionary<int, Key> KeyOf = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    // A stick at rest reads a little off centre; within this it is centred, and beyond it the rest
    // of its travel maps onto the whole range, so a small push already moves a little.
    private const float StickDeadZone = 0.2f;
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<PadButton> padDown = [];
    private bool padConnected;
    private float stickX;
    private bool pointerDown;
    private bool hadFocus;
    private readonly List<(bool IsPress, Vector2 At)> buttonEvents = [];
    private Vector2 lastAt = new(float.NaN, float.NaN);

    public void Poll(InputState input)
    {
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        // Only a window that has had the focus can lose it: one that never got it (no window
        // manager) reports nothing, so the game does not take that for a loss.
        var focused = IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus)
        {
            input.FeedFocus(focused);
        }

        // Minimised or hidden: some window managers keep the focus on an iconified window, so
        // this is told apart from the focus.
        input.FeedShown(!IsWindowMinimized() && !IsWindowHidden());
        PollPad(input);

        // A touch, where the window reports one, is the primary pointer; otherwise the mouse.
        bool down;
        Vector2 at;
        if (GetTouchPointCount() > 0)
        {
            down = true;
            at = GetTouchPosition(0);
        }
        else
        {
            down = IsMouseButtonDown(MouseButton.Left);
            at = GetMousePosition();
        }

        if (GlfwMouseButtons.Hooked)
        {
            // Every press and release since the last poll, where each happened.
            buttonEvents.Clear();
            GlfwMouseButtons.Drain(buttonEvents);
            foreach (var (isPress, eventAt) in buttonEvents)
            {
                Feed(input, isPress, eventAt);
            }
        }
        else
        {
            // Only what one comparison of the button's state shows.
            var pressedThisFrame = IsMouseButtonPressed(MouseButton.Left);
            var releasedThisFrame = IsMouseButtonReleased(MouseButton.Left);
            if (pressedThisFrame && releasedThisFrame && !down)
            {
                Feed(input, true, at);
                Feed(input, false, at);
            }
            else if (pressedThisFrame)
            {
                Feed(input, true, at);
            }
            else if (releasedThisFrame)
            {
                Feed(input, false, at);
            }
        }

        // A state the events missed (a touch, a release outside the window) is caught up here.
        if (down != pointerDown)
        {
            Feed(input, down, at);
        }
        else if (down || at != lastAt)
        {
            // Only a pointer that moved (or is held) reports: an idle mouse must not overwrite
            // input that something else feeds (the autoplay driver).
            input.FeedPointerMove(at);
        }

        lastAt = at;

        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            input.FeedWheel(wheel);
        }

        // Presses come from the window's queue, so a key pressed and let go between two polls (a
        // quick tap on a calibration) still counts; a key not down now is up.
        // Only what the keyboard itself changed is reported, so keys that something else holds
        // (the autoplay driver) stay held.
        int pressed;
        while ((pressed = GetKeyPressed()) != 0)
        {
            if (KeyOf.TryGetValue(pressed, out var key))
            {
                input.FeedKeyDown(key);
                keysDown.Add(key);
            }
        }

        foreach (var (key, rl) in Keys)
        {
            if (keysDown.Contains(key) && !IsKeyDown(rl))
            {
                input.FeedKeyUp(key);
                keysDown.Remove(key);
            }
        }

        if (IsFileDropped())
        {
            FeedDropped(input);
        }
    }

    // Like the keys, the gamepad reports only its own changes: a pad plugged in or out, the stick
    // moved, a button pressed or let go.
    private void PollPad(InputState input)
    {
        var connected = IsGamepadAvailable(0);
        if (connected != padConnected)
        {
            padConnected = connected;
            input.FeedPad(connected);
            padDown.Clear();
            stickX = 0f;
        }

        if (!connected)
        {
            return;
        }

        var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var beyond = MathF.Abs(x) - StickDeadZone;
        var stick = beyond <= 0 ? 0f : MathF.CopySign(beyond / (1f - StickDeadZone), x);
        if (stick != stickX)
        {
            stickX = stick;
            input.FeedPadStick(stick);
        }

        foreach (var (button, rl) in PadButtons)
        {
            var down = IsGamepadButtonDown(0, rl);
            if (down && padDown.Add(button))
            {
                input.FeedPadDown(button);
            }
            else if (!down && padDown.Remove(button))
            {
                input.FeedPadUp(button);
            }
        }
    }

    private static unsafe void FeedDropped(InputState input)
    {
        var list = LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                if (!string.IsNullOrEmpty(path))
                {
                    input.FeedDroppedFile(path);
                }
            }
        }
        finally
        {
            UnloadDroppedFiles(list);
        }
    }

    private void Feed(InputState input, bool isPress, Vector2 at)
    {
        if (isPress)
        {
            input.FeedPointerDown(at);
        }
        else
        {
            input.FeedPointerUp(at);
        }

        pointerDown = isPress;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. list];
    }
}
