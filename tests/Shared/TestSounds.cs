/*
 * Builds a sine tone as interleaved float samples and packs such samples into WAV bytes in memory.
 * The samples carry neither rate nor channel count, so pass Wav the same values that Tone was
 * given.
 */
namespace Rollbeat.Tests.Shared;

/// <summary>Sounds made on the spot: a WAV file of a tone, and its samples.</summary>
internal static class TestSounds
{
    public static float[] Tone(double seconds, int rate = 44100, int channels = 2, double hz = 440)
    {
        // A fraction of a frame is dropped: 0.5 s at 44100 gives 22050 frames, which is 44100
        // floats in stereo.
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var v = (float)(0.2 * Math.Sin(2 * Math.PI * hz * i / rate));
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = v;
            }
        }

        return samples;
    }

    /// <summary>16-bit PCM WAV bytes of the samples.</summary>
    public static byte[] Wav(float[] samples, int rate = 44100, int channels = 2)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 bytes of headers plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping comes before the cast, so a sample of 1.5 becomes 32767 and does not wrap.
            w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        }

        w.Flush();
        return ms.ToArray();
    }
}
