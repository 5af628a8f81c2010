using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rollbeat.Tests.Shared.Png;

/// <summary>
/// PNG files made in code for tests: well-formed ones of any size, depth, colour type and interlace,
/// filled with one value or a pattern, and ones that lie about themselves (more or fewer rows than declared, a bad filter, chunks edited).
/// Rows are written straight into the compressor, so a picture declaring a huge size costs its
/// compressed bytes only.
/// </summary>
internal static class TestPng
{
    /// <summary>A PNG; <paramref name="extraRows"/> adds rows past the declared size (negative: leaves some out).</summary>
    public static byte[] Make(
        int width,
        int height,
        byte depth = 8,
        byte colour = 6,
        bool interlaced = false,
        int extraRows = 0,
        byte filter = 0,
        Func<List<(string Type, byte[] Data)>, List<(string Type, byte[] Data)>>? chunks = null,
        byte? fill = null)
    {
        var list = new List<(string Type, byte[] Data)> { ("IHDR", HeaderChunk(width, height, depth, colour, interlaced)) };
        if (colour == 3)
        {
            list.Add(("PLTE", [0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 255, 0]));
        }

        list.Add(("IDAT", PixelData(width, height, depth * Channels(colour), interlaced, extraRows, filter, fill)));
        list.Add(("IEND", []));
        return Write(chunks?.Invoke(list) ?? list);
    }

    /// <summary>The signature and header of an RGBA PNG of any size, and nothing after them.</summary>
    public static byte[] Header(int width, int height) => Write([("IHDR", HeaderChunk(width, height, 8, 6, false))]);

    /// <summary>An RGBA PNG of the given pixels (4 bytes each, rows from the top).</summary>
    public static byte[] FromRgba(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        return Write([("IHDR", HeaderChunk(width, height, 8, 6, false)), ("IDAT", raw.ToArray()), ("IEND", [])]);
    }

    /// <summary>A decompression bomb: a real 1-bit picture of <paramref name="width"/> x <paramref name="height"/> zeros.</summary>
    public static byte[] Bomb(int width, int height) => Make(width, height, depth: 1, colour: 0, fill: 0);

    private static byte[] HeaderChunk(int width, int height, byte depth, byte colour, bool interlaced)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = depth;
        ihdr[9] = colour;
        ihdr[12] = interlaced ? (byte)1 : (byte)0;
        return ihdr;
    }

    private static byte[] Write(List<(string Type, byte[] Data)> chunks)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var word = new byte[4];
        foreach (var (type, data) in chunks)
        {
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            var typeBytes = Encoding.ASCII.GetBytes(type);
            output.Write(typeBytes);
            output.Write(data);
            var crc = new System.IO.Hashing.Crc32();
            crc.Append(typeBytes);
            crc.Append(data);
            BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
            output.Write(word);
        }

        return output.ToArray();
    }

    private static int Channels(byte colour) => colour switch
    {
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 1,
    };

    /// <summary>Every row with its filter byte; the pixel bytes all <paramref name="fill"/>, or a pattern when null.</summary>
    private static byte[] PixelData(int width, int height, int bitsPerPixel, bool interlaced, int extraRows, byte filter, byte? fill)
    {
        // Adam7: first column, first row, column step, row step of each pass.
        (int X0, int Y0, int Dx, int Dy)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        var rows = new List<(int Bytes, int Count)>();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var w = width > x0 ? (width - x0 + dx - 1) / dx : 0;
            var h = height > y0 ? (height - y0 + dy - 1) / dy : 0;
            if (w > 0 && h > 0)
            {
                rows.Add((1 + (int)((((long)w * bitsPerPixel) + 7) / 8), h));
            }
        }

        var last = rows[^1];
        rows[^1] = (last.Bytes, last.Count + extraRows);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var y = 0;
            foreach (var (bytes, count) in rows)
            {
                var row = new byte[bytes];
                for (var r = 0; r < count; r++, y++)
                {
                    row[0] = filter;
                    for (var x = 1; x < bytes; x++)
                    {
                        row[x] = fill ?? (byte)((x * 7) + y);
                    }

                    z.Write(row);
                }
            }
        }

        return raw.ToArray();
    }
}
