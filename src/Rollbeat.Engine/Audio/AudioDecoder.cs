/*
 * Checks an audio file held in memory and builds a clip from it, or gives a reason for refusing
 * it. Decode hands the bytes to TryDecode, which tests size and leading bytes and passes them to
 * the WAV or Vorbis path. Both paths check the length in seconds before allocating samples, then
 * either decode everything into one float array or give the clip a factory that opens a new sample
 * stream over the same bytes. Refusal reasons travel back as strings, and Decode alone logs them.
 */
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Turns an audio file (Ogg Vorbis or 16-bit PCM WAV, told apart by their first bytes) into a clip.
/// Short clips are decoded whole; long ones are checked and then streamed per play. A file that
/// cannot be read gives no clip and one log line, never an exception.
/// </summary>
public static class AudioDecoder
{
    /// <summary>
    /// A null byte array still throws, as a caller's mistake; bad content only gives null and a
    /// warning. Null limits mean the defaults.
    /// </summary>
    public static AudioClip? Decode(string name, byte[] bytes, EngineLog? log = null, AudioDecodeLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        limits ??= AudioDecodeLimits.Default;
        var refused = TryDecode(name, bytes, limits, out var clip);
        if (refused != null)
        {
            log?.Warning($"audio '{name}' is absent: {refused}");
        }

        return clip;
    }

    /// <summary>
    /// Returns null on success and the reason for refusal otherwise; the clip is set only when the
    /// result is null.
    /// </summary>
    private static string? TryDecode(string name, byte[] bytes, AudioDecodeLimits limits, out AudioClip? clip)
    {
        clip = null;
        if (bytes.Length == 0)
        {
            return "empty file";
        }

        if (bytes.Length > limits.MaxBytes)
        {
            return $"file of {bytes.Length} bytes is over the cap of {limits.MaxBytes}";
        }

        if (WavReader.LooksLikeWav(bytes))
        {
            return DecodeWav(name, bytes, limits, out clip);
        }

        if (bytes.AsSpan().StartsWith("OggS"u8))
        {
            return DecodeVorbis(name, bytes, limits, out clip);
        }

        return "neither Ogg Vorbis nor WAV";
    }

    private static string? DecodeWav(string name, byte[] bytes, AudioDecodeLimits limits, out AudioClip? clip)
    {
        clip = null;
        var refused = WavReader.TryReadFormat(bytes, out var format);
        if (refused != null)
        {
            return refused;
        }

        if (format.Frames == 0)
        {
            return "WAV holds no samples";
        }

        if (format.Seconds > limits.MaxSeconds)
        {
            return $"{format.Seconds:0} s is longer than the cap of {limits.MaxSeconds:0} s";
        }

        // The comparison is strict: with the default limits a clip of exactly 12 s is still
        // decoded whole.
        if (format.Seconds > limits.StreamAboveSeconds)
        {
            // The factory captures the byte array, so the array must stay unchanged for as long as
            // the clip can be played.
            clip = AudioClip.FromStream(name, format.Seconds, format.Channels, format.SampleRate, () => new WavSampleStream(bytes, format), bytes, ".wav");
            return null;
        }

        var samples = new float[format.Frames * format.Channels];
        WavReader.Convert(bytes.AsSpan(format.DataOffset, format.DataLength), samples);
        clip = AudioClip.FromSamples(name, samples, format.Channels, format.SampleRate, bytes, ".wav");
        return null;
    }

    private static string? DecodeVorbis(string name, byte[] bytes, AudioDecodeLimits limits, out AudioClip? clip)
    {
        clip = null;
        try
        {
            using var probe = new VorbisSampleStream(bytes);
            // Runs before the rate is used as a divisor and the channel count as a buffer size: at
            // 8 channels the stack block below is 8192 floats, 32 KB.
            if (probe.Channels is < 1 or > 8 || probe.SampleRate is < 1000 or > 384_000)
            {
                return $"Vorbis of {probe.Channels} channels at {probe.SampleRate} Hz is not playable";
            }

            var seconds = probe.LengthFrames / (double)probe.SampleRate;
            if (probe.LengthFrames <= 0)
            {
                return "Vorbis holds no samples";
            }

            if (seconds > limits.MaxSeconds)
            {
                return $"{seconds:0} s is longer than the cap of {limits.MaxSeconds:0} s";
            }

            if (seconds > limits.StreamAboveSeconds)
            {
                // Read a first block now so a file broken from the start is refused here, not mid-play.
                Span<float> first = stackalloc float[1024 * probe.Channels];
                if (probe.Read(first) == 0)
                {
                    return "Vorbis stream does not decode";
                }

                // The probe is disposed when this method returns, so each stream opens its own
                // decoder from the start of the bytes.
                clip = AudioClip.FromStream(name, seconds, probe.Channels, probe.SampleRate, () => new VorbisSampleStream(bytes), bytes, ".ogg");
                return null;
            }

            var samples = new float[probe.LengthFrames * probe.Channels];
            var read = 0;
            // A read may fill less than the space offered, so it repeats until the array is full
            // or a read gives nothing.
            while (read < samples.Length)
            {
                var n = probe.Read(samples.AsSpan(read));
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read == 0)
            {
                return "Vorbis stream does not decode";
            }

            // The stream gave less than its stated length: keep what decoded, cut to whole frames.
            // With 2 channels, 1001 values read become 1000.
            if (read < samples.Length)
            {
                Array.Resize(ref samples, read - (read % probe.Channels));
            }

            clip = AudioClip.FromSamples(name, samples, probe.Channels, probe.SampleRate, bytes, ".ogg");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder is not ours: whatever it throws on a malformed file means "absent".
            return $"Vorbis stream is broken ({e.GetType().Name})";
        }
    }
}
