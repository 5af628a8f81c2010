using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The calibration's metronome: a bar of clicks made in code, each click's onset exactly on its
/// beat, the first of each bar higher. Long enough to be played as a stream, so its played time is
/// the device's own, the same kind of clock a run follows.
/// </summary>
public static class Metronome
{
    public const int BeatsPerMinute = 100;

    /// <summary>Seconds from one beat to the next.</summary>
    public const double Interval = 60.0 / BeatsPerMinute;

    /// <summary>Beats in the clip; it loops, and a whole number of beats keeps the grid across the loop.</summary>
    public const int Beats = 16;

    public const int SampleRate = 44100;

    public static AudioClip Build()
    {
        var beatFrames = (int)Math.Round(Interval * SampleRate);
        var samples = new float[beatFrames * Beats];
        for (var b = 0; b < Beats; b++)
        {
            var pitch = b % 4 == 0 ? 1760.0 : 1320.0;
            var start = b * beatFrames;
            var length = (int)(0.04 * SampleRate);
            for (var i = 0; i < length; i++)
            {
                var t = i / (double)SampleRate;

                // A one-millisecond rise, then a quick fall: the click is heard at its onset.
                var envelope = Math.Min(1.0, t / 0.001) * Math.Exp(-t / 0.008);
                samples[start + i] = (float)(0.8 * envelope * Math.Sin(2 * Math.PI * pitch * t));
            }
        }

        return AudioClip.FromSamples("metronome", samples, 1, SampleRate, Wav(samples), ".wav");
    }

    /// <summary>16-bit mono WAV bytes of the samples.</summary>
    private static byte[] Wav(float[] samples)
    {
        var bytes = new byte[Pcm16Wav.HeaderSize + (samples.Length * 2)];
        Pcm16Wav.WriteHeader(bytes, 1, SampleRate, samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            Pcm16Wav.WriteSample(bytes.AsSpan(Pcm16Wav.HeaderSize + (i * 2)), samples[i]);
        }

        return bytes;
    }
}
