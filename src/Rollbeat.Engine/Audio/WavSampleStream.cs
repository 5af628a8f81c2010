/*
 * Plays 16-bit samples without decoding the whole clip first: each Read turns the current frame
 * position into a byte offset and has WavReader.Convert fill the span.
 */
namespace Rollbeat.Engine.Audio;

/// <summary>Reads a WAV file's samples straight from its bytes, converting as it goes.</summary>
internal sealed class WavSampleStream(byte[] bytes, WavFormat format) : IAudioSampleStream
{
    private long position;

    public int Channels => format.Channels;

    public int SampleRate => format.SampleRate;

    public long LengthFrames => format.Frames;

    public long PositionFrames
    {
        get => position;
        set => position = Math.Clamp(value, 0, LengthFrames);
    }

    public int Read(Span<float> interleaved)
    {
        var channels = format.Channels;
        // Zero at the end of the data, or when the span is shorter than one frame.
        var frames = (int)Math.Min(interleaved.Length / channels, LengthFrames - position);
        if (frames <= 0)
        {
            return 0;
        }

        var samples = frames * channels;
        // Two bytes per sample: stereo frame 100 starts 400 bytes past DataOffset.
        var start = format.DataOffset + (int)(position * channels * 2);
        WavReader.Convert(bytes.AsSpan(start, samples * 2), interleaved[..samples]);
        position += frames;
        return samples;
    }

    public void Dispose()
    {
    }
}
