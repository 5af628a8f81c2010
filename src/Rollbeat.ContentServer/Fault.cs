using System.IO.Compression;
using System.Text;

namespace Rollbeat.ContentServer;

/// <summary>One way for the content server to misbehave on a request; see <see cref="ContentFaults"/>.</summary>
public sealed class Fault
{
    private readonly byte[] _body;

    private Fault(FaultKind kind, long? bytesBeforeFailing = null, byte[]? body = null, long rate = 0, long length = 0)
    {
        Kind = kind;
        BytesBeforeFailing = bytesBeforeFailing;
        _body = body ?? [];
        BytesPerSecond = rate;
        Length = length;
        MadeAt = DateTimeOffset.UtcNow;
    }

    public FaultKind Kind { get; }

    /// <summary>
    /// For <see cref="FaultKind.Stall"/> and <see cref="FaultKind.CutShort"/>: body bytes sent before the
    /// body stops; null means half the body. Always at least one byte short of the announced length.
    /// </summary>
    public long? BytesBeforeFailing { get; }

    /// <summary>For <see cref="FaultKind.OtherBytes"/>: the body served in place of the file; for <see cref="FaultKind.Huge"/>: its first bytes.</summary>
    public ReadOnlyMemory<byte> Body => _body;

    /// <summary>For <see cref="FaultKind.Trickle"/>: how fast the body is sent.</summary>
    public long BytesPerSecond { get; }

    /// <summary>For <see cref="FaultKind.Huge"/>: the length of the body.</summary>
    public long Length { get; }

    /// <summary>When the fault was made: the Last-Modified of other bytes, so a date check never keeps the real file.</summary>
    internal DateTimeOffset MadeAt { get; }

    public static Fault Refuse { get; } = new(FaultKind.Refuse);

    public static Fault NotFound { get; } = new(FaultKind.NotFound);

    public static Fault ServerError { get; } = new(FaultKind.ServerError);

    /// <summary>Sends the headers and half the body, then holds the connection open without sending more.</summary>
    public static Fault Stall { get; } = new(FaultKind.Stall);

    /// <summary>Sends the headers and half the body, then closes the connection.</summary>
    public static Fault CutShort { get; } = new(FaultKind.CutShort);

    /// <summary>A body of plain text: not a ZIP archive at all.</summary>
    public static Fault NotAZip { get; } = OtherBytes(Encoding.ASCII.GetBytes("this is not an archive\n"));

    public static Fault StallAfter(long bytes) => new(FaultKind.Stall, NonNegative(bytes));

    public static Fault CutShortAfter(long bytes) => new(FaultKind.CutShort, NonNegative(bytes));

    /// <summary>Serves the file whole but slowly: <paramref name="bytesPerSecond"/>, in pieces of at most a twentieth of a second's worth.</summary>
    public static Fault Trickle(long bytesPerSecond) =>
        bytesPerSecond > 0 ? new(FaultKind.Trickle, rate: bytesPerSecond) : throw new ArgumentOutOfRangeException(nameof(bytesPerSecond), bytesPerSecond, "must be positive");

    /// <summary>A body of <paramref name="length"/> bytes: <paramref name="head"/>, then zeros. It is made as it is sent.</summary>
    public static Fault Huge(byte[] head, long length)
    {
        ArgumentNullException.ThrowIfNull(head);
        return length >= head.Length ? new(FaultKind.Huge, body: (byte[])head.Clone(), length: length) : throw new ArgumentOutOfRangeException(nameof(length), length, "must hold the head");
    }

    public static Fault OtherBytes(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new Fault(FaultKind.OtherBytes, body: (byte[])body.Clone());
    }

    /// <summary>A well-formed ZIP archive holding only the given entries, e.g. one without the asset the game looks for.</summary>
    public static Fault ZipWith(params (string Name, byte[] Content)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(content);
            }
        }
        return new Fault(FaultKind.OtherBytes, body: buffer.ToArray());
    }

    public override string ToString() => Kind switch
    {
        FaultKind.Refuse => "refuse",
        FaultKind.NotFound => "not-found",
        FaultKind.ServerError => "server-error",
        FaultKind.Stall => BytesBeforeFailing is { } s ? $"stall-after-{s}" : "stall",
        FaultKind.CutShort => BytesBeforeFailing is { } c ? $"cut-short-after-{c}" : "cut-short",
        FaultKind.OtherBytes => $"other-bytes-{_body.Length}",
        FaultKind.Trickle => $"trickle-{BytesPerSecond}-per-second",
        FaultKind.Huge => $"huge-{Length}",
        _ => Kind.ToString(),
    };

    private static long NonNegative(long bytes) =>
        bytes >= 0 ? bytes : throw new ArgumentOutOfRangeException(nameof(bytes), bytes, "must not be negative");
}
