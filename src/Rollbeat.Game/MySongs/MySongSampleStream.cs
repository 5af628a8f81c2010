/*
 * Plays an MP3 held in memory as a stream of float samples that can be sought. The constructor,
 * every seek and Dispose act on one decoder, and position counts the frames taken from it, so
 * reads and seeks must not overlap.
 */
using Rollbeat.Analysis;
using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.MySongs;

/// <summary>An MP3 song's samples for a backend that decodes for itself, through the analysis library's decoder.</summary>
internal sealed class MySongSampleStream : IAudioSampleStream
{
    private readonly byte[] bytes;
    private PcmSource source;
    private long position;

    public MySongSampleStream(byte[] bytes)
    {
        this.bytes = bytes;
        source = AudioFiles.Open(new MemoryStream(bytes, writable: false));
        Channels = source.Channels;
        SampleRate = source.SampleRate;
        // The declared length, not a counted one; the end of the sound is where Read returns 0.
        LengthFrames = source.DeclaredFrames;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long LengthFrames { get; }

    public long PositionFrames
    {
        get => position;
        set
        {
            // Back to the start and read forward: a seek lands on whole frames only.
            source.Dispose();
            source = AudioFiles.Open(new MemoryStream(bytes, writable: false));
            position = 0;
            Span<float> skip = stackalloc float[1024 * Channels];
            while (position < value)
            {
                // Whole frames only: in stereo the buffer holds 1024 frames, so a skip of 1500
                // reads 2048 floats, then 952.
                var want = (int)Math.Min(skip.Length / Channels, value - position) * Channels;
                var n = source.Read(skip[..want]);
                if (n == 0)
                {
                    // A target past the end leaves position at the last frame decoded.
                    break;
                }

                position += n / Channels;
            }
        }
    }

    public int Read(Span<float> interleaved)
    {
        var n = source.Read(interleaved);
        position += n / Channels;
        return n;
    }

    public void Dispose() => source.Dispose();
}
