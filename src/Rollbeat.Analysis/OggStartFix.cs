namespace Rollbeat.Analysis;

/// <summary>
/// Some encoders start an Ogg Vorbis stream with pages whose granule position is negative (the
/// samples before zero are to be skipped), at times after a page with a positive one; every common
/// player plays them, but the Vorbis reader refuses a granule position that goes down. This view of
/// the file shows each such page among the first ones with the highest granule position before it
/// (zero at the start; its checksum made again) and every other byte as it is.
/// </summary>
internal sealed class OggStartFix : Stream
{
    private const int HeaderBytes = 27;

    // Only the start of a stream is looked at, where those encoders put such pages.
    private const int MaxPages = 64;

    private static readonly uint[] Table = MakeTable();

    private readonly Stream inner;
    private readonly List<(long At, byte[] Page)> patches;

    private OggStartFix(Stream inner, List<(long At, byte[] Page)> patches)
    {
        this.inner = inner;
        this.patches = patches;
    }

    public override bool CanRead => true;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => false;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    /// <summary>The stream itself when its start is sound (or it cannot seek), else a view that mends it; the view owns the stream.</summary>
    public static Stream Wrap(Stream stream)
    {
        if (!stream.CanSeek)
        {
            return stream;
        }

        var start = stream.Position;
        var patches = new List<(long, byte[])>();
        var at = start;
        var header = new byte[HeaderBytes];
        long highest = 0;
        for (var page = 0; page < MaxPages; page++)
        {
            stream.Position = at;
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || header[0] != 'O' || header[1] != 'g' || header[2] != 'g' || header[3] != 'S')
            {
                break;
            }

            var segments = header[26];
            var table = new byte[segments];
            if (stream.ReadAtLeast(table, segments, throwOnEndOfStream: false) < segments)
            {
                break;
            }

            var body = 0;
            foreach (var b in table)
            {
                body += b;
            }

            var size = HeaderBytes + segments + body;
            var granule = BitConverter.ToInt64(header, 6);
            if (granule == -1)
            {
                // No packet ends on this page: it has no position of its own.
            }
            else if (granule >= highest)
            {
                highest = granule;
            }
            else
            {
                var whole = new byte[size];
                stream.Position = at;
                if (stream.ReadAtLeast(whole, size, throwOnEndOfStream: false) < size)
                {
                    break;
                }

                BitConverter.GetBytes(highest).CopyTo(whole, 6);
                Array.Clear(whole, 22, 4);
                BitConverter.GetBytes(Crc(whole)).CopyTo(whole, 22);
                patches.Add((at, whole));
            }

            at += size;
        }

        stream.Position = start;
        return patches.Count == 0 ? stream : new OggStartFix(stream, patches);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var from = inner.Position;
        var n = inner.Read(buffer);
        foreach (var (at, page) in patches)
        {
            var lo = Math.Max(from, at);
            var hi = Math.Min(from + n, at + page.Length);
            if (lo < hi)
            {
                page.AsSpan((int)(lo - at), (int)(hi - lo)).CopyTo(buffer[(int)(lo - from)..]);
            }
        }

        return n;
    }

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    // Ogg's page checksum: CRC-32 with polynomial 0x04C11DB7, not reflected, starting at zero.
    private static uint Crc(byte[] page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc = (crc << 8) ^ Table[((crc >> 24) ^ b) & 0xFF];
        }

        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++)
            {
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            }

            t[i] = r;
        }

        return t;
    }
}
