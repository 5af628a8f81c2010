using System.Text.Json;
using Rollbeat.ContentForge.Pictures;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class SkinTests
{
    public static TheoryData<int> Skins => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    private static string Balls => Path.Combine(PictureFiles.Resources, "Balls");

    private static (string Name, string Color, string Texture) Material(int skin, int c)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Balls, $"{skin}_{c}.json")));
        var root = json.RootElement;
        return (root.GetProperty("name").GetString()!, root.GetProperty("color").GetString()!, root.GetProperty("texture").GetString()!);
    }

    private static SKColor[] ShippedColors(int skin) =>
        [.. Enumerable.Range(1, 3).Select(c => ParseRgba(Material(skin, c).Color))];

    /// <summary>The material files write "#RRGGBBAA", alpha last (not the "#AARRGGBB" of some parsers).</summary>
    private static SKColor ParseRgba(string hex)
    {
        var v = Convert.ToUInt32(hex[1..], 16);
        return new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_skin_has_three_materials_named_by_their_colour_digit_each_with_a_wrapping_texture(int skin)
    {
        for (var c = 1; c <= 3; c++)
        {
            var (name, color, texture) = Material(skin, c);

            // The game re-skins by the third character of the material name.
            Assert.Equal((char)('0' + c), name[2]);
            Assert.Equal($"m_{c}_{skin}", name);
            Assert.Matches("^#[0-9A-F]{6}FF$", color);
            Assert.Equal($"Balls/Textures/{skin}_{c}", texture);

            using var bitmap = PictureFiles.Decode(Path.Combine(PictureFiles.Resources, texture + ".png"));
            Assert.Equal((SkinArt.TextureWidth, SkinArt.TextureHeight), (bitmap.Width, bitmap.Height));
            var (seam, roughest) = PictureFiles.Wrap(bitmap, columns: true);
            Assert.True(seam <= roughest + 0.5, $"texture {skin}_{c} shows a seam around the ball: {seam:F2} against {roughest:F2}");
        }

        using var icon = PictureFiles.Decode(Path.Combine(Balls, "Icons", $"{skin}.png"));
        Assert.Equal((SkinArt.IconSize, SkinArt.IconSize), (icon.Width, icon.Height));
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_shipped_colours_of_a_skin_stay_apart_for_every_kind_of_vision(int skin)
    {
        Assert.Empty(SkinCheck.Problems(ShippedColors(skin)));
    }

    [Fact]
    public void The_default_skin_is_the_most_readable()
    {
        var first = SkinCheck.WorstDeltaE(ShippedColors(1));
        for (var skin = 2; skin <= 9; skin++)
        {
            Assert.True(first >= SkinCheck.WorstDeltaE(ShippedColors(skin)), $"skin {skin} reads better than the default");
        }
    }
}
