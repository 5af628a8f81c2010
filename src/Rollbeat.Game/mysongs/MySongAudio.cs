using System.Buffers.Binary;
using OggVorbisEncoder;
using Rollbeat.Analysis;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The audio a player's song keeps, in a form the game plays sample for sample as the analysis
/// heard it: Ogg as it came; MP3 without its leading information frame (decoders disagree on
/// whether to skip the encoder's delay it announces, and without it they all start alike); WAV as
/// it came when the game plays it as it is, else as 16-bit PCM, or Ogg Vorbis when that would be
/// too large to hold.
/// </summary>
public static class MySongAudio
{
    private const float VorbisQuality = 0.5f;

    // The Vorbis encoder shares its code books between instances and is not safe to run twice at once.
    private static readonly Lock VorbisGate = new();

    /// <summary>Writes the song's audio into <paramref name="folder"/>; returns its file name. A conversion tells <paramref name="progress"/> how far it is.</summary>
    /// <param name="heldBytes">The most a WAV may weigh to be played from memory; the engine's cap unless a test says otherwise.</param>
    public static string Keep(string source, AudioFileKind kind, string folder, Action<double>? progress, CancellationToken cancel, long heldBytes = 0)
    {
        switch (kind)
        {
            case AudioFileKind.OggVorbis:
                File.Copy(source, Path.Combine(folder, "audio.ogg"));
                return "audio.ogg";
            case AudioFileKind.Mp3:
                File.WriteAllBytes(Path.Combine(folder, "audio.mp3"), MpegFrames.WithoutInfoFrame(File.ReadAllBytes(source)));
                return "audio.mp3";
        }

        var cap = heldBytes > 0 ? heldBytes : AudioDecodeLimits.Default.MaxBytes;
        var length = new FileInfo(source).Length;
        if (length <= cap && AudioDecoder.Decode("check", File.ReadAllBytes(source)) != null)
        {
            File.Copy(source, Path.Combine(folder, "audio.wav"));
            return "audio.wav";
        }

        using var pcm = AudioFiles.Open(source);
        if ((pcm.DeclaredFrames * pcm.Channels * 2) + 44 <= cap)
        {
            WritePcm16(pcm, Path.Combine(folder, "audio.wav"), progress, cancel);
            return "audio.wav";
        }

        lock (VorbisGate)
        {
            WriteVorbis(pcm, Path.Combine(folder, "audio.ogg"), progress, cancel);
        }

        return "audio.ogg";
    }

    /// <summary>A clip of the song for the music player, or null (with a log line) when its file cannot be played.</summary>
    public static AudioClip? Clip(string path, string name, EngineLog? log)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"my songs: '{name}' cannot be read: {e.Message}");
            return null;
        }

        if (!path.EndsWith(".mp3", StringComparison.Ordinal))
        {
            return AudioDecoder.Decode(name, bytes, log, AudioDecodeLimits.Default with { MaxSeconds = AnalysisLimits.Default.MaxSeconds + 60 });
        }

        try
        {
            using var probe = AudioFiles.Open(new MemoryStream(bytes, writable: false));
            var seconds = probe.DeclaredFrames / (double)probe.SampleRate;
            return AudioClip.FromStream(name, seconds, probe.Channels, probe.SampleRate, () => new MySongSampleStream(bytes), bytes, ".mp3");
        }
        catch (SongRefusedException e)
        {
            log?.Warning($"my songs: '{name}' cannot be played: {e.Message}");
            return null;
        }
    }

    private static void WritePcm16(PcmSource pcm, string path, Action<double>? progress, CancellationToken cancel)
    {
        using var f = File.Create(path);
        var header = new byte[44];
        f.Write(header);
        var chunk = new float[8192 * pcm.Channels];
        var bytes = new byte[chunk.Length * 2];
        long data = 0;
        int n;
        while ((n = pcm.Read(chunk)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            for (var i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)Math.Clamp(Math.Round(chunk[i] * 32767.0), -32768, 32767));
            }

            f.Write(bytes, 0, n * 2);
            data += n * 2L;
            progress?.Invoke(data / 2.0 / pcm.Channels / Math.Max(1, pcm.DeclaredFrames));
        }

        var span = header.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], (int)(36 + data));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)pcm.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], pcm.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], pcm.SampleRate * pcm.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(pcm.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], (int)data);
        f.Position = 0;
        f.Write(header);
    }

    private static void WriteVorbis(PcmSource pcm, string path, Action<double>? progress, CancellationToken cancel)
    {
        // Always stereo: the encoder's mono streams do not decode everywhere.
        var channels = pcm.Channels;
        var info = VorbisInfo.InitVariableBitRate(2, pcm.SampleRate, VorbisQuality);
        var ogg = new OggStream(1);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var f = File.Create(path);
        while (ogg.PageOut(out var page, true))
        {
            f.Write(page.Header);
            f.Write(page.Body);
        }

        var state = ProcessingState.Create(info);
        var chunk = new float[1024 * channels];
        float[][] planes = [new float[1024], new float[1024]];

        void Flush()
        {
            while (!ogg.Finished && state.PacketOut(out var packet))
            {
                ogg.PacketIn(packet);
                while (!ogg.Finished && ogg.PageOut(out var page, false))
                {
                    f.Write(page.Header);
                    f.Write(page.Body);
                }
            }
        }

        int n;
        long done = 0;
        while ((n = pcm.Read(chunk)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            var frames = n / channels;
            done += frames;
            progress?.Invoke(done / (double)Math.Max(1, pcm.DeclaredFrames));
            for (var i = 0; i < frames; i++)
            {
                planes[0][i] = chunk[i * channels];
                planes[1][i] = chunk[(i * channels) + channels - 1];
            }

            state.WriteData(planes, frames, 0);
            Flush();
        }

        state.WriteEndOfStream();
        Flush();

        // The last page is not full: it goes out only when forced.
        while (ogg.PageOut(out var last, true))
        {
            f.Write(last.Header);
            f.Write(last.Body);
        }
    }
}
