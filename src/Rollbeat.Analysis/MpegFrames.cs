namespace Rollbeat.Analysis;

/// <summary>MPEG audio frames as they stand in a file: their headers' lengths, the ID3 tag before them, the information frame some encoders put first.</summary>
public static class MpegFrames
{
    /// <summary>Bytes of an ID3 version 2 tag at the start of <paramref name="head"/> (header and footer included), 0 when there is none.</summary>
    public static long TagLength(ReadOnlySpan<byte> head)
    {
        if (head.Length < 10 || head[0] != 'I' || head[1] != 'D' || head[2] != '3')
        {
            return 0;
        }

        var size = ((head[6] & 0x7F) << 21) | ((head[7] & 0x7F) << 14) | ((head[8] & 0x7F) << 7) | (head[9] & 0x7F);
        return 10 + size + ((head[5] & 0x10) != 0 ? 10 : 0);
    }

    /// <summary>Samples per channel a frame with this header decodes to.</summary>
    public static int SamplesOf(ReadOnlySpan<byte> h)
    {
        var version = (h[1] >> 3) & 3;
        var layer = (h[1] >> 1) & 3;
        return layer == 3 ? 384 : layer == 2 || version == 3 ? 1152 : 576;
    }

    /// <summary>The MP3 without a first frame that holds a Xing, Info or VBRI header rather than sound.</summary>
    public static byte[] WithoutInfoFrame(byte[] mp3)
    {
        ArgumentNullException.ThrowIfNull(mp3);
        var at = (int)Math.Min(mp3.Length, TagLength(mp3));
        var length = at + 4 <= mp3.Length ? FrameLength(mp3.AsSpan(at)) : 0;
        if (length <= 0 || at + length > mp3.Length)
        {
            return mp3;
        }

        var frame = mp3.AsSpan(at, length);
        var look = frame[..Math.Min(frame.Length, 64)];
        if (look.IndexOf("Xing"u8) < 0 && look.IndexOf("Info"u8) < 0 && look.IndexOf("VBRI"u8) < 0)
        {
            return mp3;
        }

        var result = new byte[mp3.Length - length];
        mp3.AsSpan(0, at).CopyTo(result);
        mp3.AsSpan(at + length).CopyTo(result.AsSpan(at));
        return result;
    }

    // Bytes in the MPEG audio frame whose header starts the span, 0 when it is none.
    public static int FrameLength(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0)
        {
            return 0;
        }

        var version = (h[1] >> 3) & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        var layer = (h[1] >> 1) & 3; // 1 layer III, 2 layer II, 3 layer I
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        var padding = (h[2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return 0;
        }

        int[] rates = version switch { 3 => [44100, 48000, 32000], 2 => [22050, 24000, 16000], _ => [11025, 12000, 8000] };
        int[] kbps = (version == 3, layer) switch
        {
            (true, 3) => [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
            (true, 2) => [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
            (true, _) => [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
            (false, 3) => [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
            _ => [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
        };
        var bitrate = kbps[bitrateIndex] * 1000;
        var rate = rates[rateIndex];
        return layer switch
        {
            3 => ((12 * bitrate / rate) + padding) * 4,
            1 when version != 3 => (72 * bitrate / rate) + padding,
            _ => (144 * bitrate / rate) + padding,
        };
    }

}
