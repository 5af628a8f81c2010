using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

/// <summary>The recorder's parts on their own, without a scene: its key table, its snap, its grid file.</summary>
public class RecorderPartsTests
{
    [Fact]
    public void NoKeyOfTheRecorderActsTwiceOrAlsoAsATool()
    {
        var recorder = AuthoringKeys.RecorderKeys;
        Assert.Equal(recorder.Count, recorder.Distinct().Count());

        // A tool on a note key would place a note as well as act.
        Assert.Empty(recorder.Intersect(AuthoringKeys.ToolKeys));
    }

    [Fact]
    public void TheKeyHelpShowsEveryKeyOnceUnderItsOwnCap()
    {
        var help = AuthoringScreen.KeyHelp;
        Assert.Equal(help.Count, help.Select(l => l.Label).Distinct(StringComparer.Ordinal).Count());
        var shown = help.SelectMany(l => l.Keys).ToHashSet();
        Assert.All(AuthoringKeys.RecorderKeys.Concat(AuthoringKeys.ToolKeys), k => Assert.Contains(k, shown));

        // The recorder's lines come first and each stands for exactly the table's keys of its cap.
        var own = RecorderKeyTable.Help;
        Assert.Equal(own, help.Take(own.Count));
        Assert.Equal(AuthoringKeys.RecorderKeys, own.SelectMany(l => l.Keys));
        Assert.Equal([Key.Q, Key.W, Key.E], own.Single(l => l.Label == "Q W E").Keys);
    }

    [Theory]
    [InlineData(2, false, 3)]
    [InlineData(16, false, 1)] // the last division wraps to the first
    [InlineData(1, true, 16)] // and back from the first to the last
    [InlineData(5, false, 2)] // a division not on the list counts as the first
    [InlineData(5, true, 16)]
    public void TheDivisionKeyWalksTheListRoundInBothDirections(int from, bool back, int expected)
    {
        var session = new AuthoringSession { SnapDivision = from };
        new ChartSnap(session).StepDivision(back);
        Assert.Equal(expected, session.SnapDivision);
    }

    [Theory]
    [InlineData(false, 2, 1240.4, 1240)] // off: a whole unit, nothing more
    [InlineData(false, 2, 1240.5, 1241)] // halves round away from zero
    [InlineData(false, 2, -30, 0)] // never before the track's start
    [InlineData(true, 2, 1240.4, 1250)] // 120 BPM at 500 units a second: half beats every 125 units
    [InlineData(true, 3, 1240.4, 1250)] // thirds: 83.3 units, 15 of them at 1250 exactly
    [InlineData(true, 4, 1240.4, 1250)]
    [InlineData(true, 16, 1240.4, 1234)] // sixteenths: 15.625 units, the 79th at 1234.375
    [InlineData(true, 3, 1170, 1167)] // the 14th third at 1166.67 is saved at a whole unit
    public void ASnappedNoteGoesToTheNearestGridLineAtAWholeUnit(bool on, int division, double y, double expected)
    {
        var snap = new ChartSnap(new AuthoringSession { IsSnap = on, SnapDivision = division });
        Assert.Equal(expected, snap.SnapY(y, new SongGrid(120), 500f), 6);
    }

    [Fact]
    public void WithoutAGridOrASpeedTheSnapOnlyRounds()
    {
        var snap = new ChartSnap(new AuthoringSession { IsSnap = true, SnapDivision = 1 });
        Assert.Equal(1240, snap.SnapY(1240.4, null, 500f));
        Assert.Equal(1240, snap.SnapY(1240.4, new SongGrid(120), 0f));
    }

    [Theory]
    [InlineData(null, new double[0])] // no file
    [InlineData("not json", new double[0])]
    [InlineData("{\"bpm\":120}", new double[0])] // a grid without bookmarks
    [InlineData("{\"bookmarks\":[20.5,3,-1,10]}", new[] { 3.0, 10.0, 20.5 })] // in order; a time before the song is left out
    public void BookmarksAreReadInOrderAndTimesBeforeTheSongAreLeftOut(string? text, double[] expected)
    {
        var folder = Directory.CreateTempSubdirectory("rollbeat-grid-").FullName;
        try
        {
            var path = Path.Combine(folder, "level_1.grid.json");
            if (text != null)
            {
                File.WriteAllText(path, text);
            }

            Assert.Equal(expected, ChartGridFile.ReadBookmarks(path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheGridFileKeepsTheGridAndTheBookmarksOrSaysWhyNot()
    {
        var folder = Directory.CreateTempSubdirectory("rollbeat-grid-").FullName;
        try
        {
            var path = Path.Combine(folder, "level_1.grid.json");
            var grid = new SongGrid(128, 0.25).WithChange(30, 140);
            Assert.Null(ChartGridFile.Write(path, grid, [1.5, 61.25]));
            var back = SongGrid.Parse(File.ReadAllText(path), out var error)!;
            Assert.Null(error);
            Assert.Equal((grid.Bpm, grid.FirstBeat), (back.Bpm, back.FirstBeat));
            Assert.Equal(grid.Changes, back.Changes);
            Assert.Equal([1.5, 61.25], ChartGridFile.ReadBookmarks(path));

            // A folder where the file should go: the reason comes back and nothing is thrown.
            var blocked = Path.Combine(folder, "blocked.json");
            Directory.CreateDirectory(blocked);
            Assert.NotNull(ChartGridFile.Write(blocked, grid, []));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
