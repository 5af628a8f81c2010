namespace Rollbeat.Engine.Audio;

/// <summary>
/// A sound: its length, channels and rate, and where its samples come from: decoded PCM for short
/// clips, or a decoder opened per play for long ones. The encoded bytes are kept (when the clip was
/// loaded from a file) so a backend may hand them to a native decoder instead.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<IAudioSampleStream>? openStream;

    private AudioClip(string name, double length, int channels, int sampleRate, float[]? samples, Func<IAudioSampleStream>? openStream, byte[]? encoded, string? fileType)
    {
        Name = name;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        this.openStream = openStream;
        EncodedBytes = encoded;
        FileType = fileType;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>All samples, interleaved, for a decoded clip; null for a streamed one.</summary>
    public float[]? Samples { get; }

    public bool IsStreamed => Samples == null;

    /// <summary>The file the clip was read from, or null for a clip made from samples.</summary>
    public byte[]? EncodedBytes { get; }

    /// <summary>Extension with its dot (".ogg", ".wav") of <see cref="EncodedBytes"/>.</summary>
    public string? FileType { get; }

    /// <summary>A clip of decoded samples (interleaved, -1..1).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int sampleRate, byte[]? encoded = null, string? fileType = null)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Check(channels, sampleRate);
        var length = interleaved.Length / (double)channels / sampleRate;
        return new AudioClip(name, length, channels, sampleRate, interleaved, null, encoded, fileType);
    }

    /// <summary>A streamed clip: every play opens its own decoder.</summary>
    public static AudioClip FromStream(string name, double length, int channels, int sampleRate, Func<IAudioSampleStream> open, byte[]? encoded = null, string? fileType = null)
    {
        ArgumentNullException.ThrowIfNull(open);
        Check(channels, sampleRate);
        return new AudioClip(name, Math.Max(0, length), channels, sampleRate, null, open, encoded, fileType);
    }

    /// <summary>Silence of a given length: for tests and for a missing sound that must still take time.</summary>
    public static AudioClip Silence(string name, double seconds, int sampleRate = 22050)
    {
        var frames = (int)Math.Clamp(Math.Round(seconds * sampleRate), 0, int.MaxValue / 2);
        return FromSamples(name, new float[frames], 1, sampleRate);
    }

    /// <summary>A reader of the clip's samples from the start.</summary>
    public IAudioSampleStream OpenStream() => Samples != null ? new PcmSampleStream(Samples, Channels, SampleRate) : openStream!();

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    private static void Check(int channels, int sampleRate)
    {
        if (channels is < 1 or > 8 || sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentException($"unsupported audio format: {channels} channels at {sampleRate} Hz");
        }
    }
}
