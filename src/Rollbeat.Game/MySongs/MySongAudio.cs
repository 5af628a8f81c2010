using Rollbeat.Analysis;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The audio a player's song keeps, in a form the game plays sample for sample as the analysis
/// heard it: Ogg as it came; MP3 without its leading information frame (decoders disagree on
/// whether to skip the encoder's delay it announces, and without it they all start alike); WAV as
/// it came when the game plays it as it is, else as 16-bit PCM.
/// </summary>
public static class MySongAudio
{
    /// <summary>A player's WAV is played from memory whatever its size within the longest song.</summary>
    public const int MaxWavBytes = 1 << 30;

    /// <summary>Writes the song's audio into <paramref name="folder"/>; returns its file name. A conversion tells <paramref name="progress"/> how far it is.</summary>
    public static string Keep(string source, AudioFileKind kind, string folder, Action<double>? progress, CancellationToken cancel)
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

        // A WAV small enough to check in memory, and one the engine plays as it is, is kept as it came.
        if (new FileInfo(source).Length <= AudioDecodeLimits.Default.MaxBytes && AudioDecoder.Decode("check", File.ReadAllBytes(source)) != null)
        {
            File.Copy(source, Path.Combine(folder, "audio.wav"));
            return "audio.wav";
        }

        using var pcm = AudioFiles.Open(source);
        WritePcm16(pcm, Path.Combine(folder, "audio.wav"), progress, cancel);
        return "audio.wav";
    }

    // The engine's caps on audio from outside, widened to the longest song a player may add.
    private static AudioDecodeLimits Limits => AudioDecodeLimits.Default with { MaxBytes = MaxWavBytes, MaxSeconds = AnalysisLimits.Default.MaxSeconds + 60 };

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
            return AudioDecoder.Decode(name, bytes, log, Limits);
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
        var header = new byte[Pcm16Wav.HeaderSize];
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
                Pcm16Wav.WriteSample(bytes.AsSpan(i * 2), chunk[i]);
            }

            f.Write(bytes, 0, n * 2);
            data += n * 2L;
            progress?.Invoke(data / 2.0 / pcm.Channels / Math.Max(1, pcm.DeclaredFrames));
        }

        Pcm16Wav.WriteHeader(header, pcm.Channels, pcm.SampleRate, data);
        f.Position = 0;
        f.Write(header);
    }
}
