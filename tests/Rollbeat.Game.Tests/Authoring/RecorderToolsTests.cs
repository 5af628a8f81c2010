/*
 * Exercises the recorder's editing tools: undo and redo, deleting, seeking, snapping, pausing,
 * saving with its checks, and reopening a saved chart. Each test opens a RecorderFixture, builds a
 * short chart from timed key presses, applies a tool and then looks at the notes, the saved file
 * or the texts on the desk. arrListNote and MapNotes must stay matched entry for entry and ordered
 * by y through these edits. SeekTo takes seconds while notes store distance, so a note's y is
 * divided by the recorder's speed to get its time.
 */
using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

public class RecorderToolsTests
{
    [Fact]
    public void UndoTakesTheLastNoteBackWithItsColourChangeAndRedoPutsItAgainUntilANewNoteIsPlaced()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Press(Key.Z);
        f.Press(Key.M);
        f.Press(Key.Q);
        var placed = r.arrListNote.ToList();

        f.Press(AuthoringKeys.Undo);
        f.Press(AuthoringKeys.Undo);
        Assert.Equal(placed.Take(1), r.arrListNote);
        Assert.Equal(["1"], r.MapNotes.Select(n => n.Name));
        // Taking back the M must also restore the colour and its row of lane templates, or the
        // next key would record a colour the chart no longer has at that point.
        Assert.Equal(0, r.idBalling);
        Assert.Equal([0, 1, 2], r.lstBall3_New.Select(t => r.lstBall3.IndexOf(t)));

        f.Press(AuthoringKeys.Redo);
        Assert.Equal(placed.Take(2), r.arrListNote);
        Assert.Equal(1, r.idBalling);
        Assert.Equal(["1", "2"], r.MapNotes.Select(n => n.Name));

        // A new note ends what could be redone; the names keep counting.
        f.Press(Key.A);
        // This redo must do nothing. If the undone Q came back, a lane tile would show up as a
        // fourth note.
        f.Press(AuthoringKeys.Redo);
        Assert.Equal([NoteKind.ColourTile, NoteKind.ColourChange, NoteKind.CentreTile], r.arrListNote.Select(n => n.Kind));
        // The undone Q had used the name 3, and names are not handed out again, so the new centre
        // tile is 4.
        Assert.Equal(["1", "2", "4"], r.MapNotes.Select(n => n.Name));
        Assert.Equal(1, (int)r.arrListNote[2].Color);

        // Undo walks back past a save as well; the file keeps what was saved.
        f.Press(Key.L);
        f.Press(AuthoringKeys.Undo);
        f.Press(AuthoringKeys.Undo);
        f.Press(AuthoringKeys.Undo);
        // Only three placements are left to undo; the fourth press finds nothing and must leave
        // the empty chart as it is.
        f.Press(AuthoringKeys.Undo);
        Assert.Empty(r.arrListNote);
        Assert.Empty(r.MapNotes);
        Assert.Equal(3, f.SavedRecords().Count);
        // The file still holds three notes while the chart in memory has none, so undoing past a
        // save counts as a change to be saved.
        Assert.True(r.HasUnsavedChanges);
    }

    [Fact]
    public void DeleteTakesOutTheNoteNearestTheRecorderAndUndoBringsItBackInItsPlace()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Press(Key.Z);
        f.Game.Host.Step(30);
        f.Press(Key.A);
        f.Game.Host.Step(30);
        f.Press(Key.W);
        var placed = r.arrListNote.ToList();

        // The notes lie about half a second apart. A tenth of a second past the middle one, that
        // note is clearly nearer than the last, which is some 0.4 s ahead.
        r.SeekTo(r.arrListNote[1].Y / r.speed + 0.1);
        f.Press(AuthoringKeys.DeleteNearest);
        Assert.Equal([placed[0], placed[2]], r.arrListNote);
        // The remaining copies keep their names after a delete; nothing is renumbered, so undo can
        // bring "2" back between them.
        Assert.Equal(["1", "3"], r.MapNotes.Select(n => n.Name));

        f.Press(AuthoringKeys.Undo);
        Assert.Equal(placed, r.arrListNote);
        Assert.Equal(["1", "2", "3"], r.MapNotes.Select(n => n.Name));

        // Nothing within half a second: nothing is deleted.
        r.SeekTo(r.arrListNote[2].Y / r.speed + 2);
        f.Press(AuthoringKeys.DeleteNearest);
        Assert.Equal(placed, r.arrListNote);
    }

    [Fact]
    public void NotesPlacedAfterASeekBackGoInTrackOrderInTheColourTheChartHasThere()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Game.Host.Step(60);
        f.Press(Key.M);
        f.Game.Host.Step(60);
        f.Press(Key.Z);
        Assert.Equal(1, (int)r.arrListNote[1].Color);

        f.Press(AuthoringKeys.SeekBack);
        Assert.True(r.arrListNote[0].Y > r.Transform.Position.Y, "two seconds back is before the colour change");
        // The colour after a seek is worked out from the chart at the new position: the change to
        // colour 1 lies ahead again, so the ball is back to 0.
        Assert.Equal(0, r.idBalling);
        Assert.Equal(r.SongTime, r.aSource!.Time, 2);
        f.Press(Key.Z);
        f.Press(Key.M);

        var kinds = r.arrListNote.Select(n => (n.Kind, (int)n.Color)).ToList();
        // The new tile and colour change go in front of the two older notes. The older change to 1
        // stays as it was, although the new one already switches to that colour.
        Assert.Equal([(NoteKind.ColourTile, 0), (NoteKind.ColourChange, 1), (NoteKind.ColourChange, 1), (NoteKind.ColourTile, 1)], kinds);
        Assert.True(r.arrListNote.Zip(r.arrListNote.Skip(1)).All(p => p.First.Y <= p.Second.Y));
        // The copies must be inserted at the same places as the records, or undo and delete would
        // act on the wrong object.
        Assert.Equal(r.arrListNote.Select(n => (float)n.Y), r.MapNotes.Select(n => n.Transform.Position.Y));

        f.Press(AuthoringKeys.Restart);
        Assert.Equal((0f, 0), (r.Transform.Position.Y, r.idBalling));
        Assert.True(r.isRun);
        f.Press(Key.L);
        // Only the order rule is looked at; the checker may report other findings on this chart
        // without failing the test.
        Assert.True(ChartValidator.Check(File.ReadAllText(f.ChartPath), (int)r.speed).Findings.All(x => x.Rule != ChartRule.Order));
    }

    [Fact]
    public void SnapPutsNotesOnTheBeatGridAtTheChosenDivision()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Game.Host.Step(37);
        f.Press(Key.Z);
        var free = r.arrListNote[0].Y / r.speed;
        // Before snapping is on, the note must miss the quarter-second grid. Its time is roughly
        // 0.62 s, or about 2.5 grid steps, so the remainder is well away from 0.
        Assert.NotEqual(0, free * 4 % 1, 6);

        f.Press(AuthoringKeys.Snap);
        Assert.True(r.isSnap);
        // At 120 bpm a beat lasts 0.5 s, so divisions 2, 4 and 1 give grid steps of 0.25, 0.125
        // and 0.5 s. The frame counts vary where between two lines the key goes down.
        foreach (var (division, frames) in new[] { (2, 0), (4, 11), (1, 23) })
        {
            // The key moves from one division to the next, so it is pressed until the wanted one
            // comes round.
            while (r.snapDivision != division)
            {
                f.Press(AuthoringKeys.Division);
            }

            f.Game.Host.Step(frames);
            f.Press(Key.A);
            var t = r.arrListNote[^1].Y / r.speed;
            var steps = Math.Round(t / (0.5 / division));

            // On the grid line, saved as its nearest whole unit: no float noise in the file.
            Assert.Equal(Math.Round(steps * (0.5 / division) * r.speed), r.arrListNote[^1].Y);
            // The nearest line is at most half a step away: 0.25 / division, or 0.125 s for
            // division 2. The extra 0.01 s allows for y being rounded to a whole unit.
            Assert.True(Math.Abs(t - r.SongTime) <= (0.25 / division) + 0.01, $"{t} is the grid line nearest {r.SongTime}");
        }

        // A note snapped ahead of the recorder still keeps the chart in order.
        Assert.True(r.arrListNote.Zip(r.arrListNote.Skip(1)).All(p => p.First.Y <= p.Second.Y));
    }

    [Fact]
    public void PauseStopsTheSongAndTheRecorderTogetherAndResumesThemInStep()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        // Pausing before Space is ignored. Were it remembered, the recorder would be paused
        // already when started.
        f.Press(AuthoringKeys.Pause);
        Assert.False(r.isPause);

        f.Press(Key.Space);
        f.Game.Host.Step(30);
        f.Press(AuthoringKeys.Pause);
        var y = r.Transform.Position.Y;
        f.Game.Host.Step(60);
        Assert.Equal(y, r.Transform.Position.Y);
        Assert.True(r.aSource!.IsPaused);

        f.Press(AuthoringKeys.Pause);
        f.Game.Host.Step(30);
        Assert.False(r.aSource.IsPaused);
        // Had either the song or the recorder run on during the pause, the two times would be a
        // second apart here.
        Assert.Equal(r.SongTime, r.aSource.Time, 2);
    }

    [Fact]
    public void TheFirstSaveKeepsTheChartItReplacesAndAFailedSaveKeepsTheChartInMemory()
    {
        using var f = RecorderFixture.Open(2);
        Directory.CreateDirectory(Path.GetDirectoryName(f.ChartPath)!);
        File.WriteAllText(f.ChartPath, "{\"ListNote\":[]}");
        f.Press(Key.Z);
        f.Press(Key.L);
        f.Press(Key.A);
        f.Press(Key.L);

        // Exactly one backup holds the text that was there before, so the second save neither
        // added another nor overwrote it with the recorder's own first save.
        Assert.Equal("{\"ListNote\":[]}", File.ReadAllText(Assert.Single(ChartSaving.Backups(f.ChartPath))));
        Assert.Equal(2, f.SavedRecords().Count);
        Assert.Null(f.Recorder.Session.LastSave!.BackupPath);
        Assert.False(f.Recorder.HasUnsavedChanges);
        Assert.Equal("SAVED", f.Desk.txtSaved!.Text);

        // The chart's file cannot be replaced: nothing is written, the notes stay, the screen says so.
        File.Delete(f.ChartPath);
        // A directory standing at the chart's path makes replacing the file fail.
        Directory.CreateDirectory(f.ChartPath);
        f.Press(Key.W);
        f.Press(Key.L);
        Assert.False(f.Recorder.Session.LastSave!.Saved);
        Assert.Equal(3, f.Recorder.arrListNote.Count);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.ChartPath)!, "*.tmp"));
        Assert.Equal("SAVE FAILED", f.Desk.txtSaved.Text);
    }

    [Fact]
    public void SavingRunsTheCheckerAndTheTimelineFlagsWhatItFound()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Space);
        f.Game.Host.Step(60);
        f.Press(Key.Z);
        f.Game.Host.Step(60);
        f.Press(Key.L);
        var verdict = r.Session.LastVerdict!;
        Assert.True(verdict.IsValid, verdict.Report.ToString());
        // The desk shows the new verdict in the frame after the save, so one frame has to pass
        // before its text is read.
        f.Game.Host.Step();
        Assert.StartsWith("VALID · 1 NOTE ·", f.Desk.txtVerdictTitle!.Text, StringComparison.Ordinal);

        // Lane 0 and then lane 2 three frames later: a move no player can make in time.
        f.Game.Host.Step(60);
        f.Press(Key.Q);
        f.Game.Host.Step(3);
        f.Press(Key.E);
        f.Press(Key.L);
        f.Game.Host.Step();
        verdict = r.Session.LastVerdict!;
        Assert.False(verdict.IsValid);
        // Indexes count from 0: Z is 0, Q is 1 and E is 2. The finding belongs to the note that
        // can't be reached in time, not to the one before it.
        Assert.Contains(verdict.Report.Findings, x => x.Index == 2 && x.Rule == ChartRule.Reach);
        Assert.Contains("PROBLEM", f.Desk.txtVerdictTitle.Text, StringComparison.Ordinal);
        Assert.Contains("#2 Reach", f.Desk.txtVerdict!.Text, StringComparison.Ordinal);
        // Only flag images that are drawn count, so one flagged note must give one visible flag.
        Assert.Single(f.Game.Engine.Scene.FindAll<Rollbeat.Engine.Ui.Image>(), i => i.Name.StartsWith("flag", StringComparison.Ordinal) && i.IsDrawn);

        // F goes to a second before the flagged note, from wherever the recorder is.
        f.Press(AuthoringKeys.Restart);
        f.Press(AuthoringKeys.NextProblem);
        Assert.Equal((r.arrListNote[2].Y / r.speed) - 1, r.SongTime, 2);
        f.Press(AuthoringKeys.NextProblem);
        // From a second before the flagged note, the next problem is that same note again, so a
        // repeated press stays put.
        Assert.Equal((r.arrListNote[2].Y / r.speed) - 1, r.SongTime, 2);
    }

    [Fact]
    public void OOpensTheSavedChartToGoOnEditingItAskingFirstWhenNotesWouldBeLost()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        f.Press(AuthoringKeys.Open);
        Assert.Contains("there is no level_2.json", f.Desk.txtMessage!.Text, StringComparison.Ordinal);

        f.Press(Key.Space);
        foreach (var k in new[] { Key.Z, Key.M, Key.A, Key.E })
        {
            f.Game.Host.Step(20);
            f.Press(k);
        }

        f.Press(Key.L);
        var saved = r.arrListNote.ToList();
        f.Press(AuthoringKeys.Undo);
        f.Press(Key.Q);
        f.Press(AuthoringKeys.Open);
        // Undoing E and adding Q leaves four notes again, so the count alone would not show the
        // difference from the file. The first O must only ask and keep the chart.
        Assert.Equal(4, r.Draft.Count);
        Assert.Contains("O AGAIN", f.Desk.txtMessage.Text, StringComparison.Ordinal);

        f.Press(AuthoringKeys.Open);
        Assert.Equal(saved, r.arrListNote);
        // Names start again from 1 on loading, and the undo history is dropped with the chart it
        // belonged to.
        Assert.Equal(["1", "2", "3", "4"], r.MapNotes.Select(n => n.Name));
        Assert.False(r.Draft.CanUndo);
        Assert.False(r.HasUnsavedChanges);
        Assert.Equal(1, r.idBalling);

        // Editing goes on from there, numbered on.
        f.Press(Key.W);
        Assert.Equal("5", r.MapNotes[^1].Name);

        // A file that is not a chart is left alone and said so.
        File.WriteAllText(f.ChartPath, "{\"ListNote\":");
        // The W just placed is unsaved, so the first O asks again and the second tries to read the
        // broken file.
        f.Press(AuthoringKeys.Open);
        f.Press(AuthoringKeys.Open);
        Assert.Equal(5, r.Draft.Count);
        Assert.Contains("is not a chart", f.Desk.txtMessage.Text, StringComparison.Ordinal);
    }
}
