using System.Globalization;
using System.Text.RegularExpressions;

namespace Rollbeat.Desktop.Tests;

public sealed partial class SyncTests
{
    [Fact]
    public void Over_a_whole_song_the_ball_keeps_time_with_the_music_on_a_paced_device()
    {
        if (!Display.Available)
        {
            Assert.Skip("no DISPLAY: the window tests run under Xvfb (.ci/run)");
        }

        using var sink = PacedSink.TryStart(out var reason);
        if (sink == null)
        {
            Assert.Skip(reason);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-sync-");
        var (exit, output) = ProgramProcess.Run(
            ["--play", "2", "--autoplay", "--quit-after-results", "--sync-report", "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(600),
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server });
        Assert.True(exit == 0, output);
        if (output.Contains("no audio device opened", StringComparison.Ordinal))
        {
            Assert.Skip("the program did not open the paced sink; timing is not judged on other devices");
        }

        var m = Report().Match(output);
        Assert.True(m.Success, output);
        double Read(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        Assert.InRange(Read("median"), -20.0, 20.0);
        Assert.InRange(Read("p99"), 0.0, 30.0);
        Assert.InRange(Read("slope"), 0.9995, 1.0005);
        dir.Delete(true);
    }

    [GeneratedRegex(@"median (?<median>-?[\d.]+) ms, p99 \|error\| (?<p99>[\d.]+) ms, max \|error\| (?<max>[\d.]+) ms; music slope against the wall clock (?<slope>[\d.]+)")]
    private static partial Regex Report();
}
