using OggVorbisEncoder;

namespace Rollbeat.Tests.Shared.Audio;

/// <summary>
/// Samples at 44.1 kHz stereo as an Ogg Vorbis file, with a title and an artist in its comments
/// when given. The encoder shares its code books between all its instances: two encodes at once, or
/// one at another rate or channel count after the first, can break it, so it runs one at a time and
/// at one format only.
/// </summary>
public static class TestOgg
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private static readonly Lock Gate = new();

    public static byte[] Encode(float[] interleaved, string? title = null, string? artist = null) => Encode(interleaved, SampleRate, Channels, title, artist);

    private static byte[] Encode(float[] interleaved, int sampleRate, int channels, string? title, string? artist)
    {
        lock (Gate)
        {
            return EncodeAlone(interleaved, sampleRate, channels, title, artist);
        }
    }

    private static byte[] EncodeAlone(float[] interleaved, int sampleRate, int channels, string? title, string? artist)
    {
        var info = VorbisInfo.InitVariableBitRate(channels, sampleRate, 0.3f);
        var ogg = new OggStream(7);
        var comments = new Comments();
        if (title != null)
        {
            comments.AddTag("TITLE", title);
        }

        if (artist != null)
        {
            comments.AddTag("ARTIST", artist);
        }

        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var output = new MemoryStream();
        while (ogg.PageOut(out var page, true))
        {
            output.Write(page.Header);
            output.Write(page.Body);
        }

        var state = ProcessingState.Create(info);
        var frames = interleaved.Length / channels;
        const int block = 1024;
        var planes = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            planes[c] = new float[block];
        }

        void Flush()
        {
            while (!ogg.Finished && state.PacketOut(out var packet))
            {
                ogg.PacketIn(packet);
                while (!ogg.Finished && ogg.PageOut(out var page, false))
                {
                    output.Write(page.Header);
                    output.Write(page.Body);
                }
            }
        }

        for (var at = 0; at < frames; at += block)
        {
            var n = Math.Min(block, frames - at);
            for (var i = 0; i < n; i++)
            {
                for (var c = 0; c < channels; c++)
                {
                    planes[c][i] = interleaved[((at + i) * channels) + c];
                }
            }

            state.WriteData(planes, n, 0);
            Flush();
        }

        state.WriteEndOfStream();
        Flush();

        // The last page is not full: it goes out only when forced.
        while (ogg.PageOut(out var last, true))
        {
            output.Write(last.Header);
            output.Write(last.Body);
        }
        return output.ToArray();
    }
}
