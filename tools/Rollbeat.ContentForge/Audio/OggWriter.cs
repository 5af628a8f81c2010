using OggVorbisEncoder;
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Encodes a stereo buffer as Ogg Vorbis. A fixed stream serial keeps the bytes the same on every run.</summary>
internal static class OggWriter
{
    public const float Quality = 0.35f;
    private const int Chunk = 1024;

    /// <summary>
    /// Half a long block of silence fed ahead of the audio. A decoder keeps back the first half block to prime
    /// its overlap; this encoder does not pad for that itself, so without the lead-in the first 23 ms would be
    /// lost and every beat would come early by as much.
    /// </summary>
    private const int LeadIn = 1024;

    public static byte[] Encode(StereoBuffer audio, int serial, string title)
    {
        using var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(2, Synth.SampleRate, Quality);
        var stream = new OggStream(serial);
        var comments = new Comments();
        comments.AddTag("TITLE", title);
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        Flush(stream, output, force: true);

        var state = ProcessingState.Create(info);
        var channels = new[] { new float[Chunk], new float[Chunk] };
        state.WriteData(channels, LeadIn);
        Drain(state, stream, output);
        for (var at = 0; at < audio.Length; at += Chunk)
        {
            var count = Math.Min(Chunk, audio.Length - at);
            Array.Copy(audio.L, at, channels[0], 0, count);
            Array.Copy(audio.R, at, channels[1], 0, count);
            state.WriteData(channels, count);
            Drain(state, stream, output);
        }

        state.WriteEndOfStream();
        Drain(state, stream, output);
        Flush(stream, output, force: true);
        return output.ToArray();
    }

    private static void Drain(ProcessingState state, OggStream stream, Stream output)
    {
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            Flush(stream, output, force: false);
        }
    }

    private static void Flush(OggStream stream, Stream output, bool force)
    {
        while (stream.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }
}
