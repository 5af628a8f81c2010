using System.Buffers.Binary;

namespace Rollbeat.Game.Core;

/// <summary>16-bit PCM in a WAV file: the 44-byte header and the samples as written.</summary>
internal static class Pcm16Wav
{
    public const int HeaderSize = 44;

    /// <summary>The header of <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, long dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
    }

    /// <summary>A sample from -1 to 1 as a 16-bit one, clipped.</summary>
    public static void WriteSample(Span<byte> to, float sample) =>
        BinaryPrimitives.WriteInt16LittleEndian(to, (short)Math.Clamp(Math.Round(sample * 32767.0), short.MinValue, short.MaxValue));
}
