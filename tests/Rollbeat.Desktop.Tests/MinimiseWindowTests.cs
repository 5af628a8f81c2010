/*
 * Starts an X server, a window manager and the game as processes of their own, then works the
 * window with xdotool and watches the game's error output for the pause. The order matters: the
 * server's socket must be there before a client can connect, the window must be found before it
 * can be sent keys, and the run must be rolling before it is minimised. The log is filled by the
 * reader's thread while the test reads it through Said, so both take its lock. Stop ends the
 * processes in the reverse of the order they were started.
 */
using System.Diagnostics;
using System.Text;

namespace Rollbeat.Desktop.Tests;

/// <summary>
/// Minimising the window for real, on a private X server with a window manager (the iconify goes
/// through one): a rolling run pauses, and the program goes on running under it.
/// </summary>
public sealed class MinimiseWindowTests
{
    // One tile far down the track (within the song, or the run is refused): the run rolls on a long
    // time with nobody steering.
    private const string OpenTrack = "{\"ListNote\":[{\"position\":[0.0,45000.0,0.0],\"typeball\":1.0,\"color\":0.0,\"xposcheck\":0.0,\"indexoff\":0.0,\"ismove\":0.0}]}";

    [Fact]
    public void MinimisingTheWindowPausesARollingRun()
    {
        foreach (var tool in new[] { "Xvfb", "openbox", "xdotool" })
        {
            if (!OnPath(tool))
            {
                Assert.Skip($"{tool} is not installed: the test minimises a window on a private X server with a window manager");
            }
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-minimise-");
        var chart = Path.Combine(dir.FullName, "open.json");
        File.WriteAllText(chart, OpenTrack);
        var display = FreeDisplay();
        // With TCP off, the server is reached through its Unix socket, the file waited for below.
        // It gets no DISPLAY of its own, since it provides the display.
        using var server = Start("Xvfb", [display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], null);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        // Declared outside the try so that the finally can stop whichever had started; one that
        // never did stays null.
        Process? wm = null;
        Process? game = null;
        var log = new StringBuilder();
        try
        {
            // The display without its colon: ":234" gives the socket X234.
            WaitFor(() => File.Exists(Socket(display[1..])), TimeSpan.FromSeconds(20), "the private X server");
            wm = Start("openbox", [], env);
            game = ProgramProcess.Start(["--play", "1", "--chart", chart, "--window", "540x960", "--data-dir", dir.FullName], env);
            game.ErrorDataReceived += (_, e) =>
            {
                lock (log)
                {
                    log.AppendLine(e.Data);
                }
            };
            game.BeginErrorReadLine();
            // Read only to keep the pipe from filling and blocking the game; the text is dropped.
            game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            string window = string.Empty;
            // The assignment inside the condition keeps the answer that ended the wait. The output
            // is empty until the game has a visible window.
            WaitFor(() => (window = Xdo(env, $"search --onlyvisible --pid {game.Id}").Trim()).Length > 0, TimeSpan.FromSeconds(60), "the game's window");
            // xdotool prints one id to a line, and the calls below need a single one.
            window = window.Split('\n')[0];

            // Space until the run has surely started (each press before the ball is ready does nothing).
            var pressing = Stopwatch.StartNew();
            while (pressing.Elapsed < TimeSpan.FromSeconds(15))
            {
                Xdo(env, $"key --window {window} space");
                Xdo(env, $"windowactivate {window}");
                Thread.Sleep(500);
            }

            // A pause logged already would satisfy the wait below at once, without the minimising
            // having done anything.
            Assert.DoesNotContain("run paused", Said(log), StringComparison.Ordinal);
            Xdo(env, $"windowminimize {window}");
            WaitFor(() => Said(log).Contains("run paused", StringComparison.Ordinal), TimeSpan.FromSeconds(15), "the run's pause");
            Assert.False(game.HasExited, Said(log));
        }
        finally
        {
            Stop(game);
            Stop(wm);
            Stop(server);
            dir.Delete(true);
        }
    }

    private static string Said(StringBuilder log)
    {
        lock (log)
        {
            return log.ToString();
        }
    }

    private static bool OnPath(string tool) =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, tool))) == true;

    // Where an X server on this machine puts its socket and lock: the system's temporary folder.
    private static string Socket(string number) => Path.Combine(Path.GetTempPath(), ".X11-unix", "X" + number);

    private static string FreeDisplay()
    {
        // The first number tried depends on the process id, so test processes running side by side
        // rarely start at the same one: id 1234 gives 200 + 34, display :234. A number counts as
        // taken if either its socket or its lock file exists, and then the next is tried.
        for (var n = 200 + (Environment.ProcessId % 300); ; n++)
        {
            if (!File.Exists(Socket(n.ToString(System.Globalization.CultureInfo.InvariantCulture))) && !File.Exists(Path.Combine(Path.GetTempPath(), $".X{n}-lock")))
            {
                return ":" + n;
            }
        }
    }

    private static Process Start(string program, string[] args, Dictionary<string, string?>? env)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? [])
        {
            start.Environment[k] = v;
        }

        var p = Process.Start(start)!;
        // Both outputs are read and dropped, so that a talkative server or window manager cannot
        // block on a full pipe.
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        return p;
    }

    private static string Xdo(Dictionary<string, string?> env, string arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Split at spaces with no quoting, so no single argument may contain one; window and
        // process ids do not.
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = env["DISPLAY"];
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            // A stuck xdotool gives the same empty text as a search that found nothing, so WaitFor
            // simply asks again.
            return string.Empty;
        }

        return output.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The limit is checked only between tries, so a slow condition can overrun it: one call of Xdo
    /// may take 10 s by itself.
    /// </summary>
    private static void WaitFor(Func<bool> condition, TimeSpan within, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > within)
            {
                throw new TimeoutException($"{what} did not come within {within.TotalSeconds} s");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Accepts a process that never started or has already ended. It waits after the kill so that
    /// the game no longer uses the temporary folder when that is deleted.
    /// </summary>
    private static void Stop(Process? p)
    {
        if (p is { HasExited: false })
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }

        p?.Dispose();
    }
}
