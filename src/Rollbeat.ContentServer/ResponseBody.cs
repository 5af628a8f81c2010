/*
 * Gives a response one shape of body, a seekable stream with its length, date and tag, whatever
 * the bytes come from. The three factories choose the stream: a file on disk, a fault's bytes in
 * memory, or HeadThenZeros, which computes a huge body as it is read. A ResponseBody owns its
 * stream, so whoever gets one must dispose it.
 */
using System.Security.Cryptography;

namespace Rollbeat.ContentServer;

/// <summary>What a response's body is made of: an open file, or the bytes of a fault.</summary>
internal sealed class ResponseBody : IAsyncDisposable
{
    private ResponseBody(Stream stream, DateTimeOffset lastModified, string eTag)
    {
        Stream = stream;
        LastModified = lastModified;
        ETag = eTag;
    }

    public Stream Stream { get; }

    public long Length => Stream.Length;

    /// <summary>Whole seconds, as HTTP dates carry them.</summary>
    public DateTimeOffset LastModified { get; }

    /// <summary>A strong tag, quoted.</summary>
    public string ETag { get; }

    public static ResponseBody? OpenFile(string path)
    {
        FileStream stream;
        try
        {
            // Sharing read, write and delete lets other programs rewrite or remove the file while
            // it is being sent.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that has vanished or may not be read gives null instead of an exception, so
            // callers must check.
            return null;
        }
        // Length and full-precision write time: a file rewritten within the same second still gets a new tag.
        var written = File.GetLastWriteTimeUtc(path);
        var tag = $"\"{stream.Length:x}-{written.Ticks:x}\"";
        return new ResponseBody(stream, WholeSeconds(new DateTimeOffset(written, TimeSpan.Zero)), tag);
    }

    public static ResponseBody FromFault(Fault fault)
    {
        var bytes = fault.Body.ToArray();
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 8));
        return new ResponseBody(new MemoryStream(bytes, writable: false), WholeSeconds(fault.MadeAt), $"\"o-{hash}\"");
    }

    /// <summary>The body of a <see cref="FaultKind.Huge"/> fault, made as it is read.</summary>
    public static ResponseBody Generated(Fault fault)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(fault.Body.Span).AsSpan(0, 8));
        // The hash covers only the head, so the length goes into the tag to tell apart bodies that
        // start alike.
        return new ResponseBody(new HeadThenZeros(fault.Body, fault.Length), WholeSeconds(fault.MadeAt), $"\"h-{fault.Length:x}-{hash}\"");
    }

    public ValueTask DisposeAsync() => Stream.DisposeAsync();

    /// <summary>
    /// Cuts the fraction, 12:00:05.7 to 12:00:05. The result is stamped as UTC without conversion,
    /// so pass only UTC times.
    /// </summary>
    private static DateTimeOffset WholeSeconds(DateTimeOffset time) =>
        new(time.Ticks - (time.Ticks % TimeSpan.TicksPerSecond), TimeSpan.Zero);
}

/// <summary>A read-only, seekable stream of given leading bytes followed by zeros up to a length.</summary>
internal sealed class HeadThenZeros(ReadOnlyMemory<byte> head, long length) : Stream
{
    private long position;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        // Clamping keeps position within 0 to length, so the remainder in Read is never negative.
        set => position = Math.Clamp(value, 0, length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = (int)Math.Min(buffer.Length, length - position);
        if (n <= 0)
        {
            return 0;
        }
        // Zeros go in first and the head is laid over them, so one read may span both. With a
        // 4-byte head, length 10 and position 2, a 6-byte read gets head bytes 2 and 3, then four
        // zeros; the next read gets the last two.
        buffer[..n].Clear();
        if (position < head.Length)
        {
            var from = head.Span[(int)position..];
            from[..Math.Min(from.Length, n)].CopyTo(buffer);
        }
        position += n;
        return n;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
