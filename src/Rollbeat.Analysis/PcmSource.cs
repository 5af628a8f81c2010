namespace Rollbeat.Analysis;

/// <summary>
/// Decoded samples of an audio file read piece by piece: interleaved floats in -1..1. A decoder
/// that meets damage after its start ends the stream there and says so in <see cref="Damage"/>.
/// </summary>
public abstract class PcmSource : IDisposable
{
    public abstract AudioFileKind Kind { get; }

    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    /// <summary>Length in frames as the file declares it, 0 when it does not say.</summary>
    public abstract long DeclaredFrames { get; }

    /// <summary>Why the stream ended before its declared end, or null.</summary>
    public string? Damage { get; protected set; }

    /// <summary>Whether <see cref="Seek"/> may be used: the file can be read from a later point.</summary>
    public virtual bool CanSeek => false;

    /// <summary>Moves to about frame <paramref name="frame"/>; returns the frame the next read starts at (the caller checks it).</summary>
    public virtual long Seek(long frame) => throw new NotSupportedException();

    /// <summary>Fills <paramref name="interleaved"/> with whole frames; returns the samples written, 0 at the end.</summary>
    public abstract int Read(Span<float> interleaved);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
