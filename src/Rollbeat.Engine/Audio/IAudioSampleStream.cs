namespace Rollbeat.Engine.Audio;

/// <summary>Decoded samples of a clip read piece by piece: interleaved floats in -1..1.</summary>
public interface IAudioSampleStream : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Length in frames (one sample per channel), 0 when not known.</summary>
    long LengthFrames { get; }

    /// <summary>The next frame to read; setting it seeks.</summary>
    long PositionFrames { get; set; }

    /// <summary>Fills <paramref name="interleaved"/> from the current position; returns the samples written (0 at the end).</summary>
    int Read(Span<float> interleaved);
}
