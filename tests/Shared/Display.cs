using System.Runtime.InteropServices;

namespace Rollbeat.Tests.Shared;

/// <summary>
/// Whether a display is there for tests that open a window: DISPLAY set and the X server it names
/// answering (a stale DISPLAY, as over SSH, names one that is gone), or a Wayland display elsewhere
/// than Linux's X. Found once per test run.
/// </summary>
internal static class Display
{
    private static readonly Lazy<string?> Problem = new(Probe);

    public static bool Available => Problem.Value == null;

    /// <summary>Why the window tests skip, for their skip message.</summary>
    public static string Unavailable => $"{Problem.Value ?? "the display is there"}: the window tests run under Xvfb (.ci/run)";

    private static string? Probe()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no DISPLAY";
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the display {name} cannot be opened";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no X library to open the display {name} with";
        }
    }

#pragma warning disable SYSLIB1054 // Plain imports: the generated form needs unsafe code in every project that compiles this in.
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054
}
