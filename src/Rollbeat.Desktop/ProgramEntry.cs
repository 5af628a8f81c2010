using System.Runtime.InteropServices;

namespace Rollbeat.Desktop;

/// <summary>
/// The program's entry: the game as <see cref="DesktopProgram.Run"/> plays it, with a log file of
/// its lines in the state folder and a crash report when an error nobody caught ends it.
/// </summary>
public static class ProgramEntry
{
    private static ProgramLog? log;
    private static string[] arguments = [];
    private static int crashed;

    public static int Start(string[] args)
    {
        arguments = args;
        AttachParentConsole();
        // Errors on other threads end the process; the report is written before it goes.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Crashed(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()));
        try
        {
            return DesktopProgram.Run(args, Console.Out, Console.Error, OpenLog);
        }
        catch (Exception e)
        {
            // On the main thread the error is caught here, after the finally blocks closed the saved
            // progress and stopped the server, so the report is all that is left to do.
            Crashed(e);
            return CrashReport.ExitCode;
        }
        finally
        {
            log?.Dispose();
        }
    }

    /// <summary>Once the command line is read: this start's log file, and the error output written to it as well.</summary>
    private static TextWriter OpenLog(DesktopOptions options, TextWriter error)
    {
        if (StateFolder.Default() is not { } folder)
        {
            error.WriteLine("[Warning] no log file: the system names no home folder");
            return error;
        }

        log = ProgramLog.Open(folder, DateTimeOffset.Now, Environment.ProcessId, out var problem);
        if (log == null)
        {
            error.WriteLine($"[Warning] no log file in {folder}: {problem}");
            return error;
        }

        var both = log.Tee(error);
        both.WriteLine($"[Info] Rollbeat {Rollbeat.Game.Core.GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}); log file {log.FilePath}");
        return both;
    }

    private static void Crashed(Exception error)
    {
        if (Interlocked.Exchange(ref crashed, 1) != 0)
        {
            return;
        }

        var folder = log?.Folder ?? StateFolder.Default();
        var report = folder == null ? null : CrashReport.Write(folder, error, arguments, log?.Tail(200), DateTimeOffset.Now, Environment.ProcessId);
        var message = CrashReport.Message(report);
        try
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // No error output to write to (a closed pipe): the report and the dialog remain.
        }

        if (!arguments.Contains("--headless", StringComparer.Ordinal))
        {
            CrashReport.ShowDialog(CrashReport.DialogMessage(report));
        }
    }

    /// <summary>
    /// The Windows build is a windowed program, which starts without a console: started from one, it
    /// borrows it, so that --help, --version and the log lines are seen there.
    /// </summary>
    private static void AttachParentConsole()
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                _ = AttachConsole(-1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not a desktop Windows: nothing to attach to.
            }
        }
    }

#pragma warning disable SYSLIB1054 // A plain import: the generated form would need unsafe code for one call made once.
    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);
#pragma warning restore SYSLIB1054
}
