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
            throw new TimeoutException($"the program did not finish within {timeout.TotalSeconds} s");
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

        return start;
    }
}
