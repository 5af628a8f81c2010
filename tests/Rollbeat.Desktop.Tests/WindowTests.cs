using System.Text.Json.Nodes;

namespace Rollbeat.Desktop.Tests;

public sealed class WindowTests
{
    [Fact]
    public void TheShowcaseDrawsItsWorldAndWidgetsIntoA540By960Screenshot()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-window-");
        var shot = Path.Combine(dir.FullName, "shot.png");
        var (exit, output) = ProgramProcess.Run(
            ["--scene", "showcase", "--frames", "240", "--screenshot", shot, "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(90));

        Assert.True(exit == 0, output);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 2000, "the screenshot is nearly one colour");

        // Places that do not move: the play button (green), the video button (pink), the panel's
        // list (the dark violet of a row), the bottom-left text box (near black over the night).
        AssertHue(picture, 45, 580, c => c.G > c.R + 60 && c.G > c.B, "play button is green");
        AssertHue(picture, 300, 580, c => c.R > c.G + 80 && c.R > 150, "video button is pink");
        AssertHue(picture, 270, 335, c => c.B > c.G && c.R < 90 && c.G < 90, "song row is dark violet");
        AssertHue(picture, 300, 40, c => c.R < 90 && c.G < 90 && c.B < 120, "top bar is dark");
    }

    [Fact]
    public void TheWindowOpensAtTheSizeItWasLeftAtUnlessTheCommandLineGivesOne()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-size-window-");
        using (var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInFolder(dir.FullName))
        {
            store.SetInt("KEY_OPENGAME", 1003);
            store.SetInt("KEY_SETTING_WINDOW_W", 450);
            store.SetInt("KEY_SETTING_WINDOW_H", 800);
        }

        foreach (var (args, size) in new[] { (Array.Empty<string>(), (450, 800)), (["--window", "360x640"], (360, 640)) })
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, output) = ProgramProcess.Run(
                [.. args, "--frames", "30", "--screenshot", shot, "--data-dir", dir.FullName],
                TimeSpan.FromSeconds(90));
            Assert.True(exit == 0, output);
            var picture = Picture.Load(shot);
            Assert.Equal(size, (picture.Width, picture.Height));
        }

        // Neither start moved what was kept: only a resize by the player does.
        using (var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInFolder(dir.FullName))
        {
            Assert.Equal((450, 800), (store.GetInt("KEY_SETTING_WINDOW_W"), store.GetInt("KEY_SETTING_WINDOW_H")));
        }

        dir.Delete(true);
    }

    [Fact]
    public void ASongPlayedInTheWindowIsDownloadedOnceClearedByAutoplayAndSaved()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // The song's own first notes: the run goes from the menu through the download, the play and
        // the win to the results as a whole song does, in seconds of real time instead of minutes.
        // The whole song in the window is a bench run (--window-song).
        var dir = Directory.CreateTempSubdirectory("rollbeat-play-window-");
        var chart = Path.Combine(dir.FullName, "excerpt.json");
        File.WriteAllText(chart, Excerpt(Path.Combine(AppContext.BaseDirectory, "resources", "LevelMap", "level_7.json"), 12));
        var shot = Path.Combine(dir.FullName, "results.png");
        var (exit, output) = ProgramProcess.Run(
            ["--play", "7", "--chart", chart, "--autoplay", "--quit-after-results", "--screenshot", shot, "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(300));

        Assert.True(exit == 0, output);
        Assert.True(File.Exists(Path.Combine(dir.FullName, "song_7")), "the pack is in the cache");

        // Real frames and a real clock score what the same run scores on the headless host.
        var headless = Directory.CreateTempSubdirectory("rollbeat-play-headless-");
        var (headlessExit, headlessOutput) = ProgramProcess.Run(
            ["--play", "7", "--chart", chart, "--autoplay", "--quit-after-results", "--headless", "--data-dir", headless.FullName],
            TimeSpan.FromSeconds(300));
        Assert.True(headlessExit == 0, headlessOutput);
        Assert.Equal((Saved(headless.FullName, "KEY_LEVEL_SCORE7"), 3), (Saved(dir.FullName, "KEY_LEVEL_SCORE7"), Saved(dir.FullName, "KEY_LEVEL_STAR7")));
        Assert.True(Saved(headless.FullName, "KEY_LEVEL_SCORE7") > 0);
        headless.Delete(true);

        // The last frame shows the results panel over the track.
        var picture = Picture.Load(shot);
        Assert.True(picture.DistinctColours() > 1000, "the screenshot is nearly one colour");
        dir.Delete(true);
    }

    public static TheoryData<string?, string> NoDisplay => new()
    {
        { null, "DISPLAY is not set" },

        // A display named where no X server runs (X servers here take no TCP connections): the
        // native window code would crash the process.
        { "localhost:97", "the display localhost:97 cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(NoDisplay))]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndExits1(string? display, string message)
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-nodisplay-");
        var (exit, output) = ProgramProcess.Run(
            ["--frames", "10", "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, exit);
        var line = Assert.Single(output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
        Assert.EndsWith("--headless runs without one", line.TrimEnd());
        dir.Delete(true);
    }

    [Fact]
    public void WithoutASoundDeviceTheProgramSaysSoInOneLineAndPlaysSilently()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // No sound server to reach and an ALSA with no devices configured: the audio library tries
        // each backend in turn, and ALSA would print every failed lookup.
        var dir = Directory.CreateTempSubdirectory("rollbeat-nosound-");
        var noDevices = Path.Combine(dir.FullName, "alsa.conf");
        File.WriteAllText(noDevices, string.Empty);
        var (exit, output) = ProgramProcess.Run(
            ["--frames", "10", "--data-dir", dir.FullName],
            TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Path.Combine(dir.FullName, "no-server"), ["ALSA_CONFIG_PATH"] = noDevices });

        Assert.True(exit == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["[Warning] no audio device opened: playing silently"], lines.Where(l => !l.StartsWith("[Info]", StringComparison.Ordinal) && !l.StartsWith("(exit ", StringComparison.Ordinal)));
        dir.Delete(true);
    }

    private static int Saved(string dataDir, string key)
    {
        using var store = Rollbeat.Engine.Storage.KeyValueStore.OpenInFolder(dataDir);
        return store.GetInt(key);
    }

    /// <summary>A chart of the first <paramref name="notes"/> notes of the chart at <paramref name="path"/>.</summary>
    private static string Excerpt(string path, int notes)
    {
        var chart = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var all = chart["ListNote"]!.AsArray();
        chart["ListNote"] = new JsonArray([.. all.Take(notes).Select(n => n!.DeepClone())]);
        return chart.ToJsonString();
    }

    private static void AssertHue(Picture p, int x, int y, Func<(int R, int G, int B), bool> test, string what)
    {
        var c = p.Mean(x, y);
        Assert.True(test(c), $"{what}: got rgb{c} at ({x}, {y})");
    }
}
