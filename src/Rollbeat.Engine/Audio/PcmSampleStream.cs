/*
 * Serves a clip already held in memory as floats: Read copies from the array at a frame position
 * that it advances and PositionFrames moves.
 */
namespace Rollbeat.Engine.Audio;

/// <summary>Reads a decoded clip's samples.</summary>
internal sealed class PcmSampleStream(float[] samples, int channels, int sampleRate) : IAudioSampleStream
{
    private long position;

    public int Channels => channels;

    public int SampleRate => sampleRate;

    public long LengthFrames => samples.Length / channels;

    public long PositionFrames
    {
        get => position;
        set => position = Math.Clamp(value, 0, LengthFrames);
    }

    public int Read(Span<float> interleaved)
    {
        var start = position * channels;
        // The span is cut to whole frames because position counts frames: a stereo span of 7 takes
        // at most 6 samples, advancing 3.
        var n = (int)Math.Min(interleaved.Length - (interleaved.Length % channels), samples.Length - start);
        if (n <= 0)
        {
            return 0;
        }

        samples.AsSpan((int)start, n).CopyTo(interleaved);
        position += n / channels;
        return n;
    }

    public void Dispose()
    {
    }
}
