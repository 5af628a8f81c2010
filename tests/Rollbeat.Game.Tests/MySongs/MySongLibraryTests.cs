/*
 * Checks how an audio file becomes a stored song, working on the library and the disk without
 * starting the game. Each test writes its audio with Write, passes it to SongImport.Import with a
 * library set in the temporary folder, and compares the returned song with the files kept for it.
 * The library keeps a list in memory and one folder per song id on disk; Load rebuilds the list
 * from those folders and clears what a broken import left.
 */
using Rollbeat.Analysis;
using Rollbeat.Game.MySongs;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>
/// xUnit makes a new instance for each test, so each gets its own empty data folder and its ids
/// begin again at FirstId.
/// </summary>
public class MySongLibraryTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-mysongs-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void AFileBecomesOneSongWithItsOwnIdHoweverOftenItIsAddedAndIdsAreNeverGivenTwice()
    {
        var library = MySongLibrary.InDataFolder(data);
        var first = Write("Night Drive.wav", new TestSong { StartBpm = 124, MusicSeconds = 30 }.Wav());
        var second = Write("Rollbeat Band - Second One.wav", new TestSong { StartBpm = 110, MusicSeconds = 30 }.Wav());

        var (song, again) = SongImport.Import(first, library, cancel: TestContext.Current.CancellationToken);
        // The second import of the same file returns the entry that already exists, with the flag
        // set to true, and adds nothing to the list.
        var (same, sameAgain) = SongImport.Import(first, library, cancel: TestContext.Current.CancellationToken);

        Assert.False(again);
        Assert.True(sameAgain);
        Assert.Equal(MySongLibrary.FirstId, song.idLevel);
        Assert.Equal(song.idLevel, same.idLevel);
        Assert.Single(library.Songs);
        // The file name has no " - ", so all of it becomes the title and the artist falls back to
        // a fixed text. The second file shows the split into artist and title.
        Assert.Equal(("Night Drive", "Unknown artist"), (song.nameLevel, song.singer));
        // Allows 2 percent either way: 121.52 to 126.48 for a song made at 124 BPM.
        Assert.InRange(song.bpm, 124 * 0.98, 124 * 1.02);
        Assert.True(song.notes > 20);
        var folder = library.SongFolder(song.idLevel);
        Assert.True(File.Exists(Path.Combine(folder, "audio.wav")) && File.Exists(Path.Combine(folder, MySongLibrary.ChartFile)));
        Assert.Matches(@"^imported 10001: Night Drive tempo 12\d\.\d BPM, \d+ notes, \d+ sections, difficulty \d+\.\d$", song.Summary());

        Assert.True(library.Remove(song.idLevel));
        Assert.False(Directory.Exists(folder));
        var (next, _) = SongImport.Import(second, library, cancel: TestContext.Current.CancellationToken);
        // The library is empty again at this point, yet the next id is 10002 and not 10001.
        // Results are stored by id, so a reused id could hand a removed song's scores to a new
        // one.
        Assert.Equal(MySongLibrary.FirstId + 1, next.idLevel);
        Assert.Equal(("Second One", "Rollbeat Band"), (next.nameLevel, next.singer));

        // Another start reads the same songs back.
        var reloaded = MySongLibrary.InDataFolder(data);
        reloaded.Load();
        Assert.Equal([next.idLevel], reloaded.Songs.Select(s => s.idLevel));
        Assert.Equal(next.Summary(), reloaded.Songs[0].Summary());
    }

    [Fact]
    public void ARefusedFileLeavesNothingBehindAndAnImportThatStoppedHalfWayIsClearedAtTheNextLoad()
    {
        var library = MySongLibrary.InDataFolder(data);
        var text = Write("notes.mp3", "not a song at all"u8.ToArray());
        // Thirty seconds of mono samples at 22050 Hz. This is valid audio, so it gets past
        // decoding and is refused for its missing beat, unlike the text file above.
        var noise = Write("noise.wav", TestSong.Wav(Noise(22050 * 30), 22050, 1));

        Assert.Throws<SongRefusedException>(() => SongImport.Import(text, library, cancel: TestContext.Current.CancellationToken));
        var e = Assert.Throws<SongRefusedException>(() => SongImport.Import(noise, library, cancel: TestContext.Current.CancellationToken));

        Assert.Contains("no steady beat", e.Message, StringComparison.Ordinal);
        Assert.Empty(library.Songs);
        // GetDirectories throws when the folder is absent, so this also requires that the library
        // folder itself exists after the refusals.
        Assert.Empty(Directory.GetDirectories(library.Folder));

        // Sets up two kinds of leftover: a staging folder with partial audio, and a numbered song
        // folder whose info file holds nothing but an id. Load must delete the first, and leave
        // the second out of the list while logging its name.
        var staged = library.Stage();
        File.WriteAllText(Path.Combine(staged, "audio.ogg"), "half");
        var broken = Directory.CreateDirectory(Path.Combine(library.Folder, "10007")).FullName;
        File.WriteAllText(Path.Combine(broken, MySongLibrary.InfoFile), "{\"id\":10007}");
        var logged = new List<string>();
        library.Load(logged.Add);

        Assert.False(Directory.Exists(staged));
        Assert.Empty(library.Songs);
        Assert.Contains(logged, l => l.Contains("'10007'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnMp3IsKeptWithoutItsInformationFrameAndChartedOnWhatIsPlayed()
    {
        var library = MySongLibrary.InDataFolder(data);
        var mp3 = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "beat132.mp3"));
        var at = (int)MpegFrames.TagLength(mp3);
        // Builds a frame as long as the first real one, with the same 4-byte header, zeros after
        // it and the "Info" marker. It is placed between the tag and the first frame, so cutting
        // it out must give back the fixture byte for byte.
        var info = new byte[MpegFrames.FrameLength(mp3.AsSpan(at))];
        mp3.AsSpan(at, 4).CopyTo(info);
        "Info"u8.CopyTo(info.AsSpan(13));
        var file = Write("tagged.mp3", [.. mp3[..at], .. info, .. mp3[at..]]);

        var (song, _) = SongImport.Import(file, library, cancel: TestContext.Current.CancellationToken);

        Assert.Equal("audio.mp3", song.audio);
        Assert.Equal(mp3, File.ReadAllBytes(library.AudioPath(song)));
        // The title and artist cannot come from the file name, which is "tagged", so they must be
        // read from the file's own tag.
        Assert.Equal(("Test Beat", "Rollbeat Tests"), (song.nameLevel, song.singer));
        Assert.InRange(song.bpm, 132 * 0.98, 132 * 1.02);
    }

    [Fact]
    public void AWavTheGameCannotPlayAsItIsIsKeptAs16BitPcm()
    {
        var library = MySongLibrary.InDataFolder(data);
        var file = Write("float.wav", new TestSong { MusicSeconds = 25, SampleRate = 48000, Channels = 2 }.Wav(32, isFloat: true));

        var (song, _) = SongImport.Import(file, library, cancel: TestContext.Current.CancellationToken);

        var kept = File.ReadAllBytes(library.AudioPath(song));
        // In a WAV header that starts with its format chunk, offset 34 holds the bits per sample
        // and offset 20 the format code, where 1 is integer PCM. The source was 32-bit float.
        Assert.Equal(16, BitConverter.ToInt16(kept, 34));
        Assert.Equal(1, BitConverter.ToInt16(kept, 20));
        Assert.NotNull(Rollbeat.Engine.Audio.AudioDecoder.Decode("kept", kept));
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(data, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static float[] Noise(int n)
    {
        // The fixed seed gives the same noise on every run. Values from -3 to 3 are clamped to -1
        // to 1: a draw of 0.9 becomes 2.4 and is cut to 1, while 0.6 becomes 0.6.
        var r = new Random(9);
        return [.. Enumerable.Range(0, n).Select(_ => Math.Clamp((float)((r.NextDouble() * 2) - 1) * 3f, -1f, 1f))];
    }
}
