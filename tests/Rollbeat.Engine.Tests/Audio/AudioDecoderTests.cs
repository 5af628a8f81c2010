/*
 * Checks the audio decoder against small files built in memory by `TestSounds`: WAVs with chosen
 * headers and a short Ogg Vorbis tone. A readable file must give a clip with the right samples,
 * format and length; a broken or oversized one must give null and a log line. Longer audio is read
 * as a stream and compared with the same bytes decoded whole, and the Ogg length reader is
 * compared with NVorbis.
 */
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Engine.Tests.Audio;

public class AudioDecoderTests
{
    [Fact]
    public void A16BitWavDecodesToItsSamplesPastOtherChunks()
    {
        // The builder puts a three-byte LIST chunk and its pad byte before the samples, so the
        // decoder has to skip an odd-sized chunk. Six values in two channels make three frames,
        // 0.375 ms at 8000 Hz.
        var bytes = TestSounds.Wav([0, 16384, -32768, 32767, -16384, 0], channels: 2, sampleRate: 8000);
        var clip = AudioDecoder.Decode("fx", bytes);

        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(3 / 8000.0, clip.Length, 9);
        // Samples are divided by 32768, so -32768 gives exactly -1 while 32767 stays just under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, -0.5f, 0f], clip.Samples!);
        Assert.Equal(".wav", clip.FileType);
    }

    /// <summary>
    /// The columns are the clip's name, its bytes and a fragment the log line must contain, which
    /// ties a failure to its cause.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "empty", [], "empty" },
        { "random bytes", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], "neither" },
        { "RIFF header only", "RIFF\0\0\0\0WAVE"u8.ToArray(), "no format" },
        { "8-bit samples", TestSounds.Wav([1, 2, 3, 4], bits: 8), "8-bit" },
        { "float samples", TestSounds.Wav([1, 2], formatTag: 3), "not PCM" },
        { "data before format", TestSounds.Wav([1, 2], dataFirst: true), "before its format" },
        { "no samples", TestSounds.Wav([]), "no samples" },
        { "zero channels", TestSounds.Wav([1, 2], channels: 0), "not playable" },
        { "Ogg header only", TestSounds.ToneOgg()[..60], "Vorbis" },
        { "Ogg page cut off", "OggS"u8.ToArray(), "Vorbis" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsAbsentWithOneLogLine(string what, byte[] bytes, string reason)
    {
        var log = new EngineLog();
        var clip = AudioDecoder.Decode(what, bytes, log);

        Assert.Null(clip);
        var line = Assert.Single(log.Entries);
        Assert.Contains($"audio '{what}' is absent", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void AWavWhoseDataChunkClaimsMoreThanTheFileHoldsIsCutToWhatIsThere()
    {
        // Three samples take 6 bytes while the header claims 1,000,000, so the length has to come
        // from the bytes present.
        var clip = AudioDecoder.Decode("cut", TestSounds.Wav([100, 200, 300], claimedDataBytes: 1_000_000));
        Assert.NotNull(clip);
        Assert.Equal(3, clip.Samples!.Length);
    }

    [Fact]
    public void AnOggFilesLengthReadFromItsLastPageIsWhatTheWholeFileSays()
    {
        var tone = TestSounds.ToneOgg();
        using var reader = new NVorbis.VorbisReader(new MemoryStream(tone), closeOnDispose: true);
        Assert.Equal(reader.TotalSamples, OggLength.Frames(tone));

        // Bytes after the last page, or a last page cut short, leave the last whole page to say it.
        Assert.Equal(reader.TotalSamples, OggLength.Frames([.. tone, .. "trailing junk, OggS and all"u8]));
        var cut = OggLength.Frames(tone[..^40]);
        Assert.True(cut is null || (cut > 0 && cut < reader.TotalSamples), "a cut file never claims more than it holds");
        Assert.Null(OggLength.Frames("RIFF not an Ogg file at all"u8));
    }

    [Fact]
    public void OggVorbisDecodesToTheToneItHolds()
    {
        var clip = AudioDecoder.Decode("tone", TestSounds.ToneOgg());

        Assert.NotNull(clip);
        Assert.False(clip.IsStreamed);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.45, 0.55);

        // A 0.5-amplitude sine: loud, and crossing zero about 880 times a second.
        var s = clip.Samples!;
        Assert.InRange(s.Max(), 0.4f, 0.6f);
        var crossings = 0;
        // The window stays clear of both ends of the tone, and the length check above keeps it in
        // range. Its 6000 samples last 0.272 s, in which a 440 Hz tone crosses zero about 239
        // times.
        for (var i = 2000; i < 8000; i++)
        {
            crossings += (s[i - 1] < 0) != (s[i] < 0) ? 1 : 0;
        }

        Assert.InRange(crossings / (6000 / 22050.0), 860, 900);
    }

    [Fact]
    public void CorruptedOggNeverThrows()
    {
        var good = TestSounds.ToneOgg();
        var random = new Random(5);
        for (var round = 0; round < 40; round++)
        {
            var bad = (byte[])good.Clone();
            for (var k = 0; k < 8; k++)
            {
                bad[random.Next(0, bad.Length)] = (byte)random.Next(256);
            }

            // Null and a clip both pass; an exception fails the test. A clip may last at most
            // twice the half-second tone, so damage to a length field must not inflate it further.
            var clip = AudioDecoder.Decode("bad", bad, new EngineLog());
            if (clip != null)
            {
                Assert.True(clip.Length <= 1.0);
            }
        }
    }

    [Fact]
    public void ALongClipIsStreamedAndReadsTheSameAsDecodedWhole()
    {
        var samples = new short[13 * 8000];
        for (var i = 0; i < samples.Length; i++)
        {
            // The ramp repeats after 20,000 samples, so a read from a slightly wrong position
            // gives different values.
            samples[i] = (short)((i * 37) % 20000);
        }

        var bytes = TestSounds.Wav(samples, sampleRate: 8000);
        var streamed = AudioDecoder.Decode("long", bytes)!;
        // Thirteen seconds is over the default streaming limit; raising it to 60 makes the same
        // bytes decode whole, as the reference.
        var whole = AudioDecoder.Decode("long", bytes, limits: new AudioDecodeLimits { StreamAboveSeconds = 60 })!;
        Assert.True(streamed.IsStreamed);
        Assert.False(whole.IsStreamed);
        Assert.Equal(13, streamed.Length, 6);

        using var stream = streamed.OpenStream();
        stream.PositionFrames = 50_000;
        var buffer = new float[1000];
        Assert.Equal(1000, stream.Read(buffer));
        Assert.Equal(whole.Samples!.AsSpan(50_000, 1000).ToArray(), buffer);

        stream.PositionFrames = samples.Length - 10;
        Assert.Equal(10, stream.Read(buffer));
        Assert.Equal(0, stream.Read(buffer));
    }

    [Fact]
    public void FilesOverTheCapsAreRefused()
    {
        var log = new EngineLog();
        // One second of silence is 16,000 bytes of samples against a cap of 100; the next clip
        // lasts 3 s against a cap of 2.
        Assert.Null(AudioDecoder.Decode("big", TestSounds.SilentWav(1), log, new AudioDecodeLimits { MaxBytes = 100 }));
        Assert.Null(AudioDecoder.Decode("long", TestSounds.SilentWav(3), log, new AudioDecodeLimits { MaxSeconds = 2 }));
        Assert.Equal(2, log.Entries.Count);
    }
}
