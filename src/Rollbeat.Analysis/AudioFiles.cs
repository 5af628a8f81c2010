namespace Rollbeat.Analysis;

/// <summary>
/// Opens an audio file by what its first bytes say it is (never by its name): Ogg Vorbis, MP3 or
/// WAV. Anything else, or a file whose start does not decode, is refused with the reason.
/// </summary>
public static class AudioFiles
{
    /// <summary>What the first bytes of a file say it is, or null.</summary>
    public static AudioFileKind? Sniff(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith("OggS"u8))
        {
            return AudioFileKind.OggVorbis;
        }

        if (WavFile.LooksLikeWav(head, allowRf64: true))
        {
            return AudioFileKind.Wav;
        }

        if (head.StartsWith("ID3"u8) || Mp3Source.LooksLikeFrame(head))
        {
            return AudioFileKind.Mp3;
        }

        return null;
    }

    /// <summary>The usual extension of a kind, with its dot.</summary>
    public static string Extension(AudioFileKind kind) => kind switch
    {
        AudioFileKind.OggVorbis => ".ogg",
        AudioFileKind.Mp3 => ".mp3",
        _ => ".wav",
    };

    /// <summary>A decoder over <paramref name="stream"/>, which it owns from then on.</summary>
    public static PcmSource Open(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            Span<byte> head = stackalloc byte[16];
            var n = ReadHead(stream, head);
            stream.Position = 0;
            if (n == 0)
            {
                throw new SongRefusedException("the file is empty");
            }

            PcmSource source = Sniff(head[..n]) switch
            {
                AudioFileKind.OggVorbis => new VorbisSource(stream),
                AudioFileKind.Wav => new WavSource(stream),
                AudioFileKind.Mp3 => new Mp3Source(stream),
                _ => throw new SongRefusedException("the file is not Ogg Vorbis, MP3 or WAV audio"),
            };
            return source;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public static PcmSource Open(string path) => Open(File.OpenRead(path));

    private static int ReadHead(Stream stream, Span<byte> head)
    {
        var total = 0;
        while (total < head.Length)
        {
            var n = stream.Read(head[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }
}
