/*
 * Checks how the program exits by ending it in different ways and then reading what it left
 * behind. The signal and full-disk tests run it as a process of its own, while the bad-folder test
 * calls DesktopProgram.Run inside the test process. Each test works in a temporary folder that its
 * finally block deletes. The program has to be gone before its store is opened with
 * KeyValueStore.Open or its write-ahead log is looked for; only SetUpVersion reads the store
 * beside the live program.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Desktop.Tests;

/// <summary>How the program ends: on a signal, on a data folder it cannot use, on a disk that fills up.</summary>
[Collection(InProcessGame.Name)]
public sealed partial class EndingTests
{
    /// <summary>
    /// The POSIX signal numbers. By Unix convention a program ended by a signal reports 128 plus
    /// the number, so 2 gives the 130 and 15 the 143 expected in Signals.
    /// </summary>
    private const int SigInt = 2;
    private const int SigTerm = 15;

    public static TheoryData<string, int, bool, int> Signals => new()
    {
        // what, signal, in a window, exit code
        { "SIGTERM headless", SigTerm, false, 143 },
        { "Ctrl+C headless", SigInt, false, 130 },
        { "SIGTERM in a window", SigTerm, true, 143 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task AQuitSignalEndsTheRunningProgramCleanlyWithTheStoreClosedAndIntact(string what, int signal, bool window, int expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are a Unix matter");
        Assert.SkipWhen(window && !Display.Available, Display.Unavailable);
        var dir = Directory.CreateTempSubdirectory("rollbeat-signal-");
        try
        {
            // Plays song 1 and then stays on its results: the program runs until it is told to stop.
            string[] args = ["--play", "1", "--autoplay", "--data-dir", dir.FullName, .. window ? Array.Empty<string>() : ["--headless"]];
            using var program = ProgramProcess.Start(args);
            var log = new StringBuilder();
            // Without this option the rest of the test could run inside the handler that calls
            // TrySetResult, and no further error lines would be read meanwhile.
            var served = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            program.ErrorDataReceived += (_, e) =>
            {
                lock (log)
                {
                    log.AppendLine(e.Data);
                }

                // Data is null once the stream has closed; comparing with true turns that into a
                // plain no.
                if (e.Data?.Contains("content server on", StringComparison.Ordinal) == true)
                {
                    served.TrySetResult();
                }
            };
            // Both pipes are drained, though only the error lines are kept: a full pipe would
            // block the program in a write and look like a hang.
            program.BeginErrorReadLine();
            program.BeginOutputReadLine();
            var cancel = TestContext.Current.CancellationToken;
            await served.Task.WaitAsync(TimeSpan.FromSeconds(60), cancel);
            // Into the game: its set-up is saved, then a moment more for the song to be played.
            var store = Path.Combine(dir.FullName, KeyValueStore.DefaultFileName);
            var waited = Stopwatch.StartNew();
            // Three things end this wait, and it does not say which. An early exit is caught by
            // the HasExited assertion below, a set-up that was never saved by the check for 1003
            // on the reopened store.
            while (SetUpVersion(store) != 1003 && !program.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90))
            {
                await Task.Delay(50, cancel);
            }

            await Task.Delay(500, cancel);
            Assert.False(program.HasExited, $"{what}: ended before the signal\n{log}");
            // kill returns 0 when the signal was sent and -1 when it was not.
            Assert.Equal(0, Kill(program.Id, signal));

            // A hang shows as this wait running out; how fast it ends is measured, not asserted.
            var ended = program.WaitForExit(TimeSpan.FromSeconds(20));
            // Killed before the assertion fails, so that a hung program does not outlive the test
            // or keep using the folder about to be deleted.
            if (!ended)
            {
                program.Kill(entireProcessTree: true);
            }

            Assert.True(ended, $"{what}: still running after the signal\n{log}");
            // The wait with a time limit can return before the last error lines have been handled;
            // this one also waits for the end of the streams, so the log in the message below is
            // whole.
            program.WaitForExit();
            Assert.True(program.ExitCode == expected, $"{what}: exit {program.ExitCode}\n{log}");

            // Closed: SQLite removes the write-ahead log when the last connection closes.
            Assert.False(File.Exists(store + "-wal"), $"{what}: the store was not closed");
            var problems = new List<string>();
            using var reopened = KeyValueStore.Open(store, problems.Add);
            Assert.Empty(problems);
            Assert.Null(reopened.SetAsidePath);
            Assert.Equal(1003, reopened.GetInt("KEY_OPENGAME"));
            Assert.Equal(1, reopened.GetInt("KEY_LEVEL1"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The second text is the tail of the first, so it matches whatever the message names before
    /// "is a file".
    /// </summary>
    public static TheoryData<string, string> UnusableDataFolders => new()
    {
        { "a file", "it is a file, not a folder" },
        { "under a file", "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void AnUnusableDataFolderGivenOnTheCommandLineIsOneClearLineAndExit1(string what, string message)
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-bad-data-");
        try
        {
            var file = Path.Combine(dir.FullName, "saves");
            File.WriteAllText(file, "not a folder");
            // A path below a plain file can be neither opened nor created as a folder.
            var given = what == "a file" ? file : Path.Combine(file, "inner");
            var error = new StringWriter();

            var exit = DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", given], TextWriter.Null, error);

            Assert.Equal(1, exit);
            // Dropping empty entries removes the piece after the final newline, so one message
            // counts as exactly one line.
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"--data-dir {given} cannot be used: ", line);
            Assert.Contains(message, line, StringComparison.Ordinal);
            // The refusal must leave the file that stood in the way as it was.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AFullDiskKeepsTheSavedBalanceTellsThePlayerAndSavesOnceThereIsRoom()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "a private tmpfs is a Linux matter");
        Assert.SkipUnless(CanMountPrivately(), "needs a mount namespace of its own (root) for a small tmpfs");
        var dir = Directory.CreateTempSubdirectory("rollbeat-full-disk-");
        try
        {
            // In a mount namespace of its own the tmpfs goes away with the script, whatever happens.
            // Run 1 saves a result; then the disk is filled and run 2 starts on it; once run 2 has told
            // the player, space is freed while it plays on.
            var script = $$"""
                set -e
                mkdir -p "$OUT/mnt"
                mount -t tmpfs -o size=3m tmpfs "$OUT/mnt"
                D="$OUT/mnt/data"
                run() { "$DOTNET" exec "$PROGRAM" --headless --data-dir "$D" "$@"; }
                run --play 1 --autoplay --quit-after-results > "$OUT/run1.log" 2>&1
                cp "$D/{{KeyValueStore.DefaultFileName}}" "$OUT/after-run1.db"
                dd if=/dev/zero of="$OUT/mnt/filler" bs=4096 > /dev/null 2>&1 || true
                run --play 2 --autoplay --quit-after-results > "$OUT/run2.log" 2>&1 &
                P=$!
                n=0
                until grep -q "the player is told" "$OUT/run2.log" || [ $n -ge 1200 ]; do sleep 0.05; n=$((n+1)); done
                rm "$OUT/mnt/filler"
                wait $P || echo "exit $?" >> "$OUT/run2.log"
                ls "$D" > "$OUT/files.txt"
                cp "$D/{{KeyValueStore.DefaultFileName}}" "$OUT/final.db"
                """;
            // With set -e a failing run 1 fails the whole script, while dd is expected to fail
            // when the disk is full and is excused. Run 2 goes to the background so that the
            // filler can be removed under it, after at most 1200 polls of 0.05 s, about a minute.
            // The stores are copied to $OUT because the tmpfs cannot be read from outside its
            // namespace.
            var (exit, output) = Shell(["unshare", "--mount", "--propagation", "private", "sh", "-c", script], dir.FullName);
            Assert.True(exit == 0, output + Logs(dir.FullName));

            var balance = Read(Path.Combine(dir.FullName, "after-run1.db"), "KEY_DIAMOND");
            // At least 1, so that there is a balance to lose when the disk fills.
            Assert.InRange(balance, 1, 34);
            var run2 = File.ReadAllText(Path.Combine(dir.FullName, "run2.log"));
            Assert.Contains("store cannot be written", run2, StringComparison.Ordinal);
            Assert.Contains("progress cannot be saved: the player is told", run2, StringComparison.Ordinal);
            // The script appends "exit" and the code to this log when run 2 ends with anything but
            // 0; the script's own exit code does not show that.
            Assert.DoesNotContain("exit ", run2, StringComparison.Ordinal);

            // Nothing was set aside; the balance saved before the disk filled is there, with run 2's
            // result and payout saved on top of it once there was room.
            Assert.DoesNotContain("corrupt", File.ReadAllText(Path.Combine(dir.FullName, "files.txt")), StringComparison.Ordinal);
            var final = Path.Combine(dir.FullName, "final.db");
            // Zero is allowed, a negative difference is not: it would mean that run 2 had lost
            // what run 1 saved.
            Assert.InRange(Read(final, "KEY_DIAMOND") - balance, 0, 34);
            Assert.True(Read(final, "KEY_LEVEL_SCORE1") > 0);
            Assert.True(Read(final, "KEY_LEVEL_SCORE2") > 0, Logs(dir.FullName));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // Read beside the running program, as a second reader of its write-ahead-logged file.
    private static long SetUpVersion(string store)
    {
        if (!File.Exists(store))
        {
            return 0;
        }

        try
        {
            // Read-only, so polling never creates the store. Pooling is off so that Dispose really
            // closes the file: a pooled connection would stay open here, the program's would not
            // be the last to close, and the write-ahead log the test expects to be gone could
            // remain.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = 'KEY_OPENGAME';";
            // SQLite integers arrive as long; a missing row gives null and so 0, which the caller
            // takes as not yet.
            return cmd.ExecuteScalar() is long version ? version : 0;
        }
        catch (SqliteException)
        {
            // The file may exist before its table does, or be locked for a moment; 0 makes the
            // caller try again.
            return 0;
        }
    }

    private static int Read(string store, string key)
    {
        var problems = new List<string>();
        using var s = KeyValueStore.Open(store, problems.Add);
        Assert.Empty(problems);
        return s.GetInt(key);
    }

    /// <summary>
    /// Sorted by name, so run 1 comes before run 2; with no logs written the result is empty.
    /// </summary>
    private static string Logs(string dir) =>
        string.Concat(Directory.GetFiles(dir, "run*.log").Order().Select(f => $"\n--- {Path.GetFileName(f)}\n{File.ReadAllText(f)}"));

    /// <summary>
    /// Tries the namespace on a command that does nothing. A refusal gives a nonzero exit and a
    /// missing unshare gives Shell's -1, so either one skips the test.
    /// </summary>
    private static bool CanMountPrivately() => Shell(["unshare", "--mount", "true"], Path.GetTempPath()).Exit == 0;

    /// <summary>
    /// Arguments are passed one by one, without quoting, so a script of many lines reaches sh -c as
    /// a single argument. The three variables set below are the ones the script reads.
    /// </summary>
    private static (int Exit, string Output) Shell(string[] command, string outFolder)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["OUT"] = outFolder;
        start.Environment["DOTNET"] = DotnetHost.Path;
        start.Environment["PROGRAM"] = Path.Combine(AppContext.BaseDirectory, "Rollbeat.dll");
        try
        {
            using var process = Process.Start(start)!;
            // Both reads start before the wait, or a command that fills one pipe would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Thrown when the command cannot be started, for example because it is not installed.
            return (-1, e.Message);
        }
    }

    /// <summary>
    /// The library is looked up at the first call, so the class still loads on Windows, where the
    /// test skips before it gets here.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
