using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Native;

/// <summary>
/// Keeps every press and release of the left mouse button as the window system reports it. Raylib
/// compares the button's state once per poll, so a click whose press and release arrive in the same
/// poll (a touchpad tap, a quick mouse) leaves no trace there; GLFW's button callback sees both.
/// Ours is chained in front of raylib's own, which still runs, so raylib's state stays as it was.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const string SetCallback = "glfwSetMouseButtonCallback";

    // Filled on the main thread inside the window system's poll, drained on it between frames.
    private static readonly List<(bool IsPress, Vector2 At)> Pending = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static nint hookedWindow;

    /// <summary>The callback is in place for the open window.</summary>
    public static bool Hooked => hookedWindow != 0 && hookedWindow == (nint)GetWindowHandle();

    /// <summary>Puts the callback in place for the window just opened; false where it cannot be reached.</summary>
    public static bool TryHook()
    {
        var window = (nint)GetWindowHandle();
        if (window == 0)
        {
            return false;
        }

        if (window == hookedWindow)
        {
            return true;
        }

        var set = Find();
        if (set == 0)
        {
            return false;
        }

        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)set;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        var previous = setCallback(window, (nint)ours);
        raylibCallback = previous == (nint)ours ? null : (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        hookedWindow = window;
        Pending.Clear();
        return true;
    }

    /// <summary>Forgets the window, which is about to close (the next may get the same handle).</summary>
    public static void Forget()
    {
        hookedWindow = 0;
        raylibCallback = null;
        Pending.Clear();
    }

    /// <summary>Hands over the presses and releases since the last call, oldest first.</summary>
    public static void Drain(List<(bool IsPress, Vector2 At)> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    private static nint Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var init)
            || !NativeLibrary.TryGetExport(library, "CloseWindow", out var close))
        {
            return 0;
        }

        var found = ElfSymbols.Locate(init, "InitWindow", ("CloseWindow", close), [SetCallback]);
        return found != null && found.TryGetValue(SetCallback, out var at) ? at : 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton)
            {
                // Raylib's cursor callback has already run for every move before this event.
                Pending.Add((action == Press, GetMousePosition()));
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a lost event is the old behaviour.
        }

        if (raylibCallback != null)
        {
            raylibCallback(window, button, action, mods);
        }
    }
}
