using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The song's sound as the editor uses it: one channel at up to half the clip's rate (for slowed
/// playback), and its loudness envelope (for the waveforms). Made once per recording session, on a
/// worker, from the clip.
/// </summary>
public sealed class SongSignal
{
    /// <summary>Envelope values per second of song.</summary>
    public const int EnvelopeRate = 200;

    /// <summary>Songs longer than this keep only their first part for the editor's sound.</summary>
    public const double MaxSeconds = 20 * 60;

    private SongSignal(float[] mono, int sampleRate, float[] envelope)
    {
        Mono = mono;
        SampleRate = sampleRate;
        Envelope = envelope;
    }

    public float[] Mono { get; }

    public int SampleRate { get; }

    /// <summary>Peak loudness 0..1 of each 1/<see cref="EnvelopeRate"/> s of the song.</summary>
    public float[] Envelope { get; }

    public double Length => Mono.Length / (double)SampleRate;

    /// <summary>The loudest envelope value from <paramref name="from"/> to <paramref name="to"/> seconds (0 outside the song).</summary>
    public float Peak(double from, double to)
    {
        var a = Math.Max(0, (int)Math.Floor(from * EnvelopeRate));
        var b = Math.Min(Envelope.Length - 1, (int)Math.Ceiling(to * EnvelopeRate));
        var peak = 0f;
        for (var i = a; i <= b; i++)
        {
            peak = MathF.Max(peak, Envelope[i]);
        }

        return peak;
    }

    /// <summary>Samples at <paramref name="sampleRate"/> made into a signal (mixed down, thinned to at most about 24 kHz).</summary>
    public static SongSignal FromInterleaved(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        var thin = sampleRate > 32000 ? 2 : 1;
        var frames = Math.Min(interleaved.Length / channels, (long)(MaxSeconds * sampleRate));
        var mono = new float[frames / thin];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var f = 0; f < thin; f++)
            {
                var at = ((i * thin) + f) * channels;
                for (var c = 0; c < channels; c++)
                {
                    sum += interleaved[at + c];
                }
            }

            mono[i] = sum / (thin * channels);
        }

        return Of(mono, sampleRate / thin);
    }

    /// <summary>A clip's sound made into a signal: a decoded clip at once, a streamed one decoded here (call it on a worker).</summary>
    public static SongSignal Of(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples is { } samples)
        {
            return FromInterleaved(samples, clip.Channels, clip.SampleRate);
        }

        using var stream = clip.OpenStream();
        var buffer = new float[8192 * clip.Channels];
        var all = new List<float>((int)Math.Min(int.MaxValue / 2, clip.Length * clip.SampleRate * clip.Channels) + buffer.Length);
        int n;
        while ((n = stream.Read(buffer)) > 0 && all.Count < MaxSeconds * clip.SampleRate * clip.Channels)
        {
            all.AddRange(buffer.AsSpan(0, n));
        }

        return FromInterleaved(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(all), clip.Channels, clip.SampleRate);
    }

    private static SongSignal Of(float[] mono, int sampleRate)
    {
        var per = Math.Max(1, sampleRate / EnvelopeRate);
        var envelope = new float[(mono.Length + per - 1) / per];
        var top = 1e-6f;
        for (var i = 0; i < envelope.Length; i++)
        {
            var peak = 0f;
            var end = Math.Min(mono.Length, (i + 1) * per);
            for (var j = i * per; j < end; j++)
            {
                peak = MathF.Max(peak, MathF.Abs(mono[j]));
            }

            envelope[i] = peak;
            top = MathF.Max(top, peak);
        }

        // Scaled to the song's own loudest moment, so a quiet master still shows its shape.
        for (var i = 0; i < envelope.Length; i++)
        {
            envelope[i] /= top;
        }

        return new SongSignal(mono, sampleRate, envelope);
    }
}
