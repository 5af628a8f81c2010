using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Rollbeat.Desktop;

/// <summary>
/// What an error nobody caught leaves behind: a report in the state folder (the version, the system,
/// the command line, the error with its stack, the log's last lines) and a message that says where
/// it is, on the error output and, for a player at the window, in a dialog box.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const string Extension = ".txt";

    /// <summary>Reports kept, like the log files.</summary>
    public const int Kept = ProgramLog.Kept;

    /// <summary>The exit code after a crash (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    /// <summary>Writes the report into <paramref name="folder"/>; its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception error, IReadOnlyList<string> args, string? logTail, DateTimeOffset now, int processId)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Join(folder, ProgramLog.Name(Prefix, now, processId, Extension));
            File.WriteAllText(path, Text(error, args, logTail, now), new UTF8Encoding(false));
            ProgramLog.Prune(folder, Prefix, Extension, Kept);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    internal static string Text(Exception error, IReadOnlyList<string> args, string? logTail, DateTimeOffset now)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Rollbeat {Rollbeat.Game.Core.GameVersion.Text} stopped on an error it did not expect, at {now:yyyy-MM-dd HH:mm:ss zzz}.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}\n");
        text.Append(CultureInfo.InvariantCulture, $"command line: {string.Join(' ', args.Select(Quoted))}\n\n");
        text.Append(error.ToString().ReplaceLineEndings("\n")).Append('\n');
        if (logTail != null)
        {
            text.Append("\nthe log's last lines:\n").Append(logTail).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The one line that tells the player what happened and where the report is.</summary>
    public static string Message(string? reportPath) => reportPath == null
        ? "Rollbeat stopped on an error it did not expect, and the report could not be written."
        : $"Rollbeat stopped on an error it did not expect. A report is in {reportPath}; please send it with a note of what you were doing.";

    /// <summary>The same for a dialog box, a line each, so that the report's path is never cut off.</summary>
    public static string DialogMessage(string? reportPath) => reportPath == null
        ? "Rollbeat stopped on an error it did not expect,\nand the report could not be written."
        : $"Rollbeat stopped on an error it did not expect.\n\nA report is in\n{reportPath}\n\nPlease send it with a note of what you were doing.";

    /// <summary>
    /// Shows <paramref name="message"/> in a dialog box the way the system does: a message box on
    /// Windows, an alert through osascript on macOS, zenity, kdialog or xmessage on Linux when one is
    /// installed. Never waits for it (but on Windows, where the box is the player's only sign) and never fails.
    /// </summary>
    public static void ShowDialog(string message)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, message, "Rollbeat", 0x10);
                return;
            }

            // The message goes as an argument, never through a shell or into a script's text.
            var (program, arguments) = OperatingSystem.IsMacOS()
                ? ("osascript", new[] { "-e", "on run argv", "-e", "display alert \"Rollbeat\" message (item 1 of argv) as critical", "-e", "end run", message })
                : DialogOnPath(message);
            if (program == null)
            {
                return;
            }

            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in arguments)
            {
                start.ArgumentList.Add(a);
            }

            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No dialog: the error output and the report say it all the same.
        }
    }

    private static (string? Program, string[] Arguments) DialogOnPath(string message)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return (null, []);
        }

        (string Name, string[] Arguments)[] dialogs =
        [
            ("zenity", ["--error", "--title=Rollbeat", "--no-markup", "--text", message]),
            ("kdialog", ["--title", "Rollbeat", "--error", message]),
            ("xmessage", ["-center", message]),
        ];
        foreach (var (name, arguments) in dialogs)
        {
            if (OnPath(name) is { } found)
            {
                return (found, arguments);
            }
        }

        return (null, []);
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(Path.IsPathRooted)
            .Select(dir => Path.Join(dir, name))
            .FirstOrDefault(File.Exists);

    private static string Quoted(string arg) => arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? arg : "'" + arg.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

#pragma warning disable SYSLIB1054 // A plain import: the generated form would need unsafe code for one call made once.
    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr window, string text, string caption, uint type);
#pragma warning restore SYSLIB1054
}
