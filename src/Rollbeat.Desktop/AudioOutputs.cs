using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;

namespace Rollbeat.Desktop;

/// <summary>
/// Names the audio output, so the audio offset is kept per output: on Linux the sound server's
/// default sink and the port it plays through (speakers and headphones are ports of one card).
/// Asked on a worker; where nothing answers, the output is "default".
/// </summary>
internal static class AudioOutputs
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    public static void Install(GameEngine engine, bool withDevice) =>
        engine.SetService(withDevice ? new AudioOutputInfo(AudioOutputInfo.DefaultName, Probe) : new AudioOutputInfo("silent"));

    /// <summary>The output in use, or null when the system does not say.</summary>
    internal static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var info = Run("info");
        var sink = info == null ? null : ValueAfter(info, "Default Sink:");
        if (sink == null)
        {
            return null;
        }

        var port = Run("list", "sinks") is { } sinks ? ActivePort(sinks, sink) : null;
        return port == null ? sink : sink + " / " + port;
    }

    /// <summary>The port named in the block of <paramref name="sink"/> in a listing of sinks.</summary>
    internal static string? ActivePort(string listing, string sink)
    {
        var inSink = false;
        foreach (var raw in listing.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Sink #", StringComparison.Ordinal))
            {
                inSink = false;
            }
            else if (line.StartsWith("Name:", StringComparison.Ordinal))
            {
                inSink = string.Equals(line["Name:".Length..].Trim(), sink, StringComparison.Ordinal);
            }
            else if (inSink && line.StartsWith("Active Port:", StringComparison.Ordinal))
            {
                var port = line["Active Port:".Length..].Trim();
                return port.Length > 0 ? port : null;
            }
        }

        return null;
    }

    internal static string? ValueAfter(string text, string label)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(label, StringComparison.Ordinal))
            {
                var value = line[label.Length..].Trim();
                return value.Length > 0 ? value : null;
            }
        }

        return null;
    }

    // A fixed program and fixed arguments, no shell; its output is read as plain text.
    private static string? Run(params string[] args)
    {
        var start = new ProcessStartInfo("pactl")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["LC_ALL"] = "C";
        using var process = Process.Start(start);
        if (process == null)
        {
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(true);
            return null;
        }

        return process.ExitCode == 0 && output.Wait(Patience) ? output.Result : null;
    }
}
