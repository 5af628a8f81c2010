/*
 * Decodes an in-memory Vorbis file in a single pass that gathers the peak and the sum of squares
 * while splitting the samples by channel. The totals then give peak and RMS in decibels, and the
 * split channels give loudness and DC offset.
 */
using NVorbis;
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Decodes Vorbis bytes back to samples to measure what actually ships.</summary>
internal static class AudioMeasure
{
    public static DecodedAudio Decode(byte[] ogg)
    {
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        var channels = reader.Channels;
        // Sized in whole frames, since the loop tells channels apart by the index modulo the
        // channel count.
        var buffer = new float[4096 * channels];
        var left = new List<float>();
        var right = new List<float>();
        double sum = 0;
        double peak = 0;
        long samples = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                var v = (double)buffer[i];
                sum += v * v;
                peak = Math.Max(peak, Math.Abs(v));
                (i % channels == 0 ? left : right).Add(buffer[i]);
            }

            samples += read;
        }

        // Mono samples all went to the left list, so both sides share it.
        if (channels == 1)
        {
            right = left;
        }

        var frames = samples / Math.Max(1, channels);
        // An empty stream reports -200 dB, which avoids dividing zero by zero.
        var rms = samples == 0 ? -200.0 : Synth.GainToDb(Math.Sqrt(sum / samples));
        var l = left.ToArray();
        var r = right.ToArray();
        return new DecodedAudio(
            reader.SampleRate,
            channels,
            (double)frames / reader.SampleRate,
            Synth.GainToDb(peak),
            rms,
            Loudness.IntegratedLufs(l, r, reader.SampleRate),
            l.Length == 0 ? 0 : l.Average(v => (double)v),
            r.Length == 0 ? 0 : r.Average(v => (double)v));
    }
}
