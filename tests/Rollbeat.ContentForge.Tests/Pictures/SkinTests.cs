/*
 * Holds the shipped ball skins to their rules and tries the checks themselves on made-up colours.
 * Material reads one JSON file, ParseRgba turns its colour into an SKColor, and ShippedColors
 * joins the two for a skin's three colours, which the vision, shop and track tests then judge.
 * Those colours come from the shipped files, not from the palette in code. The rows of LookAlikes
 * and Contrasts have known answers, so they show that a check reports a bad case as well as
 * passing a good one.
 */
using System.Text.Json;
using Rollbeat.ContentForge.Pictures;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class SkinTests
{
    public static TheoryData<int> Skins => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    private static string Balls => Path.Combine(PictureFiles.Resources, "Balls");

    /// <summary>
    /// GetProperty throws on a missing key, so a material lacking one of the three fails its test
    /// at once. The strings are made before the document is disposed, so they can be returned.
    /// </summary>
    private static (string Name, string Color, string Texture) Material(int skin, int c)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Balls, $"{skin}_{c}.json")));
        var root = json.RootElement;
        return (root.GetProperty("name").GetString()!, root.GetProperty("color").GetString()!, root.GetProperty("texture").GetString()!);
    }

    /// <summary>
    /// Colours 1 to 3 land at indexes 0 to 2; the shop test relies on index 0 being colour 1.
    /// </summary>
    private static SKColor[] ShippedColors(int skin) =>
        [.. Enumerable.Range(1, 3).Select(c => ParseRgba(Material(skin, c).Color))];

    /// <summary>The material files write "#RRGGBBAA", alpha last (not the "#AARRGGBB" of some parsers).</summary>
    private static SKColor ParseRgba(string hex)
    {
        // Without the # the eight digits form one number with red in the top byte: #C0305AFF gives
        // red C0, green 30, blue 5A, alpha FF. With only six digits each channel would be read one
        // byte off.
        var v = Convert.ToUInt32(hex[1..], 16);
        return new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void ASkinHasThreeMaterialsNamedByTheirColourDigitEachWithAWrappingTexture(int skin)
    {
        for (var c = 1; c <= 3; c++)
        {
            var (name, color, texture) = Material(skin, c);

            // The game re-skins by the third character of the material name.
            Assert.Equal((char)('0' + c), name[2]);
            Assert.Equal($"m_{c}_{skin}", name);
            // The digits must be upper case and the alpha FF, so a ball colour is opaque.
            Assert.Matches("^#[0-9A-F]{6}FF$", color);
            Assert.Equal($"Balls/Textures/{skin}_{c}", texture);

            using var bitmap = PictureFiles.Decode(Path.Combine(PictureFiles.Resources, texture + ".png"));
            Assert.Equal((SkinArt.TextureWidth, SkinArt.TextureHeight), (bitmap.Width, bitmap.Height));
            // The texture runs around the ball sideways, so the last column is compared with the
            // first. The 0.5 allowed over the roughest inner step is half a level on the 0 to 255
            // channel scale.
            var (seam, roughest) = PictureFiles.Wrap(bitmap, columns: true);
            Assert.True(seam <= roughest + 0.5, $"texture {skin}_{c} shows a seam around the ball: {seam:F2} against {roughest:F2}");
        }

        using var icon = PictureFiles.Decode(Path.Combine(Balls, "Icons", $"{skin}.png"));
        Assert.Equal((SkinArt.IconSize, SkinArt.IconSize), (icon.Width, icon.Height));
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void TheShippedColoursOfASkinStayApartForEveryKindOfVision(int skin)
    {
        Assert.Empty(SkinCheck.Problems(ShippedColors(skin)));
    }

    [Fact]
    public void TheDefaultSkinIsTheMostReadable()
    {
        // The default is skin 1. A tie passes, since only a skin with a larger worst difference
        // counts as more readable.
        var first = SkinCheck.WorstDeltaE(ShippedColors(1));
        for (var skin = 2; skin <= 9; skin++)
        {
            Assert.True(first >= SkinCheck.WorstDeltaE(ShippedColors(skin)), $"skin {skin} reads better than the default");
        }
    }

    [Fact]
    public void NoTwoShippedSkinsTintTheShopBallAlike()
    {
        // Colour 1 tints the whole ball in the shop's strip, so it alone tells skins apart at a glance.
        var first = Enumerable.Range(1, 9).Select(skin => ColorVision.ToLab(ShippedColors(skin)[0])).ToArray();
        for (var i = 0; i < first.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never sets a skin against itself, where
            // the difference is 0. Nine skins give 36 pairs.
            for (var j = i + 1; j < first.Length; j++)
            {
                var e = ColorVision.DeltaE2000(first[i], first[j]);
                Assert.True(e >= SkinCheck.MinBetweenSkins, $"skins {i + 1} and {j + 1} look alike: {e:F1} apart");
            }
        }
    }

    /// <summary>
    /// The last value is text that the report must contain, or null when the pair must pass. The
    /// two Dots skins have first colours of different hue, so that row tests the pattern rule; the
    /// last row differs in both hue and pattern.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> LookAlikes => new()
    {
        // The crimson and the blue pairs that once stood side by side in the shop.
        { "#C0305A", "Gloss", "#C2185B", "Glow", "first colours" },
        { "#1565C0", "Checker", "#3949AB", "Stars", "first colours" },
        { "#C0305A", "Dots", "#E65100", "Dots", "both Dots" },
        { "#C0305A", "Gloss", "#E65100", "Glow", null },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public void TheLookAlikeCheckFindsSkinsOfOneHueOrOnePattern(string a, string pa, string b, string pb, string? expected)
    {
        // Both skins get the same second and third colours, so a row's outcome turns on the first
        // colour and the pattern alone.
        SkinDesign Skin(int id, string hex, string pattern) => new(id, "S" + id, Enum.Parse<SkinPattern>(pattern), [SKColor.Parse(hex), SKColors.Gray, SKColors.White]);

        var problems = SkinCheck.Alike([Skin(1, a, pa), Skin(2, b, pb)]);

        if (expected == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // Other problems may be listed too; one of them must name this pair and give the
            // expected reason.
            Assert.Contains(problems, p => p.StartsWith("skins 1 and 2", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void EveryShippedSkinColourStandsOut3To1OnEveryShippedTrack()
    {
        var tracks = new List<(int Theme, int Frame, double Luminance)>();
        for (var theme = 1; theme <= ThemeArt.Names.Length; theme++)
        {
            foreach (var (name, png) in PictureFiles.ThemeSprites(theme).Where(s => s.Name.StartsWith("raceloop_", StringComparison.Ordinal)))
            {
                using var loop = PngCodec.Decode(png);
                // The frame number is the rest of the name, so raceloop_3 gives 3. Only the
                // luminance is kept, as the bitmap is disposed at the end of each pass.
                tracks.Add((theme, int.Parse(name["raceloop_".Length..], System.Globalization.CultureInfo.InvariantCulture), TrackContrast.TrackLuminance(loop)));
            }
        }

        // Four loops per theme must have been measured. Without this an empty list would let the
        // contrast check pass with nothing to compare.
        Assert.Equal(ThemeArt.Names.Length * 4, tracks.Count);
        var skins = Enumerable.Range(1, 9).Select(skin => new SkinDesign(skin, string.Empty, SkinPattern.Gloss, ShippedColors(skin))).ToList();
        Assert.Empty(TrackContrast.Problems(skins, tracks));
    }

    public static TheoryData<string, string, string, bool> Contrasts => new()
    {
        // what, the colour, the strip's ground, passes (3:1 or more)
        { "indigo on a night road", "#311B92", "#151134", false },
        { "a light lilac on the same road", "#7B62E8", "#151134", true },
        { "white on a pale ice road", "#FFFFFF", "#9CC4D8", false },
        { "black on white", "#000000", "#FFFFFF", true },
    };

    [Theory]
    [MemberData(nameof(Contrasts))]
    public void AColourTooCloseInLightnessToATrackIsReportedAndThinBrightLinesDoNotLiftTheTrack(string what, string colour, string ground, bool passes)
    {
        // The strip's ground, with a bright grid every 16 pixels as a neon road has.
        using var strip = new SKBitmap(64, 64);
        using (var canvas = new SKCanvas(strip))
        {
            canvas.Clear(SKColor.Parse(ground));
            using var line = new SKPaint { Color = SKColors.White };
            for (var k = 0; k < 64; k += 16)
            {
                canvas.DrawRect(k, 0, 2, 64, line);
                canvas.DrawRect(0, k, 64, 2, line);
            }
        }

        var track = TrackContrast.TrackLuminance(strip);
        Assert.Equal(TrackContrast.Luminance(SKColor.Parse(ground)), track, 3);
        var skin = new SkinDesign(1, what, SkinPattern.Gloss, [SKColor.Parse(colour)]);
        Assert.Equal(passes, TrackContrast.Problems([skin], [(1, 1, track)]).Count == 0);
    }
}
