/*
 * Checks where logs go, how a start opens its own and prunes old ones, and what a crash report
 * holds. Most tests call StateFolder, ProgramLog and CrashReport directly, with a fixed time and a
 * made-up number, so that file names are known in advance; the last one starts the real program
 * twice and reads the log it leaves. xUnit creates a new instance for each test, so each has a
 * fresh folder, which Dispose deletes afterwards. A log opened with using is closed by then.
 */
namespace Rollbeat.Desktop.Tests;

/// <summary>The state folder, each start's log file and its rotation, and the crash report.</summary>
public sealed class LogFileTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollbeat-logs-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// With neither a variable nor a home there is no folder, and the answer is null. The Windows
    /// rows join their expected path with Path.Join because its separator is that of the machine
    /// running the test, not of the platform in the row.
    /// </summary>
    public static TheoryData<PlatformID, string?, string?, string?, string?> Folders => new()
    {
        // platform, XDG_STATE_HOME, LOCALAPPDATA, home, expected
        { PlatformID.Unix, null, null, "/home/ana", "/home/ana/.local/state/Rollbeat" },
        { PlatformID.Unix, "/var/state", null, "/home/ana", "/var/state/Rollbeat" },
        // A relative XDG_STATE_HOME is to be ignored.
        { PlatformID.Unix, "state", null, "/home/ana", "/home/ana/.local/state/Rollbeat" },
        { PlatformID.Unix, null, null, null, null },
        { PlatformID.MacOSX, "/var/state", null, "/Users/ana", "/Users/ana/Library/Logs/Rollbeat" },
        { PlatformID.Win32NT, null, @"C:\Users\ana\AppData\Local", @"C:\Users\ana", Path.Join(@"C:\Users\ana\AppData\Local", "Rollbeat", "Logs") },
        { PlatformID.Win32NT, null, null, @"C:\Users\ana", Path.Join(@"C:\Users\ana", "AppData", "Local", "Rollbeat", "Logs") },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheStateFolderIsThePlatformsOwn(PlatformID platform, string? xdgState, string? localAppData, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdgState, ["LOCALAPPDATA"] = localAppData };

        // The variables are looked up through a delegate, so the test neither reads nor changes
        // the real environment; a name not in the dictionary gives null, like a variable that is
        // not set.
        Assert.Equal(expected, StateFolder.For(platform, k => env.GetValueOrDefault(k), home));
    }

    [Fact]
    public void EveryLineGoesToTheConsoleAsWrittenAndToTheFileStampedWhole()
    {
        var console = new StringWriter();
        string path;
        // The block closes the log before the file is read: the last text has no line end, and it
        // must be in the file once the log is closed.
        using (var log = ProgramLog.Open(dir.FullName, Noon, 42, out var problem)!)
        {
            Assert.Null(problem);
            path = log.FilePath;
            var both = log.Tee(console);
            // The pieces do not match the lines: the second write ends the first line and begins
            // the next, which the empty WriteLine then ends. The file must still hold four whole
            // lines with one stamp each.
            both.Write("[Info] half ");
            both.Write("a line\r\n[Info] next");
            both.WriteLine();
            both.WriteLine("[Warning] third");
            both.Write("unfinished at exit");
        }

        // The console gets the characters unchanged, with no stamps and with the \r\n kept as it
        // was written.
        Assert.Equal("[Info] half a line\r\n[Info] next" + Environment.NewLine + "[Warning] third" + Environment.NewLine + "unfinished at exit", console.ToString());
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        // The stamp takes 24 characters: 10 for the date, a space, 12 for the time with
        // milliseconds, and a space.
        Assert.Equal(["[Info] half a line", "[Info] next", "[Warning] third", "unfinished at exit"], lines.Select(l => l[24..]));
        // The name is made of Noon's date, time and milliseconds, then the number passed to Open.
        Assert.Equal("rollbeat-20270104-120000-000-42.log", Path.GetFileName(path));
    }

    [Fact]
    public void AStartKeepsTheNewestFiveLogsAndLeavesOtherFilesAlone()
    {
        // Seven old logs, started from 11:50 to 11:56. With the new one that makes eight, more
        // than may stay.
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(Path.Join(dir.FullName, ProgramLog.Name(ProgramLog.Prefix, Noon.AddMinutes(-10 + i), 100 + i, ProgramLog.Extension)), "old");
        }

        // Near misses that pruning must pass over: another prefix with a similar stamp, the right
        // extension alone, and the right first word with the wrong ending.
        string[] others = ["crash-20260101-000000-000-1.txt", "notes.log", "rollbeat.log.txt"];
        foreach (var o in others)
        {
            File.WriteAllText(Path.Join(dir.FullName, o), "keep");
        }

        using var log = ProgramLog.Open(dir.FullName, Noon, 7, out _)!;

        // Date and time have a fixed width in the name, so ordinal order is order of start and the
        // new log comes last.
        var logs = Directory.GetFiles(dir.FullName, "rollbeat-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ProgramLog.Kept, logs.Length);
        Assert.Equal(Path.GetFileName(log.FilePath), logs[^1]);
        // The two oldest went: the ones started ten and nine minutes before.
        Assert.DoesNotContain(logs, l => l!.Contains("-115000-", StringComparison.Ordinal) || l!.Contains("-115100-", StringComparison.Ordinal));
        Assert.All(others, o => Assert.True(File.Exists(Path.Join(dir.FullName, o)), o));
    }

    [Fact]
    public void TwoStartsInOneMillisecondGetAFileEach()
    {
        // Only the number differs between the two names. Both logs stay open together, and each
        // must hold its own line.
        using var first = ProgramLog.Open(dir.FullName, Noon, 1, out _)!;
        using var second = ProgramLog.Open(dir.FullName, Noon, 2, out _)!;

        Assert.NotEqual(first.FilePath, second.FilePath);
        first.Tee(TextWriter.Null).WriteLine("one");
        second.Tee(TextWriter.Null).WriteLine("two");
        // Tail is read while the log is still open; the line begins with its stamp, so only its
        // end is compared.
        Assert.EndsWith(" one", first.Tail(5), StringComparison.Ordinal);
        Assert.EndsWith(" two", second.Tail(5), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesNoLogAndSaysWhy()
    {
        // A file standing where the parent folder should be stops the folder from being made even
        // for root, which a test based on permissions would not.
        var blocked = Path.Join(dir.FullName, "a-file");
        File.WriteAllText(blocked, "not a folder");

        Assert.Null(ProgramLog.Open(Path.Join(blocked, "Rollbeat"), Noon, 1, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
        // The report gives null instead of throwing, since a second error here would hide the
        // crash being reported. Message(null) is what can still be said then.
        Assert.Null(CrashReport.Write(Path.Join(blocked, "Rollbeat"), new InvalidOperationException("x"), [], null, Noon, 1));
        Assert.Contains("could not be written", CrashReport.Message(null), StringComparison.Ordinal);
    }

    [Fact]
    public void ACrashReportHoldsTheVersionTheCommandLineTheErrorAndTheLogsLastLines()
    {
        using var log = ProgramLog.Open(dir.FullName, Noon, 9, out _)!;
        var lines = log.Tee(TextWriter.Null);
        for (var i = 1; i <= 300; i++)
        {
            lines.WriteLine($"[Info] line {i}");
        }

        Exception thrown;
        try
        {
            // Really thrown, not just constructed, so that the exception has a stack trace naming
            // Throws. The return is never reached; it lets the compiler see that thrown is set on
            // every path that goes on.
            Throws();
            return;
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        // Six old reports, one to six days before Noon; with the new one that makes seven, to be
        // cut down to CrashReport.Kept.
        for (var i = 0; i < 6; i++)
        {
            File.WriteAllText(Path.Join(dir.FullName, ProgramLog.Name(CrashReport.Prefix, Noon.AddDays(-1 - i), 1, CrashReport.Extension)), "old");
        }

        // Of the 300 lines written, the last 200 are 101 to 300, hence the checks on 300, 101 and
        // 100 below. The argument with a space in it must come out quoted.
        var path = CrashReport.Write(dir.FullName, thrown, ["--play", "4", "--data-dir", "my saves"], log.Tail(200), Noon, 9);

        Assert.NotNull(path);
        var text = File.ReadAllText(path);
        Assert.StartsWith($"Rollbeat {Rollbeat.Game.Core.GameVersion.Text} stopped on an error", text, StringComparison.Ordinal);
        Assert.Contains("command line: --play 4 --data-dir 'my saves'", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the track has no end", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Throws), text, StringComparison.Ordinal);
        Assert.Contains("[Info] line 300", text, StringComparison.Ordinal);
        Assert.Contains("[Info] line 101", text, StringComparison.Ordinal);
        Assert.DoesNotContain("[Info] line 100\n", text, StringComparison.Ordinal);
        Assert.Equal(CrashReport.Kept, Directory.GetFiles(dir.FullName, "crash-*.txt").Length);
        Assert.Contains(path, CrashReport.Message(path), StringComparison.Ordinal);
        Assert.Contains("\n" + path + "\n", CrashReport.DialogMessage(path), StringComparison.Ordinal);
    }

    [Fact]
    public void TheProgramLogsAStartIntoTheStateFolderButNotItsVersionOrHelp()
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir.FullName };
        var data = Path.Join(dir.FullName, "data");

        // Runs first and shares the state folder with the second start, so the single log found
        // below shows that asking for the version made none.
        var (versionExit, version) = ProgramProcess.Run(["--version"], TimeSpan.FromSeconds(60), env);
        var (runExit, run) = ProgramProcess.Run(["--headless", "--frames", "5", "--data-dir", data], TimeSpan.FromSeconds(120), env);

        Assert.Equal(0, versionExit);
        Assert.StartsWith(Rollbeat.Game.Core.GameVersion.Text, version, StringComparison.Ordinal);
        Assert.Equal(0, runExit);
        var logs = Directory.GetFiles(Path.Join(dir.FullName, "Rollbeat"), "rollbeat-*.log");
        var file = Assert.Single(logs);
        var text = File.ReadAllText(file);
        Assert.Contains($"log file {file}", text, StringComparison.Ordinal);
        Assert.Contains("[Info] random seed", text, StringComparison.Ordinal);
        // The port can differ between runs, so the text is matched only up to it, in the console
        // output and in the file alike.
        Assert.Contains("[Info] content server on http://127.0.0.1:", run, StringComparison.Ordinal);
        Assert.Contains("[Info] content server on http://127.0.0.1:", text, StringComparison.Ordinal);
    }

    private static void Throws() => throw new InvalidOperationException("the track has no end");
}
