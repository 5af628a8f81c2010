/*
 * Tests ForgeOutput.Write against files on disk in a temporary root. Each case puts down a
 * committed file, writes a new version over it, and checks the bytes left behind together with the
 * Rewritten list, the Unchanged count and the log. Png and Pack build the inputs, so that one
 * picture can come in different encodings, alone or inside a theme pack.
 */
using Rollbeat.Engine.Packs;
using SkiaSharp;

namespace Rollbeat.ContentForge.Tests.Output;

/// <summary>A run rewrites a committed file only when what it holds changed, whatever the encoder did.</summary>
public sealed class ForgeOutputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets an empty
    /// folder of its own and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("forge-output-");

    public void Dispose() => root.Delete(recursive: true);

    // Two encodings of one picture (the same pixels, other bytes) and a picture one pixel apart.
    private static readonly byte[] Picture = Png(filters: SKPngEncoderFilterFlags.AllFilters, level: 9);
    private static readonly byte[] SamePixels = Png(filters: SKPngEncoderFilterFlags.NoFilters, level: 1);
    private static readonly byte[] OnePixelOff = Png(filters: SKPngEncoderFilterFlags.AllFilters, level: 9, touch: true);

    /// <summary>
    /// Each row holds a label, the committed bytes, the newly made bytes, and whether the file must
    /// be rewritten. In the last row the old file has a zip signature but no archive behind it: it
    /// must count as changed and be replaced, not stop the run.
    /// </summary>
    public static TheoryData<string, byte[], byte[], bool> Cases => new()
    {
        { "the same bytes", [1, 2, 3], [1, 2, 3], false },
        { "other bytes", [1, 2, 3], [1, 2, 4], true },
        { "text with one character more", "{\"a\":1}"u8.ToArray(), "{\"a\":1} "u8.ToArray(), true },
        { "a PNG encoded again", Picture, SamePixels, false },
        { "a PNG with one pixel changed", Picture, OnePixelOff, true },
        { "a pack of a PNG encoded again", Pack(Picture), Pack(SamePixels), false },
        { "a pack with one pixel changed", Pack(Picture), Pack(OnePixelOff), true },
        { "a pack with a sprite more", Pack(Picture), Pack(Picture, SamePixels), true },
        { "a song pack with the same audio", ContentPackWriter.BuildSongPack("song_4.ogg", [5, 6, 7]), ContentPackWriter.BuildSongPack("song_4.ogg", [5, 6, 7]), false },
        { "a song pack whose entry was renamed", ContentPackWriter.BuildSongPack("song_4.ogg", [5, 6, 7]), ContentPackWriter.BuildSongPack("song_5.ogg", [5, 6, 7]), true },
        { "a broken old pack", [.. "PK\u0003\u0004"u8, 0, 0], Pack(Picture), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileIsRewrittenOnlyWhenItsContentChanged(string what, byte[] committed, byte[] made, bool rewritten)
    {
        var path = Path.Combine(root.FullName, "content", "file");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, committed);
        var log = new StringWriter();
        var output = new ForgeOutput(root.FullName, log);

        output.Write(path, made);

        // For a PNG encoded again this means the old bytes stay, even though the new ones differ.
        Assert.Equal(rewritten ? made : committed, File.ReadAllBytes(path));
        // Paths are reported relative to the root and with forward slashes, whatever separator the
        // platform uses.
        Assert.Equal(rewritten ? ["content/file"] : [], output.Rewritten);
        Assert.Equal(rewritten ? 0 : 1, output.Unchanged);
        Assert.Equal(rewritten ? "wrote content/file" + Environment.NewLine : string.Empty, log.ToString());
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void ANewFileIsWrittenWithItsFolders()
    {
        var output = new ForgeOutput(root.FullName, TextWriter.Null);
        var path = Path.Combine(root.FullName, "a", "b", "c.json");

        output.Write(path, "{}");

        // Exact bytes also show that text is written as UTF-8 without a byte order mark.
        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["a/b/c.json"], output.Rewritten);
    }

    /// <summary>
    /// Draws an opaque 16 by 16 gradient, whose largest channel step is 15 * 16 = 240 and so fits a
    /// byte. Filters and level change only the encoding; touch turns pixel (7, 7) from (112, 112,
    /// 200) to black.
    /// </summary>
    private static byte[] Png(SKPngEncoderFilterFlags filters, int level, bool touch = false)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 16), (byte)(y * 16), 200, 255));
            }
        }

        if (touch)
        {
            bitmap.SetPixel(7, 7, new SKColor(0, 0, 0, 255));
        }

        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(filters, level))!;
        return data.ToArray();
    }

    /// <summary>
    /// Sprites are named by position from "1", so packs built from the same number of pictures
    /// differ only in the picture data.
    /// </summary>
    private static byte[] Pack(params byte[][] sprites) =>
        ContentPackWriter.BuildThemePack("bg_2", sprites.Select((png, i) => ($"{i + 1}", png)));
}
