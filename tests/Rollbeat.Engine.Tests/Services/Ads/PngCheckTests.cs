/*
 * Checks PngCheck.Verify, which returns null for a PNG it accepts and a reason for one it refuses.
 * Two data sets drive two theories: whole pictures that must pass, and broken ones whose reason
 * must contain a given word. Most pictures come from Build, which assembles a PNG chunk by chunk
 * and has optional parameters to spoil one layer: raw rows, compressed stream or chunk order.
 * Chunk writes a correct CRC, so such a picture gets past the CRC check to the fault under test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Ads;

public sealed class PngCheckTests
{
    /// <summary>
    /// The 512 caps matter to the size case below, whose width of 513 is one pixel over.
    /// </summary>
    private static readonly PictureLimits Limits = new() { MaxBytes = 1 << 20, MaxWidth = 512, MaxHeight = 512 };

    /// <summary>
    /// Covers several colour types and depths, interlacing, split image data and a chunk type whose
    /// lowercase first letter marks it as ancillary, which a reader may skip. In the interlaced 1 x
    /// 1 picture only the first of the seven passes holds a pixel.
    /// </summary>
    public static TheoryData<string, byte[]> Whole => new()
    {
        { "grey", TestPictures.Png(37, 5) },
        { "rgba", Build(9, 7, colour: 6, depth: 8) },
        { "16-bit rgb", Build(5, 3, colour: 2, depth: 16) },
        { "palette of 1 bit with its palette", Build(13, 4, colour: 3, depth: 1, palette: true) },
        { "interlaced rgba", Build(11, 9, colour: 6, depth: 8, interlaced: true) },
        { "interlaced 1 x 1", Build(1, 1, colour: 0, depth: 8, interlaced: true) },
        { "image data in three chunks", Build(20, 20, colour: 2, depth: 8, splitData: 3) },
        { "an ancillary chunk it does not know", Build(4, 4, colour: 0, depth: 8, extraBeforeData: ("tEXt", "Comment\0hi"u8.ToArray())) },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public void AWholePngPasses(string what, byte[] png) => Assert.True(PngCheck.Verify(png, Limits) == null, what + ": " + PngCheck.Verify(png, Limits));

    /// <summary>
    /// Each row names the fault, the bytes and a word expected in the reason. An 8 x 8 grey picture
    /// has rows of 9 bytes, so dropping 9 leaves seven rows, adding 9 makes a ninth, and raw[9] is
    /// the second row's filter byte, where 7 lies outside the valid 0 to 4. An end chunk is 12
    /// bytes: length, type and CRC of 4 each, with no data. ZZZZ starts with a capital, which marks
    /// it as critical.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "cut short in its data", TestPictures.Png(40, 40)[..60], "end" },
        { "one byte of its data changed", Flip(TestPictures.Png(40, 40), 45), "CRC" },
        { "data that is no deflate stream", Build(8, 8, colour: 0, depth: 8, compressed: Encoding.ASCII.GetBytes("this is not a zlib stream at all")), "inflate" },
        { "fewer rows than its header says", Build(8, 8, colour: 0, depth: 8, data: raw => raw[..(raw.Length - 9)]), "last row" },
        { "more data than its rows", Build(8, 8, colour: 0, depth: 8, data: raw => [.. raw, 0, 0, 0, 0, 0, 0, 0, 0, 0]), "more image data" },
        { "a row with an unknown filter", Build(8, 8, colour: 0, depth: 8, data: raw => { raw[9] = 7; return raw; }), "filter" },
        { "palette type without a palette", Build(8, 8, colour: 3, depth: 8), "palette" },
        { "a bit depth its colour type forbids", Build(8, 8, colour: 6, depth: 4), "bit depth" },
        { "an unknown critical chunk", Build(4, 4, colour: 0, depth: 8, extraBeforeData: ("ZZZZ", [1, 2, 3])), "critical" },
        { "image data chunks with a gap", Build(20, 20, colour: 0, depth: 8, splitData: 2, extraBetweenData: ("tEXt", "a\0b"u8.ToArray())), "one run" },
        { "no end chunk", TestPictures.Png(4, 4)[..^12], "end chunk" },
        { "over the size caps", TestPictures.Png(513, 4), "over the cap" },
        { "a JPEG", TestPictures.JpegHeader(40, 40), "not a PNG" },
        { "text", "<html>gone</html>"u8.ToArray(), "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenPngIsRefusedWithItsReason(string what, byte[] png, string reason)
    {
        var refused = PngCheck.Verify(png, Limits);
        Assert.True(refused != null, what + " passed");
        // Matching the reason shows that the picture failed for its own fault and not for an
        // earlier one.
        Assert.Contains(reason, refused, StringComparison.Ordinal);
    }

    /// <summary>A PNG of the given kind whose rows are all filter 0; <paramref name="data"/> may spoil the raw rows.</summary>
    private static byte[] Build(
        int width,
        int height,
        byte colour,
        byte depth,
        bool interlaced = false,
        bool palette = false,
        int splitData = 1,
        Func<byte[], byte[]>? data = null,
        byte[]? compressed = null,
        (string Type, byte[] Data)? extraBeforeData = null,
        (string Type, byte[] Data)? extraBetweenData = null)
    {
        // Samples per pixel by PNG colour type; grey (0) and palette (3) have one.
        var channels = colour switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var raw = new MemoryStream();
        // Start column, start row, column step and row step of the seven Adam7 passes; a plain
        // picture is one pass over every pixel.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : [(0, 0, 1, 1)];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounded up, to count the columns a pass touches: at width 11, pass two starts at 4
            // with step 8, so (11 - 4 + 7) / 8 = 1.
            var w = (width - x0 + dx - 1) / dx;
            var h = (height - y0 + dy - 1) / dy;
            // A pass without pixels has no rows at all, not even filter bytes, so it must add
            // nothing.
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            // One filter byte plus the samples packed into whole bytes: 13 pixels of 1 bit take 1
            // + (13 + 7) / 8 = 3 bytes. The array stays zero, which is filter 0.
            var row = new byte[1 + ((w * channels * depth) + 7) / 8];
            for (var y = 0; y < h; y++)
            {
                raw.Write(row);
            }
        }

        // The rows are spoiled before compression, so the zlib stream itself stays valid and only
        // its content is wrong.
        var rows = data?.Invoke(raw.ToArray()) ?? raw.ToArray();
        if (compressed == null)
        {
            using var z = new MemoryStream();
            // The inner block must close before z is read, because disposing the ZLibStream writes
            // its last block and checksum.
            using (var deflate = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
            {
                deflate.Write(rows);
            }

            compressed = z.ToArray();
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = depth;
        ihdr[9] = colour;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (palette)
        {
            Chunk(png, "PLTE", [0, 0, 0, 255, 255, 255]);
        }

        if (extraBeforeData is { } before)
        {
            Chunk(png, before.Type, before.Data);
        }

        // Rounded up so that no byte is left over: 10 bytes in 3 parts give 4, 4 and 2.
        var part = (compressed.Length + splitData - 1) / splitData;
        for (var at = 0; at < compressed.Length; at += part)
        {
            // Only between two data chunks, so it breaks the unbroken run that PNG demands of
            // IDAT.
            if (at > 0 && extraBetweenData is { } between)
            {
                Chunk(png, between.Type, between.Data);
            }

            Chunk(png, "IDAT", compressed[at..Math.Min(compressed.Length, at + part)]);
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The length counts the data alone, but the CRC covers type and data, so it is started on
        // the type and continued over the data.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(typeBytes), data));
        output.Write(word);
    }

    private static byte[] Flip(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        // XOR with a nonzero value always changes the byte. The stored CRC is left as it was, so
        // it no longer matches. Signature and IHDR take 33 bytes and a chunk's length and type 8
        // more, so when IDAT follows directly, offset 45 lies in its data.
        copy[at] ^= 0x5A;
        return copy;
    }
}
