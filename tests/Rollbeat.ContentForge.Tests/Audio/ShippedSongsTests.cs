/*
 * Holds the committed songs to rules for placement, format, loudness, variety and total size.
 * Decoded measurements come from one ShippedSongsFixture, which xUnit builds once and shares
 * between the tests of the class; placement, section forms and tempos are read straight from the
 * committed music, packs and beat grids. The theories run once per id from SongIds.All, while the
 * facts compare the songs with each other.
 */
using System.Text.Json;
using Rollbeat.Engine.Packs;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>The songs as committed: where they live, their format, length and levels.</summary>
public sealed class ShippedSongsTests(ShippedSongsFixture songs) : IClassFixture<ShippedSongsFixture>
{
    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void SongLivesWhereTheGameLooksForIt(int id)
    {
        // Songs 1 to 3 ship in the game and are on the server as well (a retry always downloads).
        var builtIn = id <= 3;
        // The equality works both ways: song 2 fails without a file in the music folder, and song
        // 4 fails with one.
        Assert.Equal(builtIn, File.Exists(ShippedSongsFixture.MusicPath(id)));
        using var pack = ContentPack.Open(ShippedSongsFixture.PackPath(id));
        Assert.Equal(new[] { $"song_{id}.ogg" }, pack.EntryNames);
        if (builtIn)
        {
            Assert.Equal(File.ReadAllBytes(ShippedSongsFixture.MusicPath(id)), pack.TakeEntryBytes($"song_{id}.ogg"));
        }
    }

    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void SongDecodesAsFullRateStereoOfPlayableLengthWithHeadroom(int id)
    {
        var song = songs[id];
        Assert.Equal(44100, song.SampleRate);
        Assert.Equal(2, song.Channels);
        Assert.InRange(song.Seconds, 60.0, 150.0);
        Assert.True(song.PeakDb < -1.0, $"song {id} peaks at {song.PeakDb:F2} dBFS");
    }

    [Fact]
    public void SongsShareOneLoudnessAndSwingAboutZero()
    {
        var lufs = songs.Songs.Select(s => s.Lufs).ToList();
        // Only the spread counts here: songs at -14.2 and -13.8 LUFS differ by 0.4 and pass,
        // whatever level they share.
        Assert.True(lufs.Max() - lufs.Min() <= 0.5, "loudness per song (LUFS): " + string.Join(", ", lufs.Select(r => r.ToString("F2"))));

        // A mix that came out near silent would pass the spread check if all were silent.
        Assert.All(songs.Songs, s => Assert.InRange(s.RmsDb, -24.0, -10.0));
        Assert.All(songs.Songs, s => Assert.True(Math.Abs(s.MeanLeft) < 1e-3 && Math.Abs(s.MeanRight) < 1e-3, $"song {s.Id} is off zero by {s.MeanLeft:0.0000} / {s.MeanRight:0.0000}"));
    }

    [Fact]
    public void SongsComeInSeveralFormsWithSeveralWaysIntoTheDrop()
    {
        // A form is the song's section kinds joined in order, such as "build drop outro", so songs
        // that differ only in section lengths or energy count as one form.
        var forms = Enumerable.Range(1, ShippedSongsFixture.SongCount)
            .Select(id => string.Join(' ', JsonDocument.Parse(File.ReadAllText(ShippedSongsFixture.GridPath(id))).RootElement.GetProperty("sections").EnumerateArray().Select(s => s.GetProperty("kind").GetString())))
            .ToList();
        Assert.True(forms.Distinct().Count() >= 6, "forms: " + string.Join(" | ", forms));
        Assert.Contains(forms, f => f.StartsWith("drop", StringComparison.Ordinal));
        Assert.Contains(forms, f => f.Contains("verse", StringComparison.Ordinal));
        // Comparing with the size of the enum means that a value added to Lift fails here until a
        // Build section in the catalogue uses it.
        var lifts = ContentForge.Audio.SongCatalog.All.SelectMany(d => d.Sections).Where(s => s.Kind == Rollbeat.Charts.SectionRole.Build).Select(s => s.Lift).Distinct().Count();
        Assert.Equal(Enum.GetValues<ContentForge.Audio.Lift>().Length, lifts);
    }

    [Fact]
    public void TemposAreDistinctAndWithinTheRange()
    {
        var tempos = Enumerable.Range(1, ShippedSongsFixture.SongCount)
            .Select(id => JsonDocument.Parse(File.ReadAllText(ShippedSongsFixture.GridPath(id))).RootElement.GetProperty("bpm").GetDouble())
            .ToList();
        Assert.All(tempos, t => Assert.InRange(t, 95.0, 160.0));
        Assert.Equal(tempos.Count, tempos.Distinct().Count());
    }

    [Fact]
    public void AllSongsTogetherStayWithinTheDownloadBudget()
    {
        var total = songs.Songs.Sum(s => s.Bytes);
        Assert.True(total < 30L * 1024 * 1024, $"songs take {total / 1024} KiB");
    }
}
