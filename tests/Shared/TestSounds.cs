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
        var bytes = new byte[Pcm16Wav.HeaderSize + (samples.Length * 2)];
        Pcm16Wav.WriteHeader(bytes, channels, rate, samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            Pcm16Wav.WriteSample(bytes.AsSpan(Pcm16Wav.HeaderSize + (i * 2)), samples[i]);
        }

        return bytes;
    }
}
