using System.Runtime.InteropServices;

namespace Rollbeat.Desktop;

/// <summary>
/// Turns Ctrl+C (SIGINT) and a polite kill (SIGTERM) into a request to quit: the frame loop ends
/// after the current frame and the program closes the store, the audio device and the content
/// server, then exits with 128 + the signal's number (130, 143). Should the close hang, the process
/// is ended anyway shortly before two seconds are up; the store is safe at any moment.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long the orderly close may take before the process is ended regardless.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.7);

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Action<string> log;
    private int signal;
    private Timer? watchdog;

    public QuitSignals(Action<string> log)
    {
        this.log = log;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            return;
        }

        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Received(c, 2)));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Received(c, 15)));
    }

    /// <summary>True once a quit signal has come.</summary>
    public bool QuitRequested => Volatile.Read(ref signal) != 0;

    /// <summary>The exit code the signal asks for (130 for SIGINT, 143 for SIGTERM), or null when none came.</summary>
    public int? ExitCode => Volatile.Read(ref signal) is var s and not 0 ? 128 + s : null;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
        watchdog?.Dispose();
    }

    private void Received(PosixSignalContext context, int number)
    {
        // The program ends itself, in order, from the frame loop.
        context.Cancel = true;
        if (Interlocked.CompareExchange(ref signal, number, 0) != 0)
        {
            return;
        }

        log($"{context.Signal} received: quitting");
        watchdog = new Timer(_ => Environment.Exit(128 + number), null, Grace, Timeout.InfiniteTimeSpan);
    }
}
