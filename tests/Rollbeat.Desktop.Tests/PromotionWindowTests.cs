namespace Rollbeat.Desktop.Tests;

public sealed class PromotionWindowTests
{
    /// <summary>
    /// The menu's promotion strip in the real window: the downloaded icon decodes and shows (its
    /// pink centre tile) where the placeholder's star stands when the server cannot be reached.
    /// </summary>
    [Fact]
    public void TheMenuShowsTheDownloadedIconAndThePlaceholderStarWhenTheServerIsDown()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var dir = Directory.CreateTempSubdirectory("rollbeat-promotion-window-");
        try
        {
            var icon = Menu(dir, "served", []);
            var placeholder = Menu(dir, "down", ["--content-url", "http://127.0.0.1:9/"]);

            // The strip's icon slot, centred 62 px from the left and 132 px above the bottom of a 540 x 960 window.
            var c = icon.Mean(62, 828, 3);
            Assert.True(c.R > 200 && c.B > 140 && c.G < c.B, $"the icon's pink centre tile: got rgb{c}");
            c = placeholder.Mean(62, 828, 3);
            Assert.True(c.R > 170 && c.G > 120 && c.B < 100, $"the placeholder's yellow star: got rgb{c}");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static Picture Menu(DirectoryInfo dir, string name, string[] args)
    {
        var shot = Path.Combine(dir.FullName, name + ".png");
        var (exit, output) = ProgramProcess.Run(
            ["--frames", "600", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, name), .. args],
            TimeSpan.FromSeconds(120));
        Assert.True(exit == 0, output);
        return Picture.Load(shot);
    }
}
