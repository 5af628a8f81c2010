/*
 * Runs the content server as a console program: it parses the arguments, settles the root folder,
 * starts the host, waits until a signal cancels the shared token source, then stops the host. Null
 * options or a missing root return an exit code before anything listens.
 */
using System.Runtime.InteropServices;
using Rollbeat;
using Rollbeat.ContentServer;

var options = ContentServerCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
if (options is null)
{
    return exitCode;
}

var root = options.Root ?? ContentRoot.Find(Environment.CurrentDirectory);
if (root is null || !Directory.Exists(root))
{
    Console.Error.WriteLine(root is null
        ? $"no {ContentRoot.FolderName}/ folder found beside {ContentRoot.SolutionFile} above the current folder; give --root"
        : $"no such folder: {root}");
    return CommandLineUsage.UsageExitCode;
}

using var quit = new CancellationTokenSource();
// Ctrl+C and a polite kill both stop the server cleanly.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);

await using var host = new ContentServerHost(Console.WriteLine);
try
{
    await host.StartAsync(root, options.Urls);
}
catch (IOException e)
{
    Console.Error.WriteLine($"cannot listen: {e.Message}");
    return 1;
}
Console.WriteLine($"serving {host.Root} at {host.BaseUrl} (Ctrl+C stops)");
try
{
    await Task.Delay(Timeout.Infinite, quit.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C or the process being ended: stop below.
}
await host.StopAsync();
return 0;

void Quit(PosixSignalContext signal)
{
    // Cancelling the signal's default action keeps the process alive for StopAsync; without it the
    // signal would end the process at once.
    signal.Cancel = true;
    quit.Cancel();
}
