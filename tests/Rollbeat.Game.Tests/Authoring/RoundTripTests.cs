using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Tests.Authoring;

public class RoundTripTests
{
    /// <summary>
    /// A bar of the script, one key a beat: a tile, the centre, the middle lane, a rest; every fourth
    /// bar opens with a colour change and a rest so the ball lands before its next note.
    /// </summary>
    private static Key? KeyAt(int beat)
    {
        // Beats 4 to 7 form bar 1, which gives M, nothing, nothing, Z; beats 8 to 11 form bar 2,
        // which gives Z, A, W, nothing.
        var bar = beat / 4;
        var inBar = beat % 4;
        if (bar % 4 == 1)
        {
            return inBar == 0 ? Key.M : inBar == 3 ? Key.Z : null;
        }

        return inBar switch { 0 => Key.Z, 1 => Key.A, 2 => Key.W, _ => null };
    }

    [Fact]
    public void AChartRecordedByKeysOverASongIsSavedReadBackByTheLevelBuilderAndClearedByAutoplay()
    {
        using var game = GameFixture.WithResources(_ => { });
        using var f = RecorderFixture.OverGame(game, 2, project: true);
        var r = f.Recorder;
        var grid = r.grid!;
        Assert.Equal((100, "beat grid"), (grid.Bpm, grid.Source));
        f.Press(AuthoringKeys.Snap);
        while (r.snapDivision != 1)
        {
            f.Press(AuthoringKeys.Division);
        }

        Assert.True(r.isSnap);

        f.Press(Key.Space);
        var host = f.Game.Host;
        var length = r.SongLength;
        var pressed = 0;
        for (var beat = 1; grid.TimeOfBeat(beat + 8) < length; beat++)
        {
            // Each key goes down a few frames off the beat; snapping puts it back on.
            var at = grid.TimeOfBeat(beat) + (beat % 3 == 0 ? -0.07 : 0.08);
            host.StepUntil(() => r.SongTime >= at, 600, "beat " + beat);
            if (KeyAt(beat) is { } key)
            {
                f.Press(key);
                pressed++;
            }

            if (beat == 30)
            {
                // A slip, taken back at once.
                f.Press(Key.C);
                f.Press(AuthoringKeys.Undo);
            }
        }

        // The shipped chart holds more notes: the first L asks, the second replaces it.
        f.Press(Key.L);
        Assert.True(f.Recorder.Session.LastSave!.Held);
        f.Press(Key.L);
        var saved = ChartValidator.Check(File.ReadAllText(f.ChartPath), (int)r.speed);
        Assert.True(saved.IsValid, saved.ToString());
        Assert.Equal(pressed, saved.Notes.Count);
        Assert.DoesNotContain(saved.Notes, n => n.Kind == NoteKind.ColourTile && n.Color != saved.Notes.LastOrDefault(c => c.Kind == NoteKind.ColourChange && c.Y < n.Y).Color);
        Assert.All(saved.Notes, n =>
        {
            var beat = grid.BeatAt(n.Y / r.speed);
            Assert.Equal(Math.Round(beat), beat, 3);
        });

        // The game builds the song from the file just written and autoplay clears it.
        Managers.Clear(game.Engine);
        game.BootToMenu();
        Assert.True(QuickPlay.Start(game.Engine, 2, QuickPlay.BuiltInClip(game.Engine, 2)));
        game.Host.StepUntil(() => PlayerController.isStartGame, 3000, "the track built");
        var ball = PlayerController.instance;
        Assert.Equal(pressed + 1, ball.lstNote.Count);
        Assert.Equal(saved.Notes.Take(3).Select(n => (float)n.TrackY), Enumerable.Range(0, 3).Select(k => ball.lstNote.Shown(k)!.Transform.Position.Y));
        game.Engine.Scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
        game.Host.StepUntil(() => GAMEPLAYMANAGER.instance.REWARDWIN!.ActiveSelf, 60 * 120, "the win");
        Assert.Equal(ball.lstNote.Count + 1, GAMEPLAYMANAGER.instance.iScore);
    }

    [Fact]
    public void AutoplayTestPlaysTheChartInMemoryAndComesBackToTheRecorderWithItsOutcome()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Space);
        foreach (var key in new[] { Key.Z, Key.A, Key.Q, Key.E, Key.W, Key.Z, Key.A })
        {
            f.Game.Host.StepSeconds(0.5);
            f.Press(key);
        }

        // Taken before the test-play, to prove afterwards that the trip through the gameplay scene
        // left the chart unchanged.
        var chart = r.Draft.ToJson();
        // The recorder still travels in the frame of the key: it comes back to where that frame left it.
        var y = r.Transform.Position.Y + (float)(r.speed * 2 * f.Game.Engine.Time.FixedDeltaTimeExact);
        f.Press(AuthoringKeys.TestAutoplay);
        Assert.Equal(SceneNames.Gameplay, f.Game.Engine.Scene.Name);
        f.Game.Host.StepUntil(() => f.Game.Engine.Scene.Name == SceneNames.Authoring, 60 * 60, "the way back to the recorder");
        f.Game.Host.Step();

        // The recorder is fetched again, because the earlier reference belongs to the scene that
        // was left for the test-play.
        r = f.Recorder;
        var outcome = r.Session.LastTestPlay!;
        // LostAt is -1 for a run that was cleared; the score of 9 comes from the seven keys above.
        Assert.True(outcome is { Cleared: true, Autoplay: true, LostAt: -1, Score: 9, Stars: 3 }, outcome.ToString());
        Assert.Equal(chart, r.Draft.ToJson());
        // Notes are named by their place, counted from 1, and the names must come back the same so
        // that the next one can be "8".
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], r.MapNotes.Select(n => n.Name));
        Assert.Equal(r.arrListNote.Select(n => (float)n.Y), r.MapNotes.Select(n => n.Transform.Position.Y));
        Assert.Equal(y, r.Transform.Position.Y, 2);
        Assert.False(r.isRun);
        Assert.False(File.Exists(f.ChartPath), "a test-play does not save");
        Assert.Contains("CLEARED", f.Desk.txtTest!.Text, StringComparison.Ordinal);
        // The override that carried the chart into the gameplay scene must be back at 0 once the
        // test is over.
        Assert.Equal(0, f.Game.Engine.GetService<ChartOverride>()!.idLevel);

        // The chart goes on from there: a new note is named on from the count.
        f.Press(Key.A);
        Assert.Equal("8", r.MapNotes[^1].Name);
    }

    [Fact]
    public void AnAutoplayTestOfAChartNoOneCanPlayReportsTheNoteItWasLostAt()
    {
        using var f = RecorderFixture.Open(1);
        f.Press(Key.Space);
        f.Game.Host.StepSeconds(0.5);
        f.Press(Key.A);
        f.Game.Host.StepSeconds(0.5);

        // The left lane, then the right one a frame later: no finger crosses the track that fast.
        f.Press(Key.Q);
        f.Press(Key.E);
        // Q and E both fall about 1.0 s into the song, after two waits of 0.5 s, which is the time
        // the desk shows for the lost note.
        f.Press(AuthoringKeys.TestAutoplay);
        f.Game.Host.StepUntil(() => f.Game.Engine.Scene.Name == SceneNames.Authoring, 60 * 60, "the way back to the recorder");
        f.Game.Host.Step();

        var outcome = f.Recorder.Session.LastTestPlay!;
        Assert.True(outcome is { Cleared: false, LostAt: 2 }, outcome.ToString());
        Assert.Contains("LOST AT NOTE #2 (0:01.0)", f.Desk.txtTest!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ATestPlayByHandEndsAtEscapeAndAnEmptyChartIsNotTestPlayed()
    {
        using var f = RecorderFixture.Open(3);
        f.Press(AuthoringKeys.TestPlay);
        f.Game.Host.Step();
        Assert.Equal(SceneNames.Authoring, f.Game.Engine.Scene.Name);

        f.Press(Key.Z);
        f.Press(AuthoringKeys.TestPlay);
        f.Game.Host.StepUntil(() => PlayerController.isStartGame, 3000, "the track built for a tap");
        Assert.Equal(2, PlayerController.instance.lstNote.Count);
        f.Press(AuthoringKeys.Back);
        f.Game.Host.Step();

        Assert.Equal(SceneNames.Authoring, f.Game.Engine.Scene.Name);
        f.Game.Host.Step();
        Assert.True(f.Recorder.Session.LastTestPlay is { Left: true, Autoplay: false });
        Assert.Single(f.Recorder.arrListNote);
    }
}
