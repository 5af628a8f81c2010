/*
 * PlaceSet's cutting, joining, widening and distance measuring are checked on sets of sideways
 * positions, with a track from -170 to 170 and a reach of 65 either side of a tile or lane.
 */
namespace Rollbeat.Charts.Tests;

public class PlaceSetTests
{
    [Fact]
    public void TilesOfAnotherColourCutTheTrackAndTheCutIsStrictlyBeyondTheirReach()
    {
        // The first cut takes -65 to 65 and the second 54 to 184, so together they leave only the
        // left end.
        var set = PlaceSet.Track.Avoiding(0).Avoiding(119);
        Assert.Equal((-170, -65 - PlaceSet.Clearance), Assert.Single(set.Spans));
        Assert.False(set.Contains(65));
        Assert.True(set.Contains(-65.01));
        Assert.False(set.Contains(54));
        Assert.False(set.Contains(170));
        Assert.True(PlaceSet.Track.Avoiding(-119).Avoiding(0).Avoiding(119).IsEmpty);
        Assert.Equal(2, PlaceSet.Track.Avoiding(-100).Avoiding(0).Avoiding(100).Spans.Count); // slivers at the edges stay
        Assert.True(PlaceSet.Window(-120).Intersect(PlaceSet.Window(120)).IsEmpty);
    }

    [Fact]
    public void ReachWidensAndMergesAndDistancesAreFromTheNearestOrTheFarthest()
    {
        // The windows end at -55 and 55, a gap of 110, so widening each by 60 closes it.
        var two = PlaceSet.Window(-120).Union(PlaceSet.Window(120));
        Assert.Equal(2, two.Spans.Count);
        Assert.Single(two.Expand(60).Spans);
        Assert.Equal(PlaceSet.Track.Spans, two.Expand(60).Spans);

        var centre = PlaceSet.Window(0);
        Assert.Equal(110, PlaceSet.Window(120).DistanceFromNearest(PlaceSet.Window(-120)), 9);
        Assert.Equal(0, centre.DistanceFromNearest(two), 9);
        Assert.Equal(105, centre.DistanceFromFarthest(PlaceSet.Track), 9);

        // From anywhere on the track to either edge lane, the worst start is midway between them.
        Assert.Equal(55, two.DistanceFromFarthest(PlaceSet.Track), 9);
        Assert.True(double.IsPositiveInfinity(PlaceSet.Empty.DistanceFrom(0)));
    }
}
