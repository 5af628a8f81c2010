namespace Rollbeat.Analysis;

/// <summary>
/// Decoded samples of an audio file read piece by piece: interleaved floats in -1..1. A decoder
/// that meets damage after its start ends the stream there and says so in <see cref="Damage"/>.
/// </summary>
public abstract class PcmSource : IDisposable
{
    private bool ended;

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

    /// <summary>Fills <paramref name="interleaved"/> with whole frames; returns the samples written, 0 at the end (for good once it is 0).</summary>
    public int Read(Span<float> interleaved)
    {
        if (ended)
        {
            return 0;
        }

        var want = interleaved.Length - (interleaved.Length % Channels);
        try
        {
            var n = ReadFrames(interleaved[..want]);
            ended = n == 0;
            return n;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or SongRefusedException))
        {
            // The decoders are not ours: whatever they throw on a damaged stream ends it there.
            ended = true;
            Damage = $"the {AudioFiles.Extension(Kind)[1..].ToUpperInvariant()} stream breaks off ({e.GetType().Name})";
            return 0;
        }
    }

    /// <summary>Whole frames into a span sized to them; the decoder's own read.</summary>
    protected abstract int ReadFrames(Span<float> interleaved);

    /// <summary>After a seek the stream may be read again.</summary>
    protected void Restart() => ended = false;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
