namespace Rollbeat.Charts.Tests;

public class ChartDifficultyTests
{
    private const int Speed = 600;

    public static TheoryData<string, ChartNote[], int, int, int> Charts => new()
    {
        // What a chart holds; how many moves no player can avoid, and how many for one who keeps
        // a comfortable margin; how many tiles of another colour. The ball starts at the centre.
        { "tiles of the ball's colour only: passing them scores too", [ChartNote.Tile(-120, 600, NoteColour.First), ChartNote.Tile(119, 1200, NoteColour.First), ChartNote.Tile(-120, 1800, NoteColour.First)], 0, 0, 0 },
        { "lane 0, lane 2, lane 0", [ChartNote.Lane(600, NoteColour.First, 0), ChartNote.Lane(1200, NoteColour.First, 2), ChartNote.Lane(1800, NoteColour.First, 0)], 3, 3, 0 },
        { "lane 0 and the centre overlap, but not comfortably", [ChartNote.Lane(600, NoteColour.First, 0), ChartNote.Centre(1200, NoteColour.First)], 1, 2, 0 },
        { "a tile of another colour on the centre after a centre tile", [ChartNote.Centre(600, NoteColour.First), ChartNote.Tile(0, 1200, NoteColour.Second)], 1, 1, 1 },
        { "a tile of another colour beside the ball", [ChartNote.Tile(110, 600, NoteColour.Second), ChartNote.Tile(-20, 600, NoteColour.First)], 0, 0, 1 },
        { "after a colour change the old colour is in the way", [ChartNote.Tile(0, 600, NoteColour.First), ChartNote.ColourChangeTo(1200, NoteColour.Second), ChartNote.Centre(1800, NoteColour.Second), ChartNote.Tile(0, 2400, NoteColour.First)], 1, 1, 1 },
        { "a sliding tile of another colour may come to where the ball is", [ChartNote.Lane(600, NoteColour.First, 1), ChartNote.Tile(0, 1800, NoteColour.Second, slides: true)], 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void ForcedMovesAndTilesOfOtherColoursAreCountedAsTheJudgementMakesThem(string what, ChartNote[] notes, int forced, int comfort, int wrong)
    {
        var d = ChartDifficulty.Of(notes, Speed);
        Assert.True((forced, comfort, wrong) == (d.ForcedMoves, d.ComfortMoves, d.WrongColourTiles), $"{what}: {d.ForcedMoves} forced moves, {d.ComfortMoves} comfortable ones, {d.WrongColourTiles} tiles of another colour");
    }

    [Fact]
    public void TheMeasureGrowsWithEveryPartOfWhatAChartAsks()
    {
        ChartNote[] Lanes(int count, double every) => [.. Enumerable.Range(0, count).Select(i => ChartNote.Lane(Speed * (1 + (i * every)), NoteColour.First, i % 2 == 0 ? 0 : 2))];
        var slow = ChartDifficulty.Of(Lanes(20, 1.0), Speed);
        var fast = ChartDifficulty.Of(Lanes(40, 0.5), Speed);
        Assert.Equal((20, 20), (slow.ForcedMoves, slow.ComfortMoves));
        Assert.True(fast.ForcedPerMinute > 1.9 * slow.ForcedPerMinute);
        Assert.True(fast.RequiredSpeed > 1.9 * slow.RequiredSpeed);
        Assert.True(fast.Density > slow.Density);
        Assert.True(fast.Score > slow.Score);

        // Lane 0 to lane 2 is 110 units between the edges the judgement allows, 130 with the comfort
        // margin, in 1 s; the quick player has the rest of the second to react.
        Assert.Equal(130, slow.RequiredSpeed, 6);
        Assert.Equal(1 - (110 / PlayerModel.Quick.MaxBallSpeed), slow.ShortestReaction, 6);
    }
}
