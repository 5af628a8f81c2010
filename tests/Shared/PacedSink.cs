/*
 * Runs a private PulseAudio daemon for timing tests and points this process's native audio clients
 * at it. TryStart launches the daemon in a temporary folder, waits for its socket and only then
 * sets PULSE_SERVER, so call it before opening an audio client. HasPlayingClient asks the daemon
 * through pactl whether a stream is connected. Dispose undoes the setup: the variable, the
 * process, then the folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rollbeat.Tests.Shared;

/// <summary>
/// A private sound server with a null sink that consumes samples at its rate in real time, so
/// played time can be judged against the wall clock. Clients in this process find it through
/// PULSE_SERVER, set in the native environment (the managed one is not what native code reads).
/// </summary>
internal sealed partial class PacedSink : IDisposable
{
    private readonly Process daemon;
    private readonly DirectoryInfo dir;

    private PacedSink(Process daemon, DirectoryInfo dir)
    {
        this.daemon = daemon;
        this.dir = dir;
    }

    public string Server => $"unix:{Path.Combine(dir.FullName, "native")}";

    /// <summary>
    /// Returns null with a reason when the tools are missing or the daemon fails to come up, so a
    /// caller can skip; on success the reason is empty.
    /// </summary>
    public static PacedSink? TryStart(out string reason)
    {
        var pulse = FindOnPath("pulseaudio");
        if (pulse == null || FindOnPath("pactl") == null)
        {
            reason = "pulseaudio and pactl are not installed: no paced audio device to judge timing on";
            return null;
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-pulse-");
        var socket = Path.Combine(dir.FullName, "native");
        var start = new ProcessStartInfo(pulse) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // "-n" skips the default start-up script, so just the two modules named here load; the
        // idle time of -1 keeps the daemon alive while no client is connected.
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "-L", "module-null-sink rate=44100", "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = dir.FullName;
        start.Environment["XDG_RUNTIME_DIR"] = dir.FullName;
        var daemon = Process.Start(start)!;
        // Both redirected pipes are drained, or the daemon could block once one fills up.
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        // The socket file is the sign of readiness. The wait also ends when the daemon exits or
        // after 5 seconds, so the file is checked again below.
        while (!File.Exists(socket) && !daemon.HasExited && wait.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(20);
        }

        var sink = new PacedSink(daemon, dir);
        if (!File.Exists(socket))
        {
            sink.Dispose();
            reason = "the private sound server did not start";
            return null;
        }

        _ = setenv("PULSE_SERVER", sink.Server, 1);
        reason = string.Empty;
        return sink;
    }

    /// <summary>True when some client of this process plays into the sink.</summary>
    public bool HasPlayingClient()
    {
        var start = new ProcessStartInfo(FindOnPath("pactl")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-s", Server, "list", "short", "sink-inputs" })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        // pactl prints one line per stream, so empty output means none is playing.
        return text.Trim().Length > 0;
    }

    public void Dispose()
    {
        // Also runs after a failed start, when the variable was not set by this class; unsetting a
        // missing name is harmless.
        _ = unsetenv("PULSE_SERVER");
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }

        daemon.Dispose();
        // The daemon is stopped first because its socket lives in this folder. An IOException
        // leaves the folder behind rather than failing the test.
        try
        {
            dir.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(folder, name);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
