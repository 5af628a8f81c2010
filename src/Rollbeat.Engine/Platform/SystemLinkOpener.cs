using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// Opens a link with the desktop's own opener, started directly (no shell) with the address as its one
/// argument, so nothing in the address is ever read as a command. The opener's exit tells whether a
/// browser took the link: xdg-open exits non-zero when nothing on the desktop can open it.
/// </summary>
public sealed class SystemLinkOpener : IWatchedLinkOpener
{
    /// <summary>An opener still running after this long has handed the link on (a browser it waits for).</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(10);

    private readonly Action<string> log;
    private readonly string program;

    /// <param name="log">Where a failure is told.</param>
    /// <param name="program">The opener to start; the system's own unless given.</param>
    public SystemLinkOpener(Action<string>? log = null, string? program = null)
    {
        this.log = log ?? (_ => { });
        this.program = program ?? OpenerProgram;
    }

    /// <summary>The opener program for this system.</summary>
    public static string OpenerProgram =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
        : "xdg-open";

    public bool Open(string url) => Start(url).State != LinkState.Failed;

    public LinkOpening Start(string url)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"could not open a link: {ex.Message}");
            return LinkOpening.Failed(url);
        }

        if (process == null)
        {
            return LinkOpening.Failed(url);
        }

        var opening = new LinkOpening(url);
        _ = Watch(process, opening);
        return opening;
    }

    private async Task Watch(Process process, LinkOpening opening)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(AnswerTime);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                var code = process.ExitCode;
                if (code != 0)
                {
                    log($"the link opener {program} exited with {code}: no program took the link");
                }

                opening.Settle(code == 0);
            }
            catch (OperationCanceledException)
            {
                opening.Settle(true);
            }
            catch (InvalidOperationException)
            {
                opening.Settle(false);
            }
        }
    }
}
