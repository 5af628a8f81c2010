using Rollbeat.ContentForge.Pictures;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Pictures;

public sealed class DeterminismTests
{
    private const int ToolSeed = ForgeCommandLine.DefaultSeed;

    private static readonly Dictionary<string, Func<int, SKBitmap>> Pictures = new()
    {
        ["Themes/1/2.png"] = seed => ThemeArt.RenderFrame(1, 2, seed),
        ["Themes/1/raceloop_3.png"] = seed => ThemeArt.RenderLoop(1, 3, seed),
        ["Balls/Textures/7_2.png"] = seed => SkinArt.RenderTexture(SkinPalette.Skins[6], 2, seed),
        ["Avatars/4.png"] = _ => AvatarArt.Render(4),
        ["UI/button_play_pressed.png"] = _ => UiArt.Render(UiArt.All().Single(s => s.Name == "button_play_pressed")),
    };

    public static TheoryData<string> Names => [.. Pictures.Keys];

    private static byte[] Png(string name, int seed)
    {
        using var bitmap = Pictures[name](seed);
        return PngCodec.Encode(bitmap);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void APictureRendersToTheSameBytesEveryTimeAndMatchesTheShippedFile(string name)
    {
        var first = Png(name, ToolSeed);
        var second = Png(name, ToolSeed);

        Assert.Equal(first, second);
        // A stale or hand-edited file would show other pixels than the tool makes now (the bytes
        // may differ where only the PNG encoder changed: the tool keeps such a file as it is).
        Assert.True(ForgeOutput.SameContent(File.ReadAllBytes(Path.Combine(PictureFiles.Resources, name)), first), $"{name} differs from what the tool makes now");
    }

    [Fact]
    public void TheSeedReachesTheScatteredDetails()
    {
        Assert.NotEqual(Png("Themes/1/2.png", ToolSeed), Png("Themes/1/2.png", ToolSeed + 1));
    }
}
