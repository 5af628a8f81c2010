using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Tests.Authoring;

public class TestFromHereTests
{
    public static TheoryData<string, double, int, bool, double> Starts => new()
    {
        // what, from (s), first index kept, colour change added, start of the song (s)
        { "from the start: the chart as it is", 0, 0, false, 0 },
        { "inside the lead-in of the song's start", 1, 1, false, 0 },
        { "after a colour change to 1: the run begins with one", 3, 3, true, 1 },
        { "after the change back to 0: none is needed", 6.5, 5, false, 4.5 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AChartFromTheMiddleKeepsTheNotesFromThereMovedBackToALeadInInTheBallsColour(string what, double from, int first, bool change, double start)
    {
        const double speed = 100;
        ChartNote[] notes =
        [
            ChartNote.Tile(0, 50, NoteColour.First),
            ChartNote.Centre(150, NoteColour.First),
            ChartNote.ColourChangeTo(200, NoteColour.Second),
            ChartNote.Tile(-60, 300, NoteColour.Second),
            ChartNote.ColourChangeTo(500, NoteColour.First),
            ChartNote.Lane(650, NoteColour.First, 2),
        ];
        var chart = TestPlayChart.From(notes, speed, from);
        var kept = ChartVerdict.Check(chart.Json, (int)speed).Report.Notes;
        Assert.True((first, change, start) == (chart.FirstIndex, chart.AddedChange, chart.StartSeconds), what);
        var body = change ? kept.Skip(1).ToList() : kept.ToList();
        Assert.Equal(notes.Skip(first).Select(n => n with { Y = n.Y - (start * speed) }), body);
        if (change)
        {
            Assert.Equal((NoteKind.ColourChange, NoteColour.Second), (kept[0].Kind, kept[0].Color));
            Assert.InRange(kept[0].Y, 1, (from - start) * speed - 50);
            Assert.Equal(-1, chart.ChartIndex(0));
        }

        // A note lost in the test-play is named by its place in the whole chart.
        Assert.Equal(notes.Length - 1, chart.ChartIndex(kept.Count - 1));
    }

    [Fact]
    public void ATestFromTheMiddleSkipsTheStartUpStartsTheSongBeforeTheRecordersTimeAndComesBackThere()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Space);
        foreach (var key in new[] { Key.Z, Key.A, Key.W, Key.M, Key.Z, Key.A, Key.W, Key.Z })
        {
            f.Game.Host.StepSeconds(0.6);
            f.Press(key);
        }

        f.Press(AuthoringKeys.Pause);
        r.SeekTo(3.5);
        f.Game.Host.Step();
        var y = r.Transform.Position.Y;
        var ahead = r.Draft.Notes.Count(n => n.Y >= y);
        var left = f.Game.Engine.Time.Now;
        f.Press(AuthoringKeys.TestAutoplay);
        Assert.Equal(SceneNames.Gameplay, f.Game.Engine.Scene.Name);

        // No start-up sequence and no menu: the track is built within a few frames of the press.
        f.Game.Host.StepUntil(() => PlayerController.isStartGame, 600, "the track built");
        Assert.True(f.Game.Engine.Time.Now - left < 1.0, $"the run stood after {f.Game.Engine.Time.Now - left:0.00} s");
        Assert.False(Managers.Find<Rollbeat.Game.Menu.MENUGAMEMANAGER>() is { Enabled: true }, "the menu is not started");
        var ball = PlayerController.instance!;

        // The notes from the recorder's time on, a colour change first (the chart is in colour 1 there), then the win marker.
        Assert.Equal(ahead + 2, ball.lstNote.Count);
        f.Game.Host.StepUntil(() => MUSICMANAGER.instance!.PlayedTime > 0, 600, "the song started");
        Assert.InRange(MUSICMANAGER.instance!.PlayedTime, 3.5 - TestPlayChart.LeadIn, 3.5 - TestPlayChart.LeadIn + 0.2);

        f.Game.Host.StepUntil(() => f.Game.Engine.Scene.Name == SceneNames.Authoring, 60 * 60, "the way back to the recorder");
        f.Game.Host.Step(10);
        r = f.Recorder;

        // Autoplay's last taps neither seek nor place a note in the recorder, and its hold is over.
        Assert.Equal(y, r.Transform.Position.Y, 2);
        Assert.Equal(8, r.Draft.Count);
        Assert.False(f.Game.Engine.Input.PointerHeld);
        var outcome = r.Session.LastTestPlay!;
        Assert.True(outcome is { Cleared: true, Autoplay: true }, outcome.ToString());
        Assert.Equal(3.5 - TestPlayChart.LeadIn, outcome.From, 3);
        Assert.Contains("FROM 0:03.5", f.Desk.txtTest!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ANoteLostInATestFromTheMiddleIsNamedByItsPlaceInTheWholeChart()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Game.Host.StepSeconds(0.5);
        f.Press(Key.A);
        f.Game.Host.StepSeconds(3);
        f.Press(Key.A);
        f.Game.Host.StepSeconds(0.5);

        // The left lane, then the right one a frame later: no finger crosses the track that fast.
        f.Press(Key.Q);
        f.Press(Key.E);
        r.SeekTo((r.Draft.Notes[1].Y / r.speed) - 0.1);
        f.Game.Host.Step();
        f.Press(AuthoringKeys.TestAutoplay);
        f.Game.Host.StepUntil(() => f.Game.Engine.Scene.Name == SceneNames.Authoring, 60 * 60, "the way back to the recorder");
        f.Game.Host.Step();

        var outcome = f.Recorder.Session.LastTestPlay!;
        Assert.True(outcome is { Cleared: false, LostAt: 3 }, outcome.ToString());
    }
}
