/*
 * Shifts every position by a fixed offset, so a decoder handed this view takes the frame at that
 * offset for the start of its file.
 */
namespace Rollbeat.Analysis;

/// <summary>A read-only view of a stream from an offset on, which it owns.</summary>
internal sealed class OffsetStream(Stream inner, long offset) : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => inner.Length - offset;

    /// <summary>
    /// Construction moves nothing, so this reads 0 at first only if the caller has already put
    /// inner at offset, as Mp3Source.Seek does.
    /// </summary>
    public override long Position
    {
        get => inner.Position - offset;
        set => inner.Position = offset + value;
    }

    public override int Read(byte[] buffer, int index, int count) => inner.Read(buffer, index, count);

    public override int Read(Span<byte> buffer) => inner.Read(buffer);

    /// <summary>
    /// Both streams end at the same byte, so a seek from the end adds no offset: with inner 5000
    /// long and offset 1000, -100 lands on 4900 and returns 3900.
    /// </summary>
    public override long Seek(long to, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => inner.Seek(offset + to, SeekOrigin.Begin) - offset,
        SeekOrigin.Current => inner.Seek(to, SeekOrigin.Current) - offset,
        _ => inner.Seek(to, SeekOrigin.End) - offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int index, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
