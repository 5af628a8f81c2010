/*
 * Covers what is settled before and while the authoring scene opens: the choice of song and
 * folders, the audio, and the beat grid that snapping uses. AuthoringProject.Resolve and
 * SongGrid.Parse are called directly; both return null and give a reason when they refuse. The
 * audio tests open the whole scene through RecorderFixture, whose project flag decides whether the
 * recorder gets a project root to find audio and grids in.
 */
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

public class AuthoringSetupTests
{
    private const string Catalogue = "{\"Level\":[{\"id\":1},{\"id\":2},{\"id\":3}]}";

    public static TheoryData<int, string?, double?, string> Refusals => new()
    {
        { 0, null, null, "there is no song 0: the song catalogue has songs 1 to 3" },
        { 4, null, null, "there is no song 4: the song catalogue has songs 1 to 3" },
        { 2, "/no/such/folder", null, "the resources folder '/no/such/folder' does not exist" },
        { 2, null, 5, "a tempo is 20 to 400 beats per minute, not 5" },
    };

    /// <summary>
    /// Every row breaks one rule and leaves the other arguments valid or null, so the exact message
    /// shows which check refused it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheSceneIsNotOpenedForASongTheCatalogueLacksOrFoldersThatAreNotThere(int song, string? resources, double? bpm, string expected)
    {
        var settings = AuthoringProject.Resolve(song, resources, bpm, Catalogue, [RecorderFixture.Repo], out var error);

        Assert.Null(settings);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void TheProjectIsFoundFromItsSolutionFileAboveTheWorkingFolder()
    {
        // The search starts below the root and must climb to the solution file; with no resources
        // folder given, the project's own one is used.
        var deep = Path.Combine(RecorderFixture.Repo, "src", "Rollbeat.Game", "authoring");
        var settings = AuthoringProject.Resolve(3, null, null, Catalogue, [deep], out var error);
        Assert.Null(error);
        Assert.Equal(Path.Combine(RecorderFixture.Repo, "src", "Rollbeat.Game", "resources"), settings!.ResourcesRoot);
        Assert.Equal(RecorderFixture.Repo, settings.ProjectRoot);

        // Outside any project the author must say where to write.
        var outside = Directory.CreateTempSubdirectory("rollbeat-noproject-");
        try
        {
            Assert.Null(AuthoringProject.Resolve(3, null, null, Catalogue, [outside.FullName], out error));
            Assert.Contains("Rollbeat.slnx", error, StringComparison.Ordinal);
            // An explicit resources folder is enough by itself, so the same start folder that was
            // refused above is now accepted.
            Assert.Equal(outside.FullName, AuthoringProject.Resolve(3, outside.FullName, null, Catalogue, [outside.FullName], out _)!.ResourcesRoot);
        }
        finally
        {
            outside.Delete(true);
        }
    }

    [Fact]
    public void ASongPlayersDownloadIsRecordedToTheAudioOfItsPackInTheProject()
    {
        // The project root is only read from here; charts would still go to the fixture's
        // temporary folder.
        using var f = RecorderFixture.Open(7, project: true);
        var r = f.Recorder;
        Assert.NotNull(r.aClip);
        Assert.EndsWith(Path.Combine("content", "song_7"), r.Session.ClipSource, StringComparison.Ordinal);
        Assert.InRange(r.SongLength, 100, 120);

        // Its beat grid comes from the content tool's file: 160 beats a minute in bars of four.
        Assert.Equal((160.0, 4), (r.grid!.Bpm, r.grid.BeatsPerBar));
        f.Press(Key.Space);
        Assert.Single(f.Game.Audio.Plays);
    }

    [Fact]
    public void WithoutAudioTheRecorderStillRecordsInSilenceAndWithoutAGridSnapSaysWhy()
    {
        using var f = RecorderFixture.Open(7);
        var r = f.Recorder;
        Assert.Null(r.aClip);
        f.Press(Key.Space);
        // The 60 frames and the frame of the Z press make 61 frames of travel, hence the 61 / 60
        // in the expected Y.
        f.Game.Host.Step(60);
        f.Press(Key.Z);
        f.Press(AuthoringKeys.Snap);

        Assert.True(r.isRun);
        Assert.Equal(r.speed * 61 / 60, r.arrListNote[0].Y, 0);
        Assert.False(r.isSnap);
        Assert.Contains("NO BEAT GRID", f.Desk.txtMessage!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null problem marks a file that must be accepted. The row with bpm alone shows that the
    /// other fields may be left out.
    /// </summary>
    public static TheoryData<string, string?> GridFiles => new()
    {
        { "{\"bpm\":128.0,\"firstBeat\":0.5,\"beatsPerBar\":3,\"sections\":[{\"kind\":\"drop\",\"startBeat\":4.0,\"endBeat\":8.0}]}", null },
        { "{\"bpm\":128.0}", null },
        { "{\"bpm\":0,\"firstBeat\":0}", "out of range" },
        { "{\"bpm\":128.0,\"firstBeat\":-1}", "out of range" },
        { "{\"bpm\":128.0,\"beatsPerBar\":0}", "out of range" },
        { "not json", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(GridFiles))]
    public void ABeatGridFileIsReadOrRefusedWithItsReason(string json, string? problem)
    {
        var grid = SongGrid.Parse(json, out var error);
        if (problem != null)
        {
            Assert.Null(grid);
            Assert.Contains(problem, error, StringComparison.Ordinal);
            return;
        }

        Assert.NotNull(grid);
        Assert.Null(error);
    }

    /// <summary>
    /// With beats 0.5 s apart, division 2 gives lines every 0.25 s: 0.42 is 0.48 of a step past 0.3
    /// and goes back, 0.5 is 0.8 of a step and goes on to 0.55. At division 1, 0.01 is nearest to
    /// -0.2, which lies before the song, so the first line at 0.3 is taken.
    /// </summary>
    [Theory]
    [InlineData(0.3, 2, 0.3)]
    [InlineData(0.42, 2, 0.3)]
    [InlineData(0.5, 2, 0.55)]
    [InlineData(0.54, 1, 0.3)]
    [InlineData(0.56, 1, 0.8)]
    [InlineData(0.01, 4, 0.05)]
    [InlineData(0.01, 1, 0.3)]
    public void SnappingTakesTheNearestGridLineAtItsDivisionAndNeverOneBeforeTheSong(double time, int division, double expected)
    {
        // 120 beats a minute from 0.3 s: beats at 0.3, 0.8, 1.3 ...
        var grid = new SongGrid(120, 0.3);
        Assert.Equal(expected, grid.Snap(time, division), 9);
        Assert.Equal(2, grid.BeatAt(1.3), 9);
    }
}
