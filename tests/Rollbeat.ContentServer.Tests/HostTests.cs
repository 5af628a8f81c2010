/*
 * Checks the life cycle of the server host, the search for the default content folder, the parsing
 * of the command line, and the built program run as a process of its own. Host tests go through
 * TestSite, while the parser tests call ContentServerCommandLine.Parse directly and read its
 * writers and exit code. The last tests start the program with dotnet from the test output folder
 * and watch its output, its exit code or its answers. FreePort supplies the port for the serving
 * run.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Rollbeat.ContentServer.Tests;

public class HostTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public async Task StartBindsAFreeLoopbackPortAndReturnsTheRootUrl()
    {
        await using var first = await TestSite.StartAsync();
        await using var second = await TestSite.StartAsync();

        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", first.BaseUrl);
        Assert.NotEqual(0, first.Host.Port);
        // Two hosts run side by side, so a fixed port would make the second start fail or this
        // check break.
        Assert.NotEqual(first.Host.Port, second.Host.Port);
        Assert.Equal(first.Root, first.Host.Root);
        Assert.Equal(first.Bytes("song_4"), await first.Client.GetByteArrayAsync(first.BaseUrl + "song_4", Cancel));
    }

    [Fact]
    public async Task StartRefusesAMissingRootASecondStartAndAStartAfterStop()
    {
        await using var host = new ContentServerHost();
        // A new GUID names a folder that does not exist. The failed start must leave the host not
        // listening.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => host.StartAsync(Path.Join(Path.GetTempPath(), Guid.NewGuid().ToString("N")), cancellationToken: Cancel));
        Assert.False(host.IsListening);

        await using var site = await TestSite.StartAsync();
        // Two different refusals: a running host reports an invalid operation, while a stopped one
        // counts as disposed. Stopping is final, unlike StopListeningAsync, after which listening
        // can start again.
        await Assert.ThrowsAsync<InvalidOperationException>(() => site.Host.StartAsync(site.Root, cancellationToken: Cancel));
        await site.Host.StopAsync(Cancel);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => site.Host.StartAsync(site.Root, cancellationToken: Cancel));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => site.Host.StartListeningAsync(Cancel));
    }

    [Fact]
    public async Task AfterStopThePortRefusesConnections()
    {
        await using var site = await TestSite.StartAsync();
        // Noted while the server still listens, for use after the stop.
        var port = site.Host.Port;

        await site.Host.StopAsync(Cancel);

        // A bare socket shows the refusal directly, with no HTTP exception around it.
        using var tcp = new TcpClient();
        var error = await Assert.ThrowsAsync<SocketException>(async () => await tcp.ConnectAsync("127.0.0.1", port, Cancel));
        Assert.Equal(SocketError.ConnectionRefused, error.SocketErrorCode);
    }

    [Fact]
    public async Task DefaultRootIsFoundByWalkingUpToTheSolutionFile()
    {
        var folder = Directory.CreateTempSubdirectory("rollbeat-find-").FullName;
        try
        {
            // Three levels down, so the search has to pass c, b and a before it reaches the folder
            // with the solution file.
            var deep = Directory.CreateDirectory(Path.Join(folder, "a", "b", "c")).FullName;
            // Nothing has been created yet that would mark the root, and the search reports this
            // with null, not with an exception.
            Assert.Null(ContentRoot.Find(deep));

            File.WriteAllText(Path.Join(folder, ContentRoot.SolutionFile), "<Solution />");
            Assert.Null(ContentRoot.Find(deep)); // a solution without content/

            Directory.CreateDirectory(Path.Join(folder, "content"));
            Assert.Equal(Path.Join(folder, "content"), ContentRoot.Find(deep));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Root stays null when --root is missing, and the default URL stands in when --urls is
    /// missing. Several addresses are split at the semicolon, and the options may come in either
    /// order.
    /// </summary>
    public static TheoryData<string[], string?, string[]> GoodCommandLines => new()
    {
        { [], null, [ContentServerCommandLine.DefaultUrl] },
        { ["--root", "content"], "content", [ContentServerCommandLine.DefaultUrl] },
        { ["--urls", "http://127.0.0.1:5000;http://localhost:5001"], null, ["http://127.0.0.1:5000", "http://localhost:5001"] },
        { ["--urls", "http://0.0.0.0:5000", "--root", "/srv/packs"], "/srv/packs", ["http://0.0.0.0:5000"] },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void CommandLineTakesRootAndUrls(string[] args, string? root, string[] urls)
    {
        var options = ContentServerCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        Assert.Equal(root, options!.Root);
        Assert.Equal(urls, options.Urls);
    }

    /// <summary>
    /// The first string is the text expected in the message; the rest become the arguments. They
    /// cover an unknown option, a missing value, a repeated option, and addresses with the wrong
    /// scheme, no port, a path, a host name other than localhost, or nothing between the
    /// separators.
    /// </summary>
    [Theory]
    [InlineData("--port", "--port")]
    [InlineData("--root", "--root")]
    [InlineData("--root", "--root", "a", "--root", "b")]
    [InlineData("not an http:// address", "--urls", "https://127.0.0.1:5000")]
    [InlineData("give the port", "--urls", "http://127.0.0.1")]
    [InlineData("no path", "--urls", "http://127.0.0.1:5000/packs")]
    [InlineData("an IP address or localhost", "--urls", "http://example.org:5000")]
    [InlineData("names no address", "--urls", ";")]
    public void CommandLineErrorsAreReportedWithTheUsageAndExitCode2(string expected, params string[] args)
    {
        var error = new StringWriter();

        var options = ContentServerCommandLine.Parse(args, TextWriter.Null, error, out var exit);

        // Null options mean that the program should not serve. The exit code tells why: 2 for an
        // error here, 0 after --help.
        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptionsAndExits0()
    {
        // Help was asked for, so it goes to the normal output and not to the error writer.
        var output = new StringWriter();

        var options = ContentServerCommandLine.Parse(["--help"], output, TextWriter.Null, out var exit);

        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--root", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("--urls", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheProgramServesARootOnTheGivenUrlUntilItIsStopped()
    {
        await using var site = await TestSite.StartAsync();
        var port = FreePort();
        var program = Path.Join(AppContext.BaseDirectory, "Rollbeat.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { program, "--root", site.Root, "--urls", $"http://127.0.0.1:{port}" })
        {
            // ArgumentList passes each argument whole, so a root path with spaces needs no
            // quoting.
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        try
        {
            // The program says where it serves once it listens.
            var ready = await process.StandardOutput.ReadLineAsync(Cancel).AsTask().WaitAsync(TimeSpan.FromSeconds(30), Cancel);
            // Waiting for this line before the first request keeps the client from connecting
            // before the port is open.
            Assert.Equal($"serving {site.Root} at http://127.0.0.1:{port}/ (Ctrl+C stops)", ready);

            Assert.Equal(site.Bytes("bg_2"), await site.Client.GetByteArrayAsync($"http://127.0.0.1:{port}/bg_2", Cancel));
            // The second line of output is the log of the one request made, as nothing else has
            // been printed since the ready line.
            var logLine = await process.StandardOutput.ReadLineAsync(Cancel).AsTask().WaitAsync(TimeSpan.FromSeconds(30), Cancel);
            Assert.Matches(@"^GET /bg_2 200 \d+ B \d+ ms$", logLine);
        }
        finally
        {
            // The program serves until it is stopped, so the test has to end it, also when a check
            // fails. Waiting for the exit ensures that it is gone before the site is disposed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(Cancel);
        }
    }

    [Fact]
    public async Task TheProgramExitsWithCode2AndTheUsageOnAWrongArgument()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Rollbeat.ContentServer.dll"));
        start.ArgumentList.Add("--bogus");
        using var process = Process.Start(start)!;
        // Read to the end before waiting for the exit, because a child blocked on a full error
        // pipe would not exit.
        var error = await process.StandardError.ReadToEndAsync(Cancel);
        await process.WaitForExitAsync(Cancel);

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("--bogus", error, StringComparison.Ordinal);
        Assert.Contains("--urls", error, StringComparison.Ordinal);
        Assert.Contains("Usage", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener closes on return, which frees the
    /// port for the program to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
