using System.Diagnostics;

namespace Rollbeat.Tests.Shared;

/// <summary>Starts the desktop program as its own process (the window and audio device are per process).</summary>
internal static class ProgramProcess
{
    /// <summary>Starts the program with its output and error redirected; the caller reads them and waits.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Process.Start(StartInfo(args, environment))!;

    public static (int Exit, string Output) Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, environment);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            var said = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
            var tail = string.Join('\n', said.Split('\n').TakeLast(40));
            throw new TimeoutException($"the program did not finish within {timeout.TotalSeconds} s; the last it printed:\n{tail}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult() + $"\n(exit {process.ExitCode})");
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = DotnetHost.Exec("Rollbeat.dll", args);
        start.RedirectStandardError = true;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[k] = v;
        }

        return InterruptIgnored() ? WithDefaultInterrupt(start) : start;
    }

    /// <summary>
    /// A test host started in the background by a shell has Ctrl+C ignored, and a child inherits an
    /// ignored signal (the runtime keeps it so, as a background program should): the child is then
    /// started through coreutils' env with the signal at its default, as from a terminal.
    /// </summary>
    private static bool InterruptIgnored()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static ProcessStartInfo WithDefaultInterrupt(ProcessStartInfo start)
    {
        var wrapped = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = start.RedirectStandardOutput,
            RedirectStandardError = start.RedirectStandardError,
        };
        wrapped.ArgumentList.Add("--default-signal=INT");
        wrapped.ArgumentList.Add(start.FileName);
        foreach (var a in start.ArgumentList)
        {
            wrapped.ArgumentList.Add(a);
        }

        foreach (var (k, v) in start.Environment)
        {
            wrapped.Environment[k] = v;
        }

        return wrapped;
    }
}
