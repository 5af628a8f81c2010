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
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    public ValueTask DisposeAsync() => Stream.DisposeAsync();

    private static DateTimeOffset WholeSeconds(DateTimeOffset time) =>
        new(time.Ticks - (time.Ticks % TimeSpan.TicksPerSecond), TimeSpan.Zero);
}
