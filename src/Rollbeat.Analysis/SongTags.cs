/*
 * Song title and artist lookup, entered through Read, which picks one reader by the audio kind it
 * is given. Each reader opens the path itself and closes it before returning, and no state is kept
 * between calls. The ID3 and WAV readers walk length-prefixed records by hand, checking each
 * declared size against the bytes they hold before slicing. Texts pass through Clean on the way
 * out, so an empty tag and a missing one both come back as null.
 */
using System.Text;

namespace Rollbeat.Analysis;

/// <summary>
/// Title and artist from a file's own tags: Vorbis comments, ID3 (version 2 frames, else the
/// version 1 block at the end), or a WAV file's INFO list. Every read is bounded; a tag that cannot
/// be read counts as absent. Texts lose control characters and are kept short.
/// </summary>
public static class SongTags
{
    public const int MaxLength = 60;
    /// <summary>
    /// Caps the buffer for an ID3v2 tag or a LIST chunk at 1,048,576 bytes, so a declared size
    /// cannot force a larger allocation.
    /// </summary>
    private const int MaxTagBytes = 1 << 20;

    public static (string? Title, string? Artist) Read(string path, AudioFileKind kind)
    {
        try
        {
            return kind switch
            {
                AudioFileKind.OggVorbis => Vorbis(path),
                AudioFileKind.Mp3 => Id3(path),
                _ => WavInfo(path),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failure part-way drops both values, even a title already found.
            return (null, null);
        }
    }

    /// <summary>A tag text fit to show: no control characters, spaces collapsed, at most <see cref="MaxLength"/> characters; null when empty.</summary>
    public static string? Clean(string? text)
    {
        if (text == null)
        {
            return null;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var ch = char.IsControl(c) || char.IsWhiteSpace(c) ? ' ' : c;
            // Skips a space at the start or after another one, so "  A\t\nB" becomes "A B". One
            // trailing space can remain, which the Trim below removes.
            if (ch == ' ' && (sb.Length == 0 || sb[^1] == ' '))
            {
                continue;
            }

            sb.Append(ch);
        }

        var s = sb.ToString().Trim();
        if (s.Length > MaxLength)
        {
            // One place is kept for the ellipsis: a 75-character text becomes its first 59
            // characters plus "…", 60 in all.
            s = s[..(MaxLength - 1)].TrimEnd() + "…";
        }

        return s.Length == 0 ? null : s;
    }

    private static (string?, string?) Vorbis(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        return (Clean(reader.Tags.Title), Clean(reader.Tags.Artist));
    }

    private static (string?, string?) Id3(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[10];
        string? title = null, artist = null;
        if (f.Read(head) == 10 && head[0] == 'I' && head[1] == 'D' && head[2] == '3')
        {
            var version = head[3];
            var size = Syncsafe(head.AsSpan(6));
            // A tag larger than the cap is read only in part; a frame cut off by that fails the
            // size check in Id3v2 and ends the walk there.
            var body = new byte[Math.Min(size, MaxTagBytes)];
            var got = f.ReadAtLeast(body, body.Length, throwOnEndOfStream: false);
            (title, artist) = Id3v2(body.AsSpan(0, got), version);
        }

        // The version 1 block fills only what version 2 left null. The length check keeps the seek
        // from landing before the start of the file.
        if ((title == null || artist == null) && f.Length >= 128)
        {
            var tail = new byte[128];
            f.Seek(-128, SeekOrigin.End);
            if (f.Read(tail) == 128 && tail[0] == 'T' && tail[1] == 'A' && tail[2] == 'G')
            {
                title ??= Clean(Latin1(tail.AsSpan(3, 30)));
                artist ??= Clean(Latin1(tail.AsSpan(33, 30)));
            }
        }

        return (title, artist);
    }

    /// <summary>
    /// Walks the frames until a zero byte where an id should start (padding) or too few bytes for a
    /// header. If a frame id repeats, the last one wins.
    /// </summary>
    private static (string?, string?) Id3v2(ReadOnlySpan<byte> body, byte version)
    {
        string? title = null, artist = null;
        var idLength = version == 2 ? 3 : 4;
        var headLength = version == 2 ? 6 : 10;
        var at = 0;
        while (at + headLength <= body.Length && body[at] != 0)
        {
            var id = Encoding.ASCII.GetString(body.Slice(at, idLength));
            // Version 2 has three-byte sizes, version 4 has seven bits per byte, and the others
            // use plain big-endian 32 bits.
            var size = version switch
            {
                2 => (body[at + 3] << 16) | (body[at + 4] << 8) | body[at + 5],
                4 => Syncsafe(body[(at + 4)..]),
                _ => (body[at + 4] << 24) | (body[at + 5] << 16) | (body[at + 6] << 8) | body[at + 7],
            };
            at += headLength;
            // A 32-bit size with its top bit set turns negative here. Comparing with the bytes
            // left, rather than adding to the position, avoids overflow.
            if (size <= 0 || size > body.Length - at)
            {
                break;
            }

            var frame = body.Slice(at, size);
            if (id is "TIT2" or "TT2")
            {
                title = Clean(Id3Text(frame));
            }
            else if (id is "TPE1" or "TP1")
            {
                artist = Clean(Id3Text(frame));
            }

            at += size;
        }

        return (title, artist);
    }

    private static string Id3Text(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 2)
        {
            return string.Empty;
        }

        var text = frame[1..];
        var s = frame[0] switch
        {
            1 => Utf16(text),
            2 => Encoding.BigEndianUnicode.GetString(text),
            3 => Encoding.UTF8.GetString(text),
            _ => Latin1(text),
        };
        // Keeps only the text before the first NUL, which drops terminators and any further values
        // after it.
        var end = s.IndexOf('\0');
        return end >= 0 ? s[..end] : s;
    }

    // UTF-16 with its byte-order mark; little-endian when it has none.
    private static string Utf16(ReadOnlySpan<byte> text) =>
        text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF ? Encoding.BigEndianUnicode.GetString(text[2..])
        : text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE ? Encoding.Unicode.GetString(text[2..])
        : Encoding.Unicode.GetString(text);

    private static (string?, string?) WavInfo(string path)
    {
        using var f = File.OpenRead(path);
        // Steps over the 12-byte RIFF header so that the walk starts at the first chunk.
        if (!WavFile.TryReadExactly(f, stackalloc byte[12]))
        {
            return (null, null);
        }

        string? title = null, artist = null;
        Span<byte> id = stackalloc byte[4];
        while (WavFile.NextChunk(f, id, out var size))
        {
            long read = 0;
            // At least four bytes are needed for the list type compared below.
            if (id.SequenceEqual("LIST"u8) && size is >= 4 and <= MaxTagBytes)
            {
                var list = new byte[size];
                if (!WavFile.TryReadExactly(f, list))
                {
                    break;
                }

                read = size;
                if (Encoding.ASCII.GetString(list, 0, 4) == "INFO")
                {
                    var at = 4;
                    while (at + 8 <= list.Length)
                    {
                        var sub = Encoding.ASCII.GetString(list, at, 4);
                        // Compared as unsigned, so a huge declared length is cut to the bytes left
                        // before the cast to int.
                        var n = (int)Math.Min(BitConverter.ToUInt32(list, at + 4), (uint)(list.Length - at - 8));
                        var text = Encoding.UTF8.GetString(list, at + 8, n).TrimEnd('\0');
                        title = sub == "INAM" ? Clean(text) : title;
                        artist = sub == "IART" ? Clean(text) : artist;
                        // Entries are padded to even length: a 5-byte text advances 8 + 5 + 1 =
                        // 14.
                        at += 8 + n + (n & 1);
                    }
                }
            }

            // Tags may stand after the data, so the walk goes on past it to the end.
            WavFile.SkipChunk(f, size, read);
        }

        return (title, artist);
    }

    /// <summary>
    /// Joins four 7-bit groups, highest first: 00 00 02 01 gives 2 × 128 + 1 = 257.
    /// </summary>
    private static int Syncsafe(ReadOnlySpan<byte> b) => ((b[0] & 0x7F) << 21) | ((b[1] & 0x7F) << 14) | ((b[2] & 0x7F) << 7) | (b[3] & 0x7F);

    private static string Latin1(ReadOnlySpan<byte> b) => Encoding.Latin1.GetString(b).TrimEnd('\0', ' ');
}
