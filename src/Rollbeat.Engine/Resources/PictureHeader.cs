using System.Buffers.Binary;

namespace Rollbeat.Engine.Resources;

/// <summary>
/// Reads a PNG or JPEG header without decoding the picture, so that its byte size and dimensions can
/// be checked against caps before a decoder sees it.
/// </summary>
public static class PictureHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryRead(ReadOnlySpan<byte> data, out PictureFormat format, out int width, out int height)
    {
        format = PictureFormat.Unknown;
        width = 0;
        height = 0;
        if (data.Length >= 24 && data.StartsWith(PngSignature))
        {
            // The first chunk must be IHDR, 13 bytes long: width and height lead it.
            if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                return false;
            }

            var w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
            var h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            {
                return false;
            }

            (format, width, height) = (PictureFormat.Png, (int)w, (int)h);
            return true;
        }

        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            return TryReadJpeg(data, out format, out width, out height);
        }

        return false;
    }

    /// <summary>
    /// Checks a picture against the caps. Returns the reason it is refused, or null with the picture's
    /// header facts when it passes.
    /// </summary>
    public static string? Check(byte[] data, PictureLimits limits, out PictureInfo? info, bool pngOnly = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(limits);
        info = null;
        if (data.Length > limits.MaxBytes)
        {
            return $"picture of {data.Length} bytes is over the cap of {limits.MaxBytes}";
        }

        if (!TryRead(data, out var format, out var width, out var height))
        {
            return "not a PNG or JPEG picture";
        }

        if (pngOnly && format != PictureFormat.Png)
        {
            return "not a PNG picture";
        }

        if (width > limits.MaxWidth || height > limits.MaxHeight)
        {
            return $"picture of {width}x{height} is over the cap of {limits.MaxWidth}x{limits.MaxHeight}";
        }

        info = new PictureInfo(format, width, height, data);
        return null;
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out PictureFormat format, out int width, out int height)
    {
        format = PictureFormat.Unknown;
        width = 0;
        height = 0;
        var at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF)
            {
                return false;
            }

            var marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }

            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7))
            {
                at += 2; // markers without a length
                continue;
            }

            if (marker == 0xD9 || marker == 0xDA)
            {
                return false; // end of image or scan data before any frame header
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2 || at + 2 + length > data.Length)
            {
                return false;
            }

            // Start-of-frame markers C0..CF, except C4 (tables), C8 (reserved) and CC (arithmetic tables).
            if (marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (length < 7)
                {
                    return false;
                }

                height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                if (width == 0 || height == 0)
                {
                    return false;
                }

                format = PictureFormat.Jpeg;
                return true;
            }

            at += 2 + length;
        }

        return false;
    }
}
