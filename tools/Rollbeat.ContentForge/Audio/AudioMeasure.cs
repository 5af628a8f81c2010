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
        var buffer = new float[4096 * channels];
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
            }

            samples += read;
        }

        var frames = samples / Math.Max(1, channels);
        var rms = samples == 0 ? -200.0 : Synth.GainToDb(Math.Sqrt(sum / samples));
        return new DecodedAudio(reader.SampleRate, channels, (double)frames / reader.SampleRate, Synth.GainToDb(peak), rms);
    }
}
