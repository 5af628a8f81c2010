using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// Checks that the X display named by DISPLAY can be opened before the native window code tries:
/// that code crashes the process on a display that is not there instead of reporting it.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";

    private IntPtr display;

    private X11Display(IntPtr display) => this.display = display;

    /// <summary>
    /// Opens the display to see that it can be; null with <paramref name="problem"/> when it cannot, and
    /// null without one when X is not what is used. The probe's own connection is kept open until it is
    /// disposed, after the window is up: closing it before the window code opens its own one crashes
    /// that code now and then.
    /// </summary>
    public static X11Display? Open(out string? problem)
    {
        problem = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        try
        {
            var opened = XOpenDisplay(IntPtr.Zero);
            if (opened == IntPtr.Zero)
            {
                problem = $"the display {name} cannot be opened (is an X server running there?)";
                return null;
            }

            return new X11Display(opened);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X library ({Library}) cannot be loaded to open the display {name}";
            return null;
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
