namespace Rollbeat.Engine.Audio;

/// <summary>
/// Reads WAV files of 16-bit PCM samples (plain, or in the extensible header) through the shared WAV
/// reader: chunks walked by their sizes, the "fmt " chunk checked, the "data" chunk located. A data
/// chunk that claims more than the file holds is cut to what is there.
/// </summary>
public static class WavReader
{
    public static bool LooksLikeWav(ReadOnlySpan<byte> data) => WavFile.LooksLikeWav(data, allowRf64: false);

    /// <summary>Reads the header; returns null with the format, or the reason the file is refused.</summary>
    public static string? TryReadFormat(byte[] data, out WavFormat format)
    {
        ArgumentNullException.ThrowIfNull(data);
        format = default;
        using var stream = new MemoryStream(data, writable: false);
        var fault = WavFile.Read(stream, allowRf64: false, out var layout);
        if (fault != WavFault.None)
        {
            return fault switch
            {
                WavFault.FormatTooShort or WavFault.FormatCut => "WAV format chunk is too short",
                WavFault.FormatTooLong => "WAV format chunk is too long",
                WavFault.DataBeforeFormat => "WAV data comes before its format",
                WavFault.NoData => "WAV has no data",
                WavFault.NoFormat => "WAV has no format chunk",
                _ => "not a WAV file",
            };
        }

        if (!layout.IsPcm)
        {
            return $"WAV sample format {layout.Format} is not PCM";
        }

        if (layout.Bits != 16)
        {
            return $"WAV of {layout.Bits}-bit samples (only 16-bit is read)";
        }

        var (channels, rate) = (layout.Channels, layout.SampleRate);
        if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
        {
            return $"WAV of {channels} channels at {rate} Hz is not playable";
        }

        var length = (int)layout.DataLength;
        length -= length % (2 * channels);
        format = new WavFormat(channels, rate, (int)layout.DataStart, length);
        return null;
    }

    /// <summary>Converts 16-bit samples to floats in -1..1.</summary>
    public static void Convert(ReadOnlySpan<byte> pcm16, Span<float> into) => WavFile.Convert(pcm16, 16, isFloat: false, into);
}
