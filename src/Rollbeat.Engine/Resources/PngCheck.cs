/*
 * Walks the chunks of a PNG held in memory, then measures its inflated pixel data, stopping at the
 * first fault and returning it as a short English reason. Verify reads the header fields at fixed
 * offsets, steps from chunk to chunk, and records where the IDAT bodies lie. CheckPixelData works
 * out how many row bytes the size and pixel format call for, and counts what ZLibStream delivers
 * against that. ChunkStream feeds ZLibStream from the recorded ranges of the same array. No state
 * is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rollbeat.Engine.Resources;

/// <summary>
/// Proves that a PNG from outside will decode, without decoding it: the chunk layout and every CRC,
/// a header a decoder accepts, and pixel data that inflates to exactly the size the header
/// declares, each row with a known filter. The data is inflated through a small buffer and
/// counted, never kept, so a picture that lies about its size costs no memory.
/// </summary>
public static class PngCheck
{
    /// <summary>
    /// Bytes a chunk takes besides its body: 4 of length, 4 of type and 4 of CRC.
    /// </summary>
    private const int ChunkOverhead = 12;

    /// <summary>Adam7: the first column, first row, column step and row step of each of the 7 passes.</summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Passes =
    [
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    ];

    /// <summary>The reason the picture would not decode, or null when it will.</summary>
    public static string? Verify(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!PictureHeader.TryRead(png, out var format, out var width, out var height) || format != PictureFormat.Png)
        {
            return "not a PNG picture";
        }

        // 33 is the 8-byte signature plus an IHDR chunk of 12 + 13 bytes; the fixed reads up to
        // png[28] below rely on it.
        if (png.Length < 33)
        {
            return "a PNG cut short in its header";
        }

        var depth = png[24];
        var colour = png[25];
        if (png[26] != 0 || png[27] != 0 || png[28] > 1)
        {
            return "a PNG with an unknown compression, filter or interlace method";
        }

        var channels = Channels(colour, depth);
        if (channels == 0)
        {
            return $"a PNG with colour type {colour} at {depth} bits";
        }

        // Only positions are kept; the compressed bytes stay in png until ChunkStream reads them.
        var idat = new List<(int Start, int Length)>();
        var at = 8;
        var sawPalette = false;
        var sawEnd = false;
        var idatClosed = false;
        var first = true;
        while (!sawEnd)
        {
            if (at + ChunkOverhead > png.Length)
            {
                return "a PNG cut short before its end chunk";
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            // The check above keeps the subtraction from going negative, so the cast to uint is
            // exact. A length that passes fits in what is left of the array, which makes the later
            // casts to int and the advance of at free of overflow.
            if (length > (uint)(png.Length - at - ChunkOverhead))
            {
                return "a PNG chunk runs past the end of the file";
            }

            var type = png.AsSpan(at + 4, 4);
            var body = png.AsSpan(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + (int)length));
            // The CRC covers the type and the body but not the length field, hence 4 + length from
            // at + 4.
            if (System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(at + 4, 4 + (int)length)) != crc)
            {
                return $"a PNG chunk with a wrong CRC at byte {at}";
            }

            // One comparison refuses two cases: a first chunk that is not IHDR, and an IHDR
            // anywhere later.
            if (first != type.SequenceEqual("IHDR"u8))
            {
                return "a PNG whose first chunk is not its only header";
            }

            if (type.SequenceEqual("IDAT"u8))
            {
                if (idatClosed)
                {
                    return "a PNG whose pixel data is split by other chunks";
                }

                if (colour == 3 && !sawPalette)
                {
                    return "a palette PNG without a palette before its pixels";
                }

                idat.Add((at + 8, (int)length));
            }
            else
            {
                // The first other chunk after an IDAT closes the run, so a further IDAT is refused
                // above.
                idatClosed |= idat.Count > 0;
                if (type.SequenceEqual("PLTE"u8))
                {
                    // A palette entry is 3 bytes and there are at most 256 of them, which gives
                    // 768.
                    sawPalette = body.Length > 0 && body.Length % 3 == 0 && body.Length <= 768;
                    if (!sawPalette)
                    {
                        return "a PNG with a malformed palette";
                    }
                }
                else if (type.SequenceEqual("IEND"u8))
                {
                    sawEnd = true;
                }
                else if (!first && (type[0] & 0x20) == 0)
                {
                    // An unknown critical chunk: a decoder must refuse the picture.
                    return "a PNG with an unknown critical chunk";
                }
            }

            first = false;
            at += ChunkOverhead + (int)length;
        }

        if (idat.Count == 0)
        {
            return "a PNG without pixel data";
        }

        return CheckPixelData(png, idat, width, height, channels * depth, png[28] == 1);
    }

    /// <summary>
    /// Samples per pixel, or 0 for a pair that is refused. Colour type 3 has one sample because a
    /// pixel is an index into the palette.
    /// </summary>
    private static int Channels(byte colour, byte depth) => (colour, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => 0,
    };

    /// <summary>Inflates the pixel data row by row into a small buffer, checking each row's filter byte.</summary>
    private static string? CheckPixelData(byte[] png, List<(int Start, int Length)> idat, int width, int height, int bitsPerPixel, bool interlaced)
    {
        // Groups of equally long rows in stream order: one per non-empty Adam7 pass, or a single
        // one without interlacing. Bytes includes the filter byte that leads each row.
        var rows = new List<(long Bytes, int Count)>();
        if (interlaced)
        {
            foreach (var (x0, y0, dx, dy) in Passes)
            {
                // Rounds up to count the columns a pass touches: for the pass with x0 = 4 and dx =
                // 8, a width of 5 gives (5 - 4 + 7) / 8 = 1, and a width of 4 gives 0.
                var w = width > x0 ? ((long)width - x0 + dx - 1) / dx : 0;
                var h = height > y0 ? (height - y0 + dy - 1) / dy : 0;
                // An empty pass has no bytes in the stream, not even filter bytes, so counting it
                // would make a good picture look cut short.
                if (w > 0 && h > 0)
                {
                    rows.Add((1 + (((w * bitsPerPixel) + 7) / 8), h));
                }
            }
        }
        else
        {
            // Pixels are packed and the row rounded up to whole bytes: 10 pixels of 1 bit take 1 +
            // 17 / 8 = 3 bytes.
            rows.Add((1 + ((((long)width * bitsPerPixel) + 7) / 8), height));
        }

        var buffer = new byte[16 * 1024];
        try
        {
            using var inflate = new ZLibStream(new ChunkStream(png, idat), CompressionMode.Decompress);
            // These three live outside the read loop because a row can straddle two buffers.
            var pass = 0;
            var row = 0;
            var inRow = 0L;
            while (true)
            {
                var read = inflate.Read(buffer, 0, buffer.Length);
                if (read == 0)
                {
                    break;
                }

                for (var i = 0; i < read;)
                {
                    // Must come before rows[pass] is used, which would be out of range once the
                    // last group is done.
                    if (pass == rows.Count)
                    {
                        return "a PNG with more pixel data than its size declares";
                    }

                    if (inRow == 0 && buffer[i] > 4)
                    {
                        return $"a PNG row with the unknown filter {buffer[i]}";
                    }

                    // Takes the rest of the row or of the buffer, whichever is shorter. inRow is
                    // below the row length here, so take is at least 1 and the loop moves on.
                    var take = (int)Math.Min(read - i, rows[pass].Bytes - inRow);
                    i += take;
                    inRow += take;
                    if (inRow == rows[pass].Bytes)
                    {
                        inRow = 0;
                        if (++row == rows[pass].Count)
                        {
                            row = 0;
                            pass++;
                        }
                    }
                }
            }

            // pass reaches the end only when the last row is complete, so data ending mid-row also
            // counts as cut short.
            return pass == rows.Count ? null : "a PNG whose pixel data is cut short";
        }
        catch (InvalidDataException)
        {
            return "a PNG whose pixel data does not inflate";
        }
    }

    /// <summary>The IDAT bodies read back to back as one stream, without copying them.</summary>
    private sealed class ChunkStream(byte[] data, List<(int Start, int Length)> chunks) : Stream
    {
        /// <summary>
        /// The read position: an index into chunks, and how many bytes of that chunk are already
        /// handed out.
        /// </summary>
        private int chunk;
        private int offset;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// The offset parameter hides the field here and means a place in the caller's buffer.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop, since several empty IDAT chunks may follow each other; returning 0 for one
            // would look like the end of the stream.
            while (chunk < chunks.Count && offset == chunks[chunk].Length)
            {
                chunk++;
                offset = 0;
            }

            if (chunk == chunks.Count || buffer.Length == 0)
            {
                return 0;
            }

            var (start, length) = chunks[chunk];
            // A read stops at the chunk's end, so it may return less than asked; the next call
            // goes on with the following chunk.
            var n = Math.Min(buffer.Length, length - offset);
            data.AsSpan(start + offset, n).CopyTo(buffer);
            offset += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
