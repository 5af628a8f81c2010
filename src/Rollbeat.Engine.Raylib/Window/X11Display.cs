using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// Checks that the X display named by DISPLAY can be opened before the native window code tries:
/// that code crashes the process on a display that is not there instead of reporting it.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Why the display cannot be opened, or null when it can (or when X is not what is used).</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the display {name} cannot be opened (is an X server running there?)";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({Library}) cannot be loaded to open the display {name}";
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
