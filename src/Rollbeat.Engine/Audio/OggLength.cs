using System.Buffers.Binary;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// The length of an Ogg Vorbis file read from its last page: the granule position of the last page
/// of the first stream is the count of its sample frames. Found from the end of the file, so it
/// costs a few kilobytes of reading instead of a walk over every page of the song.
/// </summary>
internal static class OggLength
{
    private const int HeaderSize = 27;

    /// <summary>Sample frames of the file's first stream, or null when its last whole page says none.</summary>
    public static long? Frames(ReadOnlySpan<byte> file)
    {
        if (!IsPage(file, 0, out _, out var serial, out _))
        {
            return null;
        }

        // Pages are at most 64 KiB: the last one starts within that much of the end.
        var stop = Math.Max(0, file.Length - HeaderSize - 65_536 - 255);
        for (var at = file.Length - HeaderSize; at >= stop; at--)
        {
            if (file[at] != (byte)'O' || !IsPage(file, at, out var granule, out var pageSerial, out var end) || end > file.Length)
            {
                continue;
            }

            if (pageSerial == serial)
            {
                // A last whole page of headers only (a file cut short in its first audio page)
                // says nothing of the sound: leave the length to the decoder.
                return granule > 0 ? granule : null;
            }
        }

        return null;
    }

    private static bool IsPage(ReadOnlySpan<byte> file, int at, out long granule, out uint serial, out int end)
    {
        granule = -1;
        serial = 0;
        end = 0;
        if (at < 0 || at + HeaderSize > file.Length || !file.Slice(at, 4).SequenceEqual("OggS"u8) || file[at + 4] != 0)
        {
            return false;
        }

        var segments = file[at + 26];
        if (at + HeaderSize + segments > file.Length)
        {
            return false;
        }

        var body = 0;
        foreach (var lace in file.Slice(at + HeaderSize, segments))
        {
            body += lace;
        }

        granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(at + 6, 8));
        serial = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 14, 4));
        end = at + HeaderSize + segments + body;
        return true;
    }
}
