/*
 * Runs SongAnalyser on whole files, synthetic songs or a fixture MP3, and compares tempo, beats,
 * bars, sections and length with what the music was made from. TestSong gives both the sound and
 * its true beats, and Scores.FMeasure scores the beats found against them. For refusals, the
 * Refused rows name an unsuitable input, Bytes builds it, and the exception's message must contain
 * the row's reason.
 */
namespace Rollbeat.Analysis.Tests;

public class SongAnalyserTests
{
    /// <summary>
    /// Kind, sample rate, channels, bits and whether samples are float. The WAV widths match four
    /// different branches of WavFile.Convert; the Ogg row's bits are 0 because the encoder is not
    /// given them.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Forms => new()
    {
        { "wav", 44100, 2, 16, false },
        { "wav", 8000, 1, 24, false },
        { "wav", 96000, 2, 32, true },
        { "wav", 22050, 1, 8, false },
        { "ogg", TestOgg.SampleRate, TestOgg.Channels, 0, false },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void HearsTheBeatsWhateverTheFilesRateChannelsAndSamples(string kind, int rate, int channels, int bits, bool isFloat)
    {
        var song = new TestSong { StartBpm = 128, MusicSeconds = 25, SampleRate = rate, Channels = channels };
        var bytes = kind == "ogg" ? TestOgg.Encode(song.Render()) : song.Wav(bits, isFloat);
        using var file = new TempFile("song." + kind, bytes);

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(rate, a.SampleRate);
        Assert.Equal(channels, a.Channels);
        // Two percent either way, 125.4 to 130.6, which rules out half or double the tempo.
        Assert.InRange(a.Bpm, 128 * 0.98, 128 * 1.02);
        Assert.True(Scores.FMeasure(a.Beats, song.Beats()) >= 0.95, $"F {Scores.FMeasure(a.Beats, song.Beats()):0.000}");
    }

    [Fact]
    public void FollowsATempoThatRampsFrom100To140()
    {
        var song = new TestSong { StartBpm = 100, EndBpm = 140, MusicSeconds = 60 };
        using var file = new TempFile("ramp.wav", song.Wav());

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        Assert.True(Scores.FMeasure(a.Beats, song.Beats()) >= 0.95, $"F {Scores.FMeasure(a.Beats, song.Beats()):0.000}");
        // Both ranges allow 6 BPM towards the middle of the ramp but only 5 outwards, so a tempo
        // read slightly inside the true extremes still passes.
        Assert.InRange(a.MinBpm, 95, 106);
        Assert.InRange(a.MaxBpm, 134, 145);
    }

    [Fact]
    public void PutsBeatsOnlyWhereTheMusicIsBetweenLongSilences()
    {
        var song = new TestSong { StartBpm = 120, MusicSeconds = 40, SilenceBefore = 30, SilenceAfter = 30 };
        using var file = new TempFile("quiet.wav", song.Wav());

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        Assert.InRange(a.MusicStart, 29.9, 30.1);
        // The music runs from 30 s to 70 s with a beat each 0.5 s, so these bounds let about one
        // beat be missed at either end.
        Assert.InRange(a.Beats[0], 29.9, 30.6);
        Assert.InRange(a.Beats[^1], 69, 70.1);
        Assert.True(Scores.FMeasure(a.Beats, song.Beats()) >= 0.95);
        // The last argument is a number of decimals, not a tolerance: 30 + 40 + 30 s must match to
        // one decimal.
        Assert.Equal(100, a.LengthSeconds, 1);
    }

    [Fact]
    public void BarsStartOnTheKickThatComesWithTheBassChangeAndSectionsOnThePhrases()
    {
        // The bass changes every four beats, the pad and the loudness every 32 (16 s at 120).
        var song = new TestSong { StartBpm = 120, MusicSeconds = 64 };
        using var file = new TempFile("phrases.wav", song.Wav());

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        var truth = song.Beats();
        // Downbeats are indexes into Beats. Each becomes the number of the true beat within 70 ms;
        // those with no match give -1 and are dropped.
        var bars = a.Downbeats.Select(i => truth.FindIndex(t => Math.Abs(t - a.Beats[i]) < 0.07)).Where(k => k >= 0).ToList();
        // Needed because Assert.All passes on an empty list; the 64 s hold 32 bars.
        Assert.True(bars.Count > 10);
        Assert.All(bars, k => Assert.Equal(0, k % 4));
        // The first section's start is no change between sections, so it is left out.
        var boundaries = a.Sections.Skip(1).Select(s => s.Start).ToList();
        // Two boundaries within 0.6 s of a phrase change are enough; further boundaries elsewhere
        // do not fail the test.
        Assert.True(boundaries.Count(b => new[] { 16.0, 32, 48 }.Any(p => Math.Abs(b - p) < 0.6)) >= 2, string.Join(", ", boundaries));
        // Seconds 8 and 24 are the middles of the first two phrases. Single also fails the test if
        // no section, or more than one, covers that moment.
        var quiet = a.Sections.Single(s => s.Start <= 8 && s.End > 8).Energy;
        var loud = a.Sections.Single(s => s.Start <= 24 && s.End > 24).Energy;
        Assert.True(loud > quiet + 0.1, $"loud {loud:0.00}, quiet {quiet:0.00}");
    }

    [Fact]
    public void ReadingALongFileInPartsSideBySideHearsWhatOnePassHears()
    {
        var song = new TestSong { StartBpm = 126, MusicSeconds = 70, SampleRate = 44100, Channels = 2 };
        var samples = song.Render();
        using var wav = new TempFile("long.wav", TestSong.Wav(samples, 44100, 2));
        using var ogg = new TempFile("long.ogg", TestOgg.Encode(samples));
        foreach (var path in new[] { wav.Path, ogg.Path, TempFile.Fixture("beat132.mp3") })
        {
            var parts = SongAnalyser.Analyse(path, cancel: TestContext.Current.CancellationToken);
            using var source = AudioFiles.Open(path);
            // With no way to reopen the source it is heard in one pass, the reference for the
            // analysis by path. The comparisons are exact, so joining the parts may not shift a
            // beat at all.
            var once = SongAnalyser.Analyse(source, reopen: null, cancel: TestContext.Current.CancellationToken);
            Assert.Equal(once.LengthSeconds, parts.LengthSeconds);
            Assert.Equal(once.Beats, parts.Beats);
            Assert.Equal(once.Sections, parts.Sections);
        }
    }

    [Fact]
    public void AnMp3IsHeardThroughItsOwnDecoderWithItsTags()
    {
        var path = TempFile.Fixture("beat132.mp3");

        var a = SongAnalyser.Analyse(path, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(AudioFileKind.Mp3, a.Kind);
        Assert.InRange(a.Bpm, 132 * 0.98, 132 * 1.02);
        // The truth is computed, not read from the fixture, so the MP3 must hold a TestSong of 132
        // BPM and 42 s; a replaced fixture needs these numbers changed too.
        Assert.True(Scores.FMeasure(a.Beats, new TestSong { StartBpm = 132, MusicSeconds = 42 }.Beats()) >= 0.95);
        Assert.Equal(("Test Beat", "Rollbeat Tests"), SongTags.Read(path, AudioFileKind.Mp3));
    }

    [Fact]
    public void ATruncatedMp3KeepsTheMusicBeforeTheCut()
    {
        var bytes = File.ReadAllBytes(TempFile.Fixture("beat132.mp3"));
        using var file = new TempFile("cut.mp3", bytes[..(int)(bytes.Length * 0.7)]);

        var a = SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken);

        // 70% of 42 s is about 29.4 s; the range leaves room for tags and for the frame broken by
        // the cut.
        Assert.InRange(a.LengthSeconds, 27, 31);
        // The last half second is left out of both lists, so a beat at the cut counts neither for
        // nor against.
        var truth = new TestSong { StartBpm = 132, MusicSeconds = 42 }.Beats().Where(t => t < a.LengthSeconds - 0.5).ToList();
        Assert.True(Scores.FMeasure(a.Beats.Where(t => t < a.LengthSeconds - 0.5).ToList(), truth) >= 0.95);
    }

    /// <summary>
    /// The first value picks the input in Bytes, the second is a piece of the message, matched with
    /// its case.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "not Ogg Vorbis, MP3 or WAV" },
        { "png", "not Ogg Vorbis, MP3 or WAV" },
        { "empty", "empty" },
        { "short", "at least 20 s" },
        { "three channels", "mono or stereo" },
        { "4 kHz", "sample rate" },
        { "clipped noise", "no steady beat" },
        { "silence", "silent" },
        { "sixteen minutes", "longer than 15 minutes" },
        { "wav header cut", "cut short" },
        { "mp3 cut after its first frames", "at least 20 s" },
        { "mp3 tag only", "no frame that decodes" },
        { "ogg header only", "Vorbis" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileNoSongCanBeMadeFromIsRefusedWithItsReason(string what, string reason)
    {
        // The name has no extension, so it gives no hint of the kind of file.
        using var file = new TempFile("file", Bytes(what));

        var e = Assert.Throws<SongRefusedException>(() => SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A20SecondSongIsLongEnough()
    {
        // Just above the 20 s minimum, where the "short" row's 19 s lies below it.
        using var file = new TempFile("twenty.wav", new TestSong { MusicSeconds = 20.05 }.Wav());

        Assert.InRange(SongAnalyser.Analyse(file.Path, cancel: TestContext.Current.CancellationToken).LengthSeconds, 20, 20.1);
    }

    /// <summary>
    /// Inputs meant to fail for another reason than length stay clear of the length limits: three
    /// channels and 4 kHz both last 25 s. The sixteen minutes are 8-bit mono at 8 kHz, which keeps
    /// them to about 7.7 MB. The last arm serves "ogg header only", but a misspelt name would land
    /// there too.
    /// </summary>
    private static byte[] Bytes(string what) => what switch
    {
        "text" => "this is a note, not a song\n"u8.ToArray(),
        "png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
        "empty" => [],
        "short" => new TestSong { MusicSeconds = 19 }.Wav(),
        "three channels" => TestSong.Wav(new float[22050 * 3 * 25], 22050, 3),
        "4 kHz" => TestSong.Wav(new float[4000 * 25], 4000, 1),
        "clipped noise" => TestSong.Wav(Noise(22050 * 40), 22050, 1),
        "silence" => TestSong.Wav(new float[22050 * 40], 22050, 1),
        "sixteen minutes" => TestSong.Wav(new float[8000 * 60 * 16], 8000, 1, bits: 8),
        "wav header cut" => new TestSong().Wav()[..30],
        "mp3 cut after its first frames" => File.ReadAllBytes(TempFile.Fixture("beat132.mp3"))[..600],
        "mp3 tag only" => File.ReadAllBytes(TempFile.Fixture("beat132.mp3"))[..(int)MpegFrames.TagLength(File.ReadAllBytes(TempFile.Fixture("beat132.mp3")))],
        _ => TestOgg.Encode(new TestSong { SampleRate = TestOgg.SampleRate, Channels = TestOgg.Channels }.Render())[..40],
    };

    /// <summary>
    /// Seeded, so the noise is the same on each run.
    /// </summary>
    private static float[] Noise(int n)
    {
        var r = new Random(3);
        var v = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Tripled before clamping, so about two thirds of the samples sit at -1 or 1: loud
            // throughout, with no pulse to follow.
            v[i] = Math.Clamp((float)((r.NextDouble() * 2) - 1) * 3f, -1f, 1f);
        }

        return v;
    }
}
