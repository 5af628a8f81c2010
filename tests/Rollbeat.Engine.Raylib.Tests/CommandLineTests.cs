/*
 * Checks how the desktop program turns its argument array into a DesktopOptions value or an exit
 * code. Four tests call DesktopCommandLine.Parse directly and hand it the scene names and the
 * writers, so they can read what it prints and need no window. A null result means the program
 * should stop with the code in the out parameter, while an options object comes with code 0. The
 * last test goes through DesktopProgram.Run for a whole short run.
 */
using Rollbeat.Desktop;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The names Parse accepts for --scene: 'nowhere' is refused because it is not among them.
    /// </summary>
    private static readonly string[] Scenes = ["showcase", "Gameplay"];

    /// <summary>
    /// Each row pairs arguments with a fragment the error must contain, not the whole message. The
    /// --window rows fail for different reasons: 540 has no height, 540x-960 has a negative one,
    /// and 10x10 has the right form but is still refused.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--fps", "0"], "--fps must be between 1 and 1000" },
        { ["--fps", "fast"], "fast" },
        { ["--window", "540"], "--window must be" },
        { ["--window", "10x10"], "--window must be" },
        { ["--window", "540x-960"], "--window must be" },
        { ["--frames", "0"], "--frames must be at least 1" },
        { ["--scene", "nowhere"], "no scene named 'nowhere'" },
        { ["--content-url", "file:///etc/passwd"], "--content-url must be an http or https address" },
        { ["--content-url", "not a url"], "--content-url must be an http or https address" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--bogus"], "--bogus" },
        { ["--seed"], "--seed" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_print_the_error_and_the_usage_and_exit_with_2(string[] args, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var options = DesktopCommandLine.Parse(args, Scenes, output, error, out var exit);

        Assert.Null(options);
        Assert.Equal(2, exit);
        var text = error.ToString();
        Assert.Contains(expected, text, StringComparison.Ordinal);
        Assert.Contains("--window", text, StringComparison.Ordinal);
        Assert.Contains("Usage", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var args = new[]
        {
            "--data-dir", "saves", "--content-url", "http://127.0.0.1:8080/content/", "--fps", "90", "--window", "720x1280",
            "--fullscreen", "--seed", "7", "--frames", "240", "--screenshot", "shot.png", "--scene", "Gameplay",
        };

        var options = DesktopCommandLine.Parse(args, Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // These are two separate objects, so the check relies on DesktopOptions comparing by
        // value; one option left unread makes them differ.
        Assert.Equal(
            new DesktopOptions
            {
                DataDir = "saves",
                ContentUrl = new Uri("http://127.0.0.1:8080/content/"),
                Fps = 90,
                WindowWidth = 720,
                WindowHeight = 1280,
                Fullscreen = true,
                Seed = 7,
                Frames = 240,
                Screenshot = "shot.png",
                Scene = "Gameplay",
            },
            options);
    }

    [Fact]
    public void No_arguments_open_the_default_window_on_the_showcase()
    {
        var options = DesktopCommandLine.Parse([], Scenes, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        Assert.Equal(new DesktopOptions(), options);
        // The numbers are spelled out because the comparison above would still pass if the
        // defaults in DesktopOptions changed.
        Assert.Equal((540, 960, "showcase"), (options!.WindowWidth, options.WindowHeight, options.Scene));
    }

    [Fact]
    public void Help_is_shown_and_exits_cleanly()
    {
        var output = new StringWriter();

        var options = DesktopCommandLine.Parse(["--help"], Scenes, output, TextWriter.Null, out var exit);

        // Help also yields null options, so only the exit code, 0 against 2, tells it from a bad
        // argument.
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--bench-render", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_runs_headless_for_a_number_of_frames_and_exits_0()
    {
        // The frame limit is what ends this run, and the folder under the temp path keeps its data
        // away from a player's own.
        var exit = DesktopProgram.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(Path.GetTempPath(), "rollbeat-cli-test")], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, exit);
    }
}
