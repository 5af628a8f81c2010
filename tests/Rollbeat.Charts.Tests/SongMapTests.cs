/*
 * SongMap's constructor and onset lookup are checked, along with the rank correlation in Ranks.
 * Broken input must be refused when the map is built.
 */
namespace Rollbeat.Charts.Tests;

public class SongMapTests
{
    private static readonly SongSection Whole = new(0, 10, SectionRole.Drop, 1);

    /// <summary>
    /// Each map is wrapped in a function so that its constructor throws inside the test and not
    /// while the table is built.
    /// </summary>
    public static TheoryData<string, Func<SongMap>> Broken => new()
    {
        { "one beat", () => new SongMap([1.0], [0], [Whole], [], 10) },
        { "beats going back", () => new SongMap([1.0, 2.0, 1.5], [0], [Whole], [], 10) },
        { "a beat at no time", () => new SongMap([1.0, double.NaN], [0], [Whole], [], 10) },
        { "a downbeat past the beats", () => new SongMap([1.0, 2.0], [0, 2], [Whole], [], 10) },
        { "sections out of order", () => new SongMap([1.0, 2.0], [0], [new(5, 10, SectionRole.Drop, 1), new(0, 5, SectionRole.Intro, 0.3)], [], 10) },
        { "energy above 1", () => new SongMap([1.0, 2.0], [0], [new(0, 10, SectionRole.Drop, 1.5)], [], 10) },
        { "the song ends before its last beat", () => new SongMap([1.0, 2.0], [0], [Whole], [], 2) },
    };

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a derived type such as
    /// ArgumentOutOfRangeException would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ASongMapThatCannotBePlannedIsRefused(string what, Func<SongMap> make) =>
        Assert.True(Assert.Throws<ArgumentException>(make).Message.Length > 0, what);

    [Fact]
    public void OnsetsAreFoundNearAMomentAndEmptyOnesAreDropped()
    {
        // The onset of strength 0 is dropped. Both 1.5 and 1.52 lie near 1.51 and the stronger
        // wins, while 1.6 is too far from either. An empty downbeat list becomes beat 0.
        var map = new SongMap([1.0, 2.0], [], [Whole], [new(1.5, 0.4), new(1.52, 0.9), new(0.5, 0), new(3, 0.2)], 10);
        Assert.Equal(3, map.Onsets.Count);
        Assert.Equal(0.9, map.StrengthAt(1.51));
        Assert.Equal(0, map.StrengthAt(1.6));
        Assert.Equal([0], map.Downbeats);
    }

    [Fact]
    public void RankCorrelationIsOneForTheSameOrderMinusOneReversedAndSharesRanksForTies()
    {
        Assert.Equal(1, Ranks.Spearman([1, 2, 3, 4], [10, 20, 25, 90]), 9);
        Assert.Equal(-1, Ranks.Spearman([1, 2, 3, 4], [4, 3, 2, 1]), 9);
        // The tied values share rank 2.5, giving 4.5 / sqrt(5 * 4.5).
        Assert.Equal(0.9486832980505138, Ranks.Spearman([1, 2, 3, 4], [1, 2, 2, 3]), 9);
        Assert.Throws<ArgumentException>(() => Ranks.Spearman([1, 2], [1]));
    }
}
