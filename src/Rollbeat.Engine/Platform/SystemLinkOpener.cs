using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// Opens a link with the desktop's own opener, started directly (no shell) with the address as its one
/// argument, so nothing in the address is ever read as a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Action<string> log;

    public SystemLinkOpener(Action<string>? log = null)
    {
        this.log = log ?? (_ => { });
    }

    /// <summary>The opener program for this system.</summary>
    public static string OpenerProgram =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
        : "xdg-open";

    public bool Open(string url)
    {
        var start = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"could not open a link: {ex.Message}");
            return false;
        }
    }
}
