using System.Globalization;
using System.Text.RegularExpressions;

namespace Rollbeat.Desktop.Tests;

[Collection(WallClockTimed.Name)]
public sealed partial class SyncTests
{
    /// <summary>
    /// Twenty seconds of song 2 in the window on a paced device, at 30 frames a second (every frame
    /// reads the song at the same point between two steps unless the frames are paced onto them) and
    /// through two stalls of 300 ms at 8 and 13 s of the song (which the run must catch up in full).
    /// A ball that ran on the frame clock, a step off, or a stall behind, lands outside these
    /// bounds; a loaded machine's uneven frames do not.
    /// </summary>
    [Fact]
    public void TheBallKeepsTimeWithTheMusicOnAPacedDeviceThroughSlowFramesAndStalls()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        using var sink = PacedSink.TryStart(out var reason);
        if (sink == null)
        {
            Assert.Skip(reason);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-sync-");
        var (exit, output) = ProgramProcess.Run(
            ["--play", "2", "--autoplay", "--sync-report", "--run-seconds", "20", "--fps", "30", "--hitch", "300@song:8", "--hitch", "300@song:13", "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(180),
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server });
        Assert.True(exit == 0, output);
        if (output.Contains("no audio device opened", StringComparison.Ordinal))
        {
            Assert.Skip("the program did not open the paced sink; timing is not judged on other devices");
        }

        var m = Report().Match(output);
        Assert.True(m.Success, output);
        double Read(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        Assert.True(Read("frames") >= 300, output);
        Assert.True(Read("long") >= 2, $"both stalls fell in the run: {output}");
        // Bounds a fault crosses and a loaded machine does not (the figures themselves are the
        // bench's, bench/sync-report.sh): a ball a fixed step (8.3 ms) off the music moves the
        // median past 6 ms, a stall not caught up leaves it 300 ms behind from there on, a ball on
        // the frame clock drifts by both stalls; a device not paced in real time is not the sink.
        Assert.InRange(Read("median"), -6.0, 6.0);
        Assert.InRange(Read("p99"), 0.0, 60.0);
        Assert.InRange(Read("drift"), -50.0, 50.0);
        Assert.InRange(Read("slope"), 0.98, 1.02);
        dir.Delete(true);
    }

    [GeneratedRegex(@"sync: (?<frames>\d+) frames over [\d.]+ s in \d+ stretch\(es\), (?<long>\d+) frame\(s\) over 0\.25 s; ball minus music line: median (?<median>-?[\d.]+) ms, p99 \|error\| (?<p99>[\d.]+) ms, max \|error\| (?<max>[\d.]+) ms, drift (?<drift>-?[\d.]+) ms; music slope against the wall clock (?<slope>[\d.]+)")]
    private static partial Regex Report();
}
