using Rollbeat.Engine.Raylib.Rendering;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Raylib.Tests;

/// <summary>
/// The size a picture is decoded at follows its largest draw and the window, and a draw well past
/// that size has it decoded again; pixel-art and raw pictures keep their own size.
/// </summary>
public sealed class DecodeSizeTests
{
    public static TheoryData<string, int, int, bool, int, float, int, int> Sizes => new()
    {
        // name, picture w x h, smooth, window side, draw scale, decoded w x h
        { "icon at a quarter", 256, 256, true, 960, 0.234f, 60, 60 },
        { "backdrop fits the window", 720, 1280, true, 960, 1f, 540, 960 },
        { "backdrop drawn smaller than the window", 720, 1280, true, 960, 0.25f, 180, 320 },
        { "drawn larger than its file", 320, 400, true, 960, 3f, 320, 400 },
        { "no window size yet", 720, 1280, true, 0, 1f, 720, 1280 },
        { "pixel art keeps its pixels", 256, 256, false, 960, 0.25f, 256, 256 },
        { "a tiny draw keeps a pixel", 64, 8, true, 960, 0.0001f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void APictureIsDecodedAtItsLargestDrawWithinTheWindow(string name, int w, int h, bool smooth, int side, float scale, int wantW, int wantH)
    {
        var picture = Texture.FromPng(name, [1], w, h);
        picture.Smooth = smooth;

        Assert.Equal((wantW, wantH), TextureCache.Fitted(picture, side, TextureCache.ScaleStep(scale)));
    }

    [Fact]
    public void RawPixelsAreNeverScaled()
    {
        var raw = Texture.FromPixels("raw", 4, 4, new byte[64]);

        Assert.Equal((4, 4), TextureCache.Fitted(raw, 2, TextureCache.ScaleStep(0.25f)));
        Assert.False(TextureCache.Outgrown(raw, 16, 64));
    }

    public static TheoryData<int, float, bool> Growth => new()
    {
        // decoded at (64ths), drawn at, decoded again
        { 32, 0.6f, false },
        { 32, 0.66f, true },
        { 16, 1f, true },
        { 64, 4f, false },
        { 48, float.NaN, true },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void OnlyADrawWellPastTheDecodedSizeHasThePictureDecodedAgain(int decoded, float drawn, bool again)
    {
        var picture = Texture.FromPng("icon", [1], 256, 256);

        Assert.Equal(again, TextureCache.Outgrown(picture, decoded, TextureCache.ScaleStep(drawn)));
    }
}
