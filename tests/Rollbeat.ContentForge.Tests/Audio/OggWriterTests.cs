/*
 * Encodes a buffer of known clicks, decodes it with NVorbis and checks the total length and where
 * each click starts.
 */
using NVorbis;
using Rollbeat.ContentForge.Audio;
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>The encoder keeps every sample in place: a beat grid is only right if the audio is not shifted.</summary>
public sealed class OggWriterTests
{
    [Fact]
    public void DecodedAudioHasTheSameLengthAndItsClicksWhereTheyWere()
    {
        int[] clicks = [0, 700, 30000, 60000];
        var buf = new StereoBuffer(66150);
        foreach (var at in clicks)
        {
            for (var i = 0; i < 200; i++)
            {
                // The phase of 0.5 makes the first sample about 0.38, already over the 0.2
                // searched for below, so the click's start is sharp.
                buf.L[at + i] = buf.R[at + i] = (float)(0.8 * Math.Sin((i * 0.3) + 0.5) * Math.Exp(-i / 50.0));
            }
        }

        var ogg = OggWriter.Encode(buf, 7, "clicks");
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        Assert.Equal(2, reader.Channels);
        var decoded = new List<float>();
        var chunk = new float[4096];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            // Samples are interleaved, so a step of 2 keeps the left channel.
            for (var i = 0; i < read; i += 2)
            {
                decoded.Add(chunk[i]);
            }
        }

        Assert.Equal(buf.Length, decoded.Count);
        foreach (var at in clicks)
        {
            // Searching from 600 samples early lets a click that came too soon be found and fail.
            var first = decoded.FindIndex(Math.Max(0, at - 600), v => Math.Abs(v) > 0.2);
            Assert.InRange(first, at, at + 3);
        }
    }
}
