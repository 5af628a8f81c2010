using System.Buffers.Binary;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Reads WAV files of 16-bit PCM samples: RIFF chunks walked by their sizes, the "fmt " chunk checked,
/// the "data" chunk located. A data chunk that claims more than the file holds is cut to what is there.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Reads the header; returns null with the format, or the reason the file is refused.</summary>
    public static string? TryReadFormat(ReadOnlySpan<byte> data, out WavFormat format)
    {
        format = default;
        if (!LooksLikeWav(data))
        {
            return "not a WAV file";
        }

        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                {
                    return "WAV format chunk is too short";
                }

                var tag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (tag != FormatPcm && tag != FormatExtensible)
                {
                    return $"WAV sample format {tag} is not PCM";
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    return "WAV data comes before its format";
                }

                if (bits != 16)
                {
                    return $"WAV of {bits}-bit samples (only 16-bit is read)";
                }

                if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
                {
                    return $"WAV of {channels} channels at {rate} Hz is not playable";
                }

                var length = (int)Math.Min(size, (uint)(data.Length - body));
                length -= length % (2 * channels);
                format = new WavFormat(channels, rate, body, length);
                return null;
            }

            // Chunks are padded to an even size.
            var next = body + (long)size + (size & 1);
            if (next > data.Length)
            {
                break;
            }

            at = (int)next;
        }

        return haveFormat ? "WAV has no data" : "WAV has no format chunk";
    }

    /// <summary>Converts 16-bit samples to floats in -1..1.</summary>
    public static void Convert(ReadOnlySpan<byte> pcm16, Span<float> into)
    {
        var n = Math.Min(pcm16.Length / 2, into.Length);
        for (var i = 0; i < n; i++)
        {
            into[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm16.Slice(i * 2, 2)) / 32768f;
        }
    }
}
