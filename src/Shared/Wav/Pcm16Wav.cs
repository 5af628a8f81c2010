using System.Buffers.Binary;

namespace Rollbeat;

/// <summary>
/// The one writer of WAV files in the tree: the 44-byte header of plain PCM (or float) samples,
/// and 16-bit samples as the game and the content tool write them. Linked into each project that
/// writes WAV, so the engine-free libraries and tools need no reference for it.
/// </summary>
internal static class Pcm16Wav
{
    public const int HeaderSize = 44;

    /// <summary>The header of <paramref name="dataBytes"/> bytes of 16-bit samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, long dataBytes) =>
        WriteHeader(header, channels, sampleRate, 16, false, dataBytes);

    /// <summary>The header of <paramref name="dataBytes"/> bytes of samples of <paramref name="bits"/> bits, integer or float.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, int bits, bool isFloat, long dataBytes)
    {
        var bytesPerSample = bits / 8;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], (short)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], (short)bits);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
    }

    /// <summary>A sample from -1 to 1 as a 16-bit one, rounded and clipped.</summary>
    public static void WriteSample(Span<byte> to, float sample) =>
        BinaryPrimitives.WriteInt16LittleEndian(to, (short)Math.Clamp(Math.Round(sample * 32767.0), short.MinValue, short.MaxValue));
}
