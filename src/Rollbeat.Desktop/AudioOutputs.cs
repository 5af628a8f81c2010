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
        engine.SetService(withDevice ? new AudioOutputInfo(AudioOutputInfo.DefaultName, probe: Probe) : new AudioOutputInfo("silent", "no sound device"));

    /// <summary>The output in use, or null when the system does not say.</summary>
    internal static (string Name, string? Label)? Probe()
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

        return Run("list", "sinks") is { } sinks ? Describe(sinks, sink) : (sink, null);
    }

    /// <summary>
    /// The output of <paramref name="sink"/> in a listing of sinks: its name with the port it plays
    /// through (what settings are kept under), and the same as the listing describes them to people.
    /// </summary>
    internal static (string Name, string Label) Describe(string listing, string sink)
    {
        var inSink = false;
        string? description = null;
        string? port = null;
        var ports = new Dictionary<string, string>(StringComparer.Ordinal);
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
            else if (!inSink)
            {
                continue;
            }
            else if (line.StartsWith("Description:", StringComparison.Ordinal))
            {
                description = NonEmpty(line["Description:".Length..]);
            }
            else if (line.StartsWith("Active Port:", StringComparison.Ordinal))
            {
                port = NonEmpty(line["Active Port:".Length..]);
            }
            else if (line.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 && raw.StartsWith("\t\t", StringComparison.Ordinal))
            {
                // A port line, "analog-output-headphones: Headphones (type: ..., priority: ...)".
                var shown = line[(colon + 2)..];
                var details = shown.IndexOf(" (", StringComparison.Ordinal);
                ports[line[..colon]] = (details > 0 ? shown[..details] : shown).Trim();
            }
        }

        var label = description ?? sink;
        if (port == null)
        {
            return (sink, label);
        }

        return (sink + " / " + port, label + " / " + (ports.TryGetValue(port, out var named) && named.Length > 0 ? named : port));
    }

    private static string? NonEmpty(string text) => text.Trim() is { Length: > 0 } t ? t : null;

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
