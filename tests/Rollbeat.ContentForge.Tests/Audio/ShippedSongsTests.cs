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
    public void SongsShareOneLoudness()
    {
        var rms = songs.Songs.Select(s => s.RmsDb).ToList();
        Assert.True(rms.Max() - rms.Min() <= 2.0, "RMS per song: " + string.Join(", ", rms.Select(r => r.ToString("F2"))));

        // A mix that came out near silent would pass the spread check if all were silent.
        Assert.All(rms, r => Assert.InRange(r, -24.0, -10.0));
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
