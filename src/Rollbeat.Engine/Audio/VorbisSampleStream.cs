using NVorbis;

namespace Rollbeat.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis file from memory as it is read. A fault in the stream ends it early rather than throwing.</summary>
internal sealed class VorbisSampleStream : IAudioSampleStream
{
    private readonly VorbisReader reader;
    private bool broken;

    public VorbisSampleStream(byte[] bytes)
    {
        reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        // The decoder finds the length by walking every page of the file; the last page says it at once.
        LengthFrames = Math.Max(0, OggLength.Frames(bytes) ?? reader.TotalSamples);
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long LengthFrames { get; }

    public long PositionFrames
    {
        get => broken ? LengthFrames : reader.SamplePosition;
        set
        {
            try
            {
                reader.SamplePosition = Math.Clamp(value, 0, Math.Max(0, LengthFrames - 1));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                broken = true;
            }
        }
    }

    public int Read(Span<float> interleaved)
    {
        if (broken)
        {
            return 0;
        }

        var want = interleaved.Length - (interleaved.Length % Channels);
        try
        {
            return reader.ReadSamples(interleaved[..want]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            broken = true;
            return 0;
        }
    }

    public void Dispose() => reader.Dispose();
}
