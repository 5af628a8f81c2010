using System.Buffers.Binary;

namespace Rollbeat;

/// <summary>
/// The one reader of WAV files in the tree: the RIFF (and RF64) chunks walked by their sizes with
/// odd sizes padded, the "fmt " chunk checked and opened (the extensible header's sub-format too),
/// the "data" chunk held to what the file holds; and samples of every integer and float width turned
/// into floats. Which formats a caller plays, and how it words a refusal, is the caller's. Linked
/// into the engine and the analysis, which stay free of each other.
/// </summary>
internal static class WavFile
{
    public const int FormatPcm = 1;
    public const int FormatFloat = 3;
    public const int FormatExtensible = 0xFFFE;

    // No format needs more; a larger "fmt " chunk is no format chunk at all.
    private const int MaxFormatSize = 1024;

    public static bool LooksLikeWav(ReadOnlySpan<byte> head, bool allowRf64) =>
        head.Length >= 12 && (head.StartsWith("RIFF"u8) || (allowRf64 && head.StartsWith("RF64"u8))) && head[8..12].SequenceEqual("WAVE"u8);

    /// <summary>
    /// Walks the chunks of the seekable <paramref name="stream"/> from its start to the "data" chunk
    /// and leaves the stream at the first sample; <see cref="WavFault.None"/> with the layout, or the fault.
    /// </summary>
    public static WavFault Read(Stream stream, bool allowRf64, out WavLayout layout)
    {
        layout = default;
        Span<byte> head = stackalloc byte[12];
        if (!TryReadExactly(stream, head))
        {
            return WavFault.HeaderCut;
        }

        if (!LooksLikeWav(head, allowRf64))
        {
            return WavFault.NotWav;
        }

        var rf64 = head.StartsWith("RF64"u8);
        long rf64Data = -1;
        int format = -1, channels = 0, rate = 0, bits = 0;
        Span<byte> id = stackalloc byte[4];
        while (NextChunk(stream, id, out var size))
        {
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    return WavFault.FormatTooShort;
                }

                if (size > MaxFormatSize)
                {
                    return WavFault.FormatTooLong;
                }

                var fmt = new byte[size];
                if (!TryReadExactly(stream, fmt))
                {
                    return WavFault.FormatCut;
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (format == FormatExtensible && size >= 26)
                {
                    // The sub-format's GUID starts with the plain format's tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }

                SkipChunk(stream, size, size);
            }
            else if (rf64 && id.SequenceEqual("ds64"u8))
            {
                var ds = new byte[Math.Min(size, MaxFormatSize)];
                if (!TryReadExactly(stream, ds))
                {
                    return WavFault.SizeBlockCut;
                }

                // The 64-bit sizes: the RIFF's, then the data's.
                rf64Data = ds.Length >= 16 ? BinaryPrimitives.ReadInt64LittleEndian(ds.AsSpan(8)) : -1;
                SkipChunk(stream, size, ds.Length);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0)
                {
                    return WavFault.DataBeforeFormat;
                }

                if (rf64 && size == uint.MaxValue)
                {
                    size = rf64Data;
                }

                var start = stream.Position;
                var available = stream.Length - start;
                var cut = size > available;
                if (size < 0 || cut)
                {
                    size = available;
                }

                layout = new WavLayout(format, channels, rate, bits, start, size, cut);
                return WavFault.None;
            }
            else
            {
                SkipChunk(stream, size, 0);
            }
        }

        return format < 0 ? WavFault.NoFormat : WavFault.NoData;
    }

    /// <summary>
    /// Turns <paramref name="raw"/> samples of <paramref name="bits"/> bits (integer, or float where
    /// <paramref name="isFloat"/>) into floats in -1..1, as many as both spans hold. A float sample that
    /// is not a number is silence, and the rest are clipped.
    /// </summary>
    public static void Convert(ReadOnlySpan<byte> raw, int bits, bool isFloat, Span<float> into)
    {
        var width = bits / 8;
        if (width < 1)
        {
            return;
        }

        var n = Math.Min(raw.Length / width, into.Length);
        switch (width, isFloat)
        {
            case (1, _):
                for (var i = 0; i < n; i++)
                {
                    into[i] = (raw[i] - 128) / 128f;
                }

                break;
            case (2, _):
                for (var i = 0; i < n; i++)
                {
                    into[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]) / 32768f;
                }

                break;
            case (3, _):
                for (var i = 0; i < n; i++)
                {
                    var b = raw.Slice(i * 3, 3);
                    into[i] = ((b[0] << 8) | (b[1] << 16) | (b[2] << 24)) / 2147483648f;
                }

                break;
            case (4, false):
                for (var i = 0; i < n; i++)
                {
                    into[i] = BinaryPrimitives.ReadInt32LittleEndian(raw[(i * 4)..]) / 2147483648f;
                }

                break;
            case (4, true):
                for (var i = 0; i < n; i++)
                {
                    into[i] = Clean(BinaryPrimitives.ReadSingleLittleEndian(raw[(i * 4)..]));
                }

                break;
            default:
                for (var i = 0; i < n; i++)
                {
                    into[i] = Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(raw[(i * width)..]));
                }

                break;
        }
    }

    /// <summary>The next chunk's id (into <paramref name="id"/>, 4 bytes) and declared size; false at the end of the file.</summary>
    public static bool NextChunk(Stream stream, Span<byte> id, out long size)
    {
        Span<byte> header = stackalloc byte[8];
        size = 0;
        if (!TryReadExactly(stream, header))
        {
            return false;
        }

        header[..4].CopyTo(id);
        size = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        return true;
    }

    /// <summary>
    /// Past the rest of a chunk of <paramref name="size"/> bytes of which <paramref name="read"/> are
    /// read, and its pad (chunks are padded to an even size; a last chunk's pad may be missing).
    /// A chunk that claims more than the file holds ends at the end of the file.
    /// </summary>
    public static void SkipChunk(Stream stream, long size, long read)
    {
        var rest = Math.Min(size - read + (size & 1), stream.Length - stream.Position);
        if (rest > 0)
        {
            stream.Seek(rest, SeekOrigin.Current);
        }
    }

    public static bool TryReadExactly(Stream stream, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = stream.Read(into[total..]);
            if (n == 0)
            {
                return false;
            }

            total += n;
        }

        return true;
    }

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
