using System.Globalization;
using Rollbeat.PlayMeasure;

namespace Rollbeat.ContentForge.Tests.PlayMeasure;

/// <summary>The play measure's reading of small charts by the game's rules.</summary>
public class ChartPlayTests
{
    private const int Speed = 1000;

    // kind, colour, x, lane x, slides, seconds
    private static string Chart(params (int Kind, int Colour, double X, double LaneX, bool Slides, double Seconds)[] notes) =>
        "{\"ListNote\":[" + string.Join(",", notes.Select(n => string.Create(CultureInfo.InvariantCulture,
            $"{{\"position\":[{n.X},{n.Seconds * Speed},0],\"typeball\":{n.Kind},\"color\":{n.Colour},\"xposcheck\":{n.LaneX},\"indexoff\":0,\"ismove\":{(n.Slides ? 1 : 0)}}}"))) + "]}";

    private static ChartFigures Play(string json) => ChartPlay.Measure(ChartFile.Read(json), Speed);

    public static TheoryData<string, string, double> Rows => new()
    {
        // The ball starts at 0. A lane crossing from lane 0 to lane 2: from 10 inside lane 0's edge to 10 inside lane 2's.
        { "lane 0 to lane 2", Chart((3, 0, 0, -120, false, 1.0), (3, 0, 0, 120, false, 1.5)), 130 },

        // A tile of another colour where the ball stands: out of its reach and 10 more.
        { "tile of another colour at the ball", Chart((1, 1, 0, 0, false, 1.0)), 75 },

        // A tile of the ball's own colour asks nothing: passing it scores as well.
        { "tile of its own colour", Chart((1, 0, 100, 0, false, 1.0)), 0 },

        // A centre tile keeps the ball at 0, where it was; lane 0 then asks for 65 units to 10 inside its edge.
        { "centre then lane 0", Chart((2, 0, 0, 0, false, 1.0), (3, 0, 0, -120, false, 1.5)), 65 },

        // A sliding tile of another colour may come to stand where the ball is: out of its reach.
        { "sliding tile of another colour", Chart((1, 1, 30, 0, true, 1.0)), 65 },

        // After a colour change a tile of the old colour is an obstacle.
        { "colour change then the old colour", Chart((0, 2, 0, 0, false, 0.5), (1, 0, 0, 0, false, 1.5)), 75 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheLastRowForcesTheLeastMoveAComfortableBallCanMake(string what, string json, double units)
    {
        var f = Play(json);
        var last = f.Moves.LastOrDefault();
        var lastRow = f.Rows[^1].Note;
        Assert.True(units == 0 ? last is null || last.Note != lastRow : last?.Note == lastRow, $"{what}: moves at notes {string.Join(", ", f.Moves.Select(m => m.Note))}");
        Assert.Equal(units, last?.Note == lastRow ? last.Units : 0, 6);
    }

    [Fact]
    public void AMoveHasTheTimeSinceTheRowBeforeOrSinceItsNotesLandedIfLater()
    {
        // Notes 0.2 s apart: note 3 is shown when the ball meets note 0 and lands 0.25 s later.
        var f = Play(Chart((3, 0, 0, -120, false, 1.0), (3, 0, 0, -120, false, 1.2), (3, 0, 0, -120, false, 1.4), (3, 0, 0, 120, false, 1.6)));
        Assert.Equal(0.35, f.Landing[3], 6);
        Assert.Equal(1.0, f.LandingUnder(0.36));
        Assert.Equal(0.0, f.LandingUnder(0.3));
        var move = f.Moves[^1];
        Assert.Equal((3, 130, 0.2), (move.Note, move.Units, Math.Round(move.Seconds, 6)));
    }

    [Theory]
    [InlineData(0.45, 0.45 - 0.25 - (110 / 702.0), 0.45 - 0.2 - (110 / 1500.0))]
    [InlineData(0.30, 0.30 - 0.25 - (110 / 702.0), 0.30 - 0.2 - (110 / 1500.0))]
    public void TheSlackAPlayerHasCountsItsReactionAndItsSpeedOverTheExactDistance(double seconds, double person, double casual)
    {
        var f = Play(Chart((3, 0, 0, -120, false, 1.0), (3, 0, 0, 120, false, 1.0 + seconds)));
        Assert.Equal(person, f.LeastSlack(Mover.Person).Slack, 3);
        Assert.Equal(casual, f.LeastSlack(Mover.Casual).Slack, 3);
    }

    [Fact]
    public void ExactlyTheToleranceAwayFromATileOfAnotherColourIsSafe()
    {
        // A ball kept at 65 by a lane tile meets a tile of another colour at 130: no move.
        var spans = Spans.Of(-170, 170).Remove(130 - 65, 130 + 65);
        Assert.Equal(0, spans.DistanceFrom(Spans.Point(65)));
        Assert.True(spans.DistanceFrom(Spans.Point(66)) > 0);
    }

    [Fact]
    public void StretchesWithoutADecisionLeaveOutIntrosAndBreaksAndRunToTheLastNote()
    {
        var f = Play(Chart((3, 0, 0, -120, false, 2.0), (3, 0, 0, 120, false, 4.0), (3, 0, 0, -120, false, 16.0), (1, 0, 0, 0, false, 20.0)));
        Assert.Equal((12.0, 4.0, 16.0), f.LongestWithoutDecision());
        Assert.Equal(6.0, f.LongestWithoutDecision([(5.0, 11.0)]).Seconds, 6);
        Assert.Equal(2.0, f.FirstDecision);
    }

    [Fact]
    public void AChartReadsAsTheGameReadsItMissingKeysAsZeroAndYTruncated()
    {
        var notes = ChartFile.Read("{\"ListNote\":[{\"position\":[57.75,250.9]},{\"typeball\":1.0,\"color\":2,\"ismove\":2}],\"other\":1}");
        Assert.Equal(new PlayNote(0, 57.75, 250, 0, 0, 0, false), notes[0]);
        Assert.Equal(new PlayNote(1, 0, 0, 1, 2, 0, false), notes[1]);
        Assert.Empty(ChartFile.Read("{}"));
    }
}
