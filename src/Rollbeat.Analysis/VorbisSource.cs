using NVorbis;

namespace Rollbeat.Analysis;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class VorbisSource : PcmSource
{
    private readonly VorbisReader reader;

    public VorbisSource(Stream stream)
    {
        try
        {
            reader = new VorbisReader(OggStartFix.Wrap(stream), closeOnDispose: true);
            Channels = reader.Channels;
            SampleRate = reader.SampleRate;
            DeclaredFrames = Math.Max(0, reader.TotalSamples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder is not ours: whatever it throws on a malformed start means "not Vorbis".
            throw new SongRefusedException("the Ogg file does not hold Vorbis audio that decodes", e);
        }
    }

    public override AudioFileKind Kind => AudioFileKind.OggVorbis;

    public override int Channels { get; }

    public override int SampleRate { get; }

    public override long DeclaredFrames { get; }

    public override bool CanSeek => DeclaredFrames > 0;

    public override long Seek(long frame)
    {
        reader.SamplePosition = Math.Clamp(frame, 0, DeclaredFrames);
        Restart();
        // The reader's own position is returned, not the frame asked for.
        return reader.SamplePosition;
    }

    // Never asked past the declared end: on a stream whose last pages' positions do not add up,
    // the reader can spin there for ever instead of ending.
    protected override int ReadFrames(Span<float> interleaved)
    {
        if (DeclaredFrames > 0)
        {
            var left = DeclaredFrames - reader.SamplePosition;
            if (left <= 0)
            {
                return 0;
            }

            interleaved = interleaved[..(int)Math.Min(interleaved.Length, left * Channels)];
        }

        return reader.ReadSamples(interleaved);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            reader.Dispose();
        }
    }
}
