/*
 * Builds a whole WAV file in memory: the header first, then each frame's left and right samples in
 * turn.
 */
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Writes 16-bit PCM WAV at the synthesiser's rate.</summary>
internal static class WavWriter
{
    public static byte[] Encode(StereoBuffer audio)
    {
        const int channels = 2;
        // Two bytes a sample, so 100 frames give 400 data bytes, and each frame moves on by four.
        var dataBytes = audio.Length * channels * 2;
        var bytes = new byte[Pcm16Wav.HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        Pcm16Wav.WriteHeader(span, channels, Synth.SampleRate, dataBytes);
        var at = Pcm16Wav.HeaderSize;
        for (var i = 0; i < audio.Length; i++)
        {
            Pcm16Wav.WriteSample(span[at..], audio.L[i]);
            Pcm16Wav.WriteSample(span[(at + 2)..], audio.R[i]);
            at += 4;
        }

        return bytes;
    }
}
