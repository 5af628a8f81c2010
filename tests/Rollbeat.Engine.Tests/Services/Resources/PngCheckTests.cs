using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Services.Fixtures;
using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Engine.Tests.Services.Resources;

public class PngCheckTests
{
    public static TheoryData<string, byte[]> Decodable => new()
    {
        { "RGBA 8-bit", TestPng.Make(33, 17) },
        { "RGB 16-bit", TestPng.Make(5, 9, depth: 16, colour: 2) },
        { "grey 1-bit, rows not a whole byte", TestPng.Make(13, 3, depth: 1, colour: 0) },
        { "grey and alpha", TestPng.Make(4, 4, colour: 4) },
        { "palette with its PLTE", TestPng.Make(10, 10, depth: 4, colour: 3) },
        { "interlaced, passes of every size", TestPng.Make(11, 7, interlaced: true) },
        { "interlaced 1 x 1: six empty passes", TestPng.Make(1, 1, interlaced: true) },
        { "filter 4 (Paeth) on every row", TestPng.Make(8, 8, filter: 4) },
        { "an ancillary chunk between IDATs' neighbours", TestPng.Make(8, 8, chunks: c => [c[0], ("tEXt", "Title\0x"u8.ToArray()), .. c[1..]]) },
        { "pixel data split over two IDATs", TestPng.Make(8, 8, chunks: SplitIdat) },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void AWellFormedPngPasses(string what, byte[] png)
    {
        Assert.True(PngCheck.Verify(png) == null, $"{what}: {PngCheck.Verify(png)}");
    }

    public static TheoryData<string, byte[], string> Broken
    {
        get
        {
            var good = TestPng.Make(40, 30);
            return new()
            {
                { "cut in half", good[..(good.Length / 2)], "past the end" },
                { "cut before its end chunk", good[..^12], "cut short" },
                { "cut inside the header", good[..30], "cut short" },
                { "a flipped bit in the pixel data", Flip(good, 45), "CRC" },
                { "a wrong CRC on the header", Flip(good, 31), "CRC" },
                { "fewer rows than declared", TestPng.Make(40, 30, extraRows: -1), "cut short" },
                { "more rows than declared (a bomb that lies)", TestPng.Make(16, 16, extraRows: 100_000), "more pixel data" },
                { "an unknown filter", TestPng.Make(8, 8, filter: 5), "filter 5" },
                { "colour type 2 at 4 bits", TestPng.Make(8, 8, depth: 4, colour: 2), "colour type 2" },
                { "interlace method 2", Recrc(TestPng.Make(8, 8), 28, 2), "interlace" },
                { "a palette picture without PLTE", TestPng.Make(8, 8, depth: 8, colour: 3, chunks: c => [.. c.Where(x => x.Type != "PLTE")]), "palette" },
                { "a palette of 2 bytes", TestPng.Make(8, 8, depth: 8, colour: 3, chunks: c => [.. c.Select(x => x.Type == "PLTE" ? (x.Type, new byte[] { 1, 2 }) : x)]), "palette" },
                { "no pixel data", TestPng.Make(8, 8, chunks: c => [.. c.Where(x => x.Type != "IDAT")]), "without pixel data" },
                { "pixel data split by another chunk", TestPng.Make(8, 8, chunks: c => SplitIdat(c).Take(2).Append(("tEXt", "a\0b"u8.ToArray())).Concat(SplitIdat(c).Skip(2)).ToList()), "split" },
                { "an unknown critical chunk", TestPng.Make(8, 8, chunks: c => [c[0], ("ABCD", [1]), .. c[1..]]), "critical" },
                { "a second header", TestPng.Make(8, 8, chunks: c => [c[0], c[0], .. c[1..]]), "header" },
                { "pixel data that is not zlib", TestPng.Make(8, 8, chunks: c => [.. c.Select(x => x.Type == "IDAT" ? (x.Type, new byte[] { 1, 2, 3, 4, 5, 6 }) : x)]), "inflate" },
                { "a JPEG", TestPictures.JpegHeader(8, 8), "not a PNG" },
                { "text", "<html>not found</html>"u8.ToArray(), "not a PNG" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void APngThatWouldNotDecodeIsRefusedWithItsReason(string what, byte[] png, string reason)
    {
        var refused = PngCheck.Verify(png);
        Assert.True(refused != null, what);
        Assert.Contains(reason, refused, StringComparison.Ordinal);
    }

    private static List<(string Type, byte[] Data)> SplitIdat(List<(string Type, byte[] Data)> chunks)
    {
        var i = chunks.FindIndex(c => c.Type == "IDAT");
        var data = chunks[i].Data;
        return [.. chunks[..i], ("IDAT", data[..(data.Length / 2)]), ("IDAT", data[(data.Length / 2)..]), .. chunks[(i + 1)..]];
    }

    private static byte[] Flip(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>Changes one header byte and mends the header's CRC, so only that byte is wrong.</summary>
    private static byte[] Recrc(byte[] png, int at, byte value)
    {
        var copy = (byte[])png.Clone();
        copy[at] = value;
        var crc = System.IO.Hashing.Crc32.HashToUInt32(copy.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), crc);
        return copy;
    }
}
