/*
 * Checks the widget pictures against sprites.json, the names the screens need, the rules for
 * stretching, and the size limits. Catalogue reads the list afresh for each test that needs it,
 * and the pictures are then decoded from disk and compared with what it says. The last two tests
 * go beyond the widgets, to the promotion pictures and to the total size of the picture outputs.
 */
using System.Text.Json;
using Rollbeat.ContentForge.Pictures;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class WidgetTests
{
    private static string Ui => Path.Combine(PictureFiles.Resources, "UI");

    /// <summary>
    /// A sprite without a border gets 0, which the stretch test takes as not stretched. Only the
    /// left border is read, and the tests apply that one number to all four sides.
    /// </summary>
    private static List<(string Name, string File, int Width, int Height, int Border)> Catalogue()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Ui, "sprites.json")));
        return [.. json.RootElement.GetProperty("sprites").EnumerateArray().Select(s => (
            s.GetProperty("name").GetString()!,
            s.GetProperty("file").GetString()!,
            s.GetProperty("width").GetInt32(),
            s.GetProperty("height").GetInt32(),
            s.TryGetProperty("border", out var b) ? b.GetProperty("left").GetInt32() : 0))];
    }

    [Fact]
    public void TheSpriteListNamesEveryWidgetPictureWithItsTrueSize()
    {
        var listed = Catalogue();
        var files = Directory.GetFiles(Ui, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);

        // Comparing two sorted lists fails on a picture missing from the list, an entry without a
        // picture, and a name listed twice.
        Assert.Equal(files, listed.Select(s => s.Name).Order(StringComparer.Ordinal));
        foreach (var (name, file, width, height, border) in listed)
        {
            Assert.Equal($"UI/{name}.png", file);
            using var bitmap = PictureFiles.Decode(Path.Combine(PictureFiles.Resources, file));
            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
            // At least one pixel must remain between the borders on the shorter side: a border of
            // 20 fails at 40 pixels and passes at 41.
            Assert.True(2 * border < Math.Min(width, height), $"{name}: border {border} leaves no middle to stretch");
        }
    }

    [Fact]
    public void TheMenusPanelsAndResultsFindEverySpriteTheyNeed()
    {
        var names = Catalogue().Select(s => s.Name).ToHashSet();
        string[] buttons = ["play", "replay", "home", "continue", "notnow", "close", "buy", "video"];
        string[] others =
        [
            "star_on", "star_off", "stars_0", "stars_1", "stars_2", "stars_3", "lock", "icon_video", "diamond",
            "badge_new", "tab_on", "tab_off", "panel", "row_open", "row_lock_diamond", "row_lock_video",
            "cell_default", "cell_selected", "frame_selected", "hand", "ring_countdown", "spinner",
            "toggle_on", "toggle_off", "particle_dot", "glow", "trail", "icon",
        ];

        // Each button needs three states, so the 8 buttons give 24 names, and the 28 others bring
        // the total to 52.
        var needed = buttons.SelectMany(b => new[] { $"button_{b}", $"button_{b}_pressed", $"button_{b}_disabled" }).Concat(others);

        // Comparing with an empty list, rather than asking for a yes or no, makes a failure print
        // the missing names.
        Assert.Equal([], needed.Where(n => !names.Contains(n)));
    }

    [Fact]
    public void StretchedSpritesHaveAMiddleThatStretchesWithoutSmearing()
    {
        // In a 9-slice sprite every row's middle span must be one colour, or stretching it sideways
        // smears the corners or the border; likewise every column's middle span when stretched down.
        foreach (var (name, file, width, height, border) in Catalogue().Where(s => s.Border > 0))
        {
            using var bitmap = PictureFiles.Decode(Path.Combine(PictureFiles.Resources, file));
            for (var y = 0; y < height; y++)
            {
                // Column border is the reference, so the scan starts one further on and stops
                // before the right border. At width 64 and border 10, columns 11 to 53 must equal
                // column 10 exactly.
                for (var x = border + 1; x < width - border; x++)
                {
                    Assert.True(bitmap.GetPixel(x, y) == bitmap.GetPixel(border, y), $"{name}: row {y} changes at x {x}");
                }
            }

            for (var x = 0; x < width; x++)
            {
                // Rows border to height - border - 1, the part between the top and bottom borders.
                var column = Enumerable.Range(border, height - (2 * border)).Select(y => bitmap.GetPixel(x, y)).ToList();
                var steps = column.Zip(column.Skip(1), (a, b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha));
                // Unlike the rows, a column may shade gently: the limit of 4 is the sum over four
                // channels, so one level in each passes. Only neighbouring rows are compared, so a
                // slow gradient may add up to a large change, while a sharp edge fails.
                Assert.True(steps.All(d => d <= 4), $"{name}: column {x} has an edge inside its stretched middle");
            }
        }
    }

    [Fact]
    public void TheIconAndThePromotionPicturesHaveTheirSizes()
    {
        (string Path, int Width, int Height)[] expected =
        [
            (Path.Combine(Ui, "icon.png"), 256, 256),
            (Path.Combine(PictureFiles.Content, "adsnewgame", "quorl", "ad_icon.png"), PromoArt.AdIconSize, PromoArt.AdIconSize),
            (Path.Combine(PictureFiles.Content, "adsnewgame", "quorl", "gms_ad_body.png"), PromoArt.BodyWidth, PromoArt.BodyHeight),
            .. Enumerable.Range(1, 4).Select(n => (Path.Combine(PictureFiles.Content, "ads", $"creative_{n}.png"), 540, 960)),
        ];
        foreach (var (path, width, height) in expected)
        {
            using var bitmap = PictureFiles.Decode(path);
            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        }
    }

    [Fact]
    public void AllPictureOutputsTogetherStayWithinTheBudget()
    {
        string[] folders = ["Themes", "Balls", "Avatars", "UI"];
        // The four resource folders are counted with their subfolders and whatever file types they
        // hold; the content folders only at their top level.
        var files = folders.SelectMany(f => Directory.GetFiles(Path.Combine(PictureFiles.Resources, f), "*", SearchOption.AllDirectories))
            .Concat(Directory.GetFiles(PictureFiles.Content, "bg_*"))
            .Concat(Directory.GetFiles(Path.Combine(PictureFiles.Content, "ads"), "*.png"))
            .Concat(Directory.GetFiles(Path.Combine(PictureFiles.Content, "adsnewgame", "quorl"), "*.png"));

        // The lower bound of 1 makes the test fail if no bytes were found, instead of passing on
        // an empty set.
        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, PictureForge.Budget);
    }
}
