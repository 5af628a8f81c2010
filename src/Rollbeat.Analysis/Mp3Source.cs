using NLayer;

namespace Rollbeat.Analysis;

/// <summary>MPEG audio (MP3, and layers 1 and 2) through NLayer.</summary>
internal sealed class Mp3Source : PcmSource
{
    private readonly MpegFile file;
    private bool ended;

    public Mp3Source(Stream stream)
    {
        try
        {
            file = new MpegFile(stream);
            Channels = file.Channels;
            SampleRate = file.SampleRate;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SongRefusedException("the MP3 file holds no frame that decodes", e);
        }

        if (Channels is < 1 or > 2 || SampleRate <= 0)
        {
            file.Dispose();
            throw new SongRefusedException("the MP3 file holds no frame that decodes");
        }
    }

    public override AudioFileKind Kind => AudioFileKind.Mp3;

    public override int Channels { get; }

    public override int SampleRate { get; }

    /// <summary>The length the frame headers add up to; the decoded frames are the truth.</summary>
    public override long DeclaredFrames => file.CanSeek ? file.Length / (sizeof(float) * Channels) : 0;

    public override bool CanSeek => file.CanSeek;

    // The decoder lands on the MPEG frame that holds the target and starts its output half a
    // granule before it; the caller checks where it really is against the sequential decode.
    public override long Seek(long frame)
    {
        file.Position = frame * Channels * sizeof(float);
        return Math.Max(0, (file.Position / (Channels * sizeof(float))) - 576);
    }

    /// <summary>An MPEG audio frame header at the start: the sync bits, a layer, a bit rate and a sample rate that exist.</summary>
    public static bool LooksLikeFrame(ReadOnlySpan<byte> head) =>
        head.Length >= 4
        && head[0] == 0xFF
        && (head[1] & 0xE0) == 0xE0
        && (head[1] & 0x06) != 0
        && (head[1] & 0x18) != 0x08
        && (head[2] & 0xF0) != 0xF0
        && (head[2] & 0x0C) != 0x0C;

    public override int Read(Span<float> interleaved)
    {
        if (ended)
        {
            return 0;
        }

        var want = interleaved.Length - (interleaved.Length % Channels);
        try
        {
            var n = file.ReadSamples(interleaved[..want]);
            ended = n == 0;
            return n;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ended = true;
            Damage = $"the MP3 stream breaks off ({e.GetType().Name})";
            return 0;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            file.Dispose();
        }
    }
}
