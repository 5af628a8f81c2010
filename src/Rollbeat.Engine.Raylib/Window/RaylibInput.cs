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
        int pressed;
        while ((pressed = GetKeyPressed()) != 0)
        {
            if (KeyOf.TryGetValue(pressed, out var key))
            {
                input.FeedKeyDown(key);
            }
        }

        foreach (var (key, rl) in Keys)
        {
            if (!IsKeyDown(rl))
            {
                input.FeedKeyUp(key);
            }
        }

        if (IsFileDropped())
        {
            FeedDropped(input);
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
