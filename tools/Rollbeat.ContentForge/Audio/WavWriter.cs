/*
 * Builds a whole stereo WAV file in memory: a 44-byte header, then left and right samples in turn,
 * each converted by ToPcm.
 */
using System.Buffers.Binary;
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Writes 16-bit PCM WAV at the synthesiser's rate.</summary>
internal static class WavWriter
{
    public static byte[] Encode(StereoBuffer audio)
    {
        const int channels = 2;
        const int bytesPerSample = 2;
        var dataBytes = audio.Length * channels * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format code 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Synth.SampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var at = 44;
        for (var i = 0; i < audio.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], ToPcm(audio.L[i]));
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 2)..], ToPcm(audio.R[i]));
            // One frame is two 16-bit samples, 4 bytes.
            at += 4;
        }

        return bytes;
    }

    /// <summary>
    /// Clamping comes before the cast, which could otherwise wrap to the opposite sign: 1.2 scales
    /// to 39320 and is held at 32767.
    /// </summary>
    private static short ToPcm(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767);
}
