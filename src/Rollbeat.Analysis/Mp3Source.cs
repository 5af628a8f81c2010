using NLayer;

namespace Rollbeat.Analysis;

/// <summary>
/// MPEG audio (MP3, and layers 1 and 2) through NLayer. A file that can seek is indexed frame by
/// frame first, so that a later start is a fresh decoder on the stream from a frame's own bytes
/// (the decoder's own seeking is not sample-exact).
/// </summary>
internal sealed class Mp3Source : PcmSource
{
    // A later start lands this many frames before the target's; the decoder gives nothing for the
    // first of them, and the caller lets the rest settle the bit reservoir before it trusts them.
    private const int SettleFrames = 1;

    private readonly Stream stream;
    private readonly List<(long Offset, long Sample)>? index;
    private readonly long indexedFrames;
    private MpegFile file;

    public Mp3Source(Stream stream)
    {
        this.stream = stream;
        if (stream.CanSeek)
        {
            (index, indexedFrames) = Index(stream);
            stream.Position = 0;
        }

        try
        {
            file = new MpegFile(new OffsetStream(stream, 0));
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

    /// <summary>What the frame headers add up to; the decoded frames are the truth.</summary>
    public override long DeclaredFrames => indexedFrames;

    public override bool CanSeek => index is { Count: > SettleFrames };

    /// <summary>An MPEG audio frame header at the start: the sync bits, a layer, a bit rate and a sample rate that exist.</summary>
    public static bool LooksLikeFrame(ReadOnlySpan<byte> head) =>
        head.Length >= 4
        && head[0] == 0xFF
        && (head[1] & 0xE0) == 0xE0
        && (head[1] & 0x06) != 0
        && (head[1] & 0x18) != 0x08
        && (head[2] & 0xF0) != 0xF0
        && (head[2] & 0x0C) != 0x0C;

    public override long Seek(long frame)
    {
        var k = index!.BinarySearch((long.MaxValue, frame), Comparer<(long Offset, long Sample)>.Create((a, b) => a.Sample.CompareTo(b.Sample)));
        k = k < 0 ? ~k - 1 : k;
        k = Math.Clamp(k - SettleFrames, 0, index.Count - 2);
        file.Dispose();
        stream.Position = index[k].Offset;
        file = new MpegFile(new OffsetStream(stream, index[k].Offset));
        Restart();

        // Output starts with the frame after the one the decoder lands on; the caller checks this.
        return index[k + 1].Sample;
    }

    protected override int ReadFrames(Span<float> interleaved) => file.ReadSamples(interleaved);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            file.Dispose();
            stream.Dispose();
        }
    }

    // Every frame's byte offset and first sample, from the frame headers alone.
    private static (List<(long Offset, long Sample)>? Index, long Frames) Index(Stream s)
    {
        var list = new List<(long, long)>();
        var head = new byte[10];
        s.Position = 0;
        if (s.ReadAtLeast(head, 10, throwOnEndOfStream: false) < 10)
        {
            return (null, 0);
        }

        long at = MpegFrames.TagLength(head);
        long sample = 0;
        var h = new byte[4];
        while (at + 4 <= s.Length)
        {
            s.Position = at;
            if (s.ReadAtLeast(h, 4, throwOnEndOfStream: false) < 4)
            {
                break;
            }

            var length = LooksLikeFrame(h) ? MpegFrames.FrameLength(h) : 0;
            if (length <= 0)
            {
                break;
            }

            list.Add((at, sample));
            sample += MpegFrames.SamplesOf(h);
            at += length;
        }

        return list.Count == 0 ? (null, 0) : (list, sample);
    }
}
