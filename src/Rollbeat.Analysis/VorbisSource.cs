using NVorbis;

namespace Rollbeat.Analysis;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class VorbisSource : PcmSource
{
    private readonly VorbisReader reader;
    private bool ended;

    public VorbisSource(Stream stream)
    {
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: true);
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
        return reader.SamplePosition;
    }

    public override int Read(Span<float> interleaved)
    {
        if (ended)
        {
            return 0;
        }

        var want = interleaved.Length - (interleaved.Length % Channels);
        try
        {
            var n = reader.ReadSamples(interleaved[..want]);
            ended = n == 0;
            return n;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ended = true;
            Damage = $"the Vorbis stream breaks off ({e.GetType().Name})";
            return 0;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            reader.Dispose();
        }
    }
}
