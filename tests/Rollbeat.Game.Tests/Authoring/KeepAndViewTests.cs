/*
 * Drives the authoring scene with key presses and stepped time, then checks what it keeps on disk
 * and what it shows. Game time moves only when a test steps the host, so a minute of autosave
 * waiting is exact and costs no real minute. Two tests open a second session on the folder the
 * first wrote to, which proves that the state came back from files and not from memory. The first
 * fixture owns that folder and is disposed last, so it outlives the later session.
 */
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Tests.Authoring;

public class KeepAndViewTests
{
    [Fact]
    public void AChartWithUnsavedChangesIsAutosavedEveryMinuteBesideItGoesAtASaveAndCanBeOpenedInALaterSession()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        var autosave = ChartAutosave.PathOf(f.Settings.ResourcesRoot, 1);
        var keeper = f.Game.Engine.Scene.Find("PlayCreate")!.GetComponent<ChartAutosave>()!;

        // Nothing to keep: no file.
        f.Game.Host.StepSeconds(61);
        Assert.False(File.Exists(autosave));

        // A minute after the first change, however long the song stood before.
        f.Press(Key.Z);
        // The second note comes 30 s into the wait and must not restart it: 30 + 29 s is still
        // short of a minute, and the next 2 s pass it. The file then holds both notes.
        f.Game.Host.StepSeconds(30);
        f.Press(Key.A);
        f.Game.Host.StepSeconds(29);
        Assert.False(File.Exists(autosave));
        f.Game.Host.StepSeconds(2);
        Assert.Equal(r.Draft.ToJson(), File.ReadAllText(autosave));
        Assert.False(File.Exists(f.ChartPath), "an autosave is not a save");

        // Unchanged for another minute: not written again.
        f.Game.Host.StepSeconds(61);
        // The count also covers the idle minute at the start, so one write in all means that
        // neither quiet minute wrote.
        Assert.Equal(1, keeper.Writes);

        // A save makes it needless.
        f.Press(Key.L);
        f.Game.Host.Step();
        Assert.False(File.Exists(autosave));

        // A change after the save is kept again, and a later session opens it with Shift+O.
        f.Press(Key.W);
        f.Game.Host.StepSeconds(61);
        var kept = r.Draft.ToJson();
        Assert.Equal(kept, File.ReadAllText(autosave));

        using var later = new RecorderFixtureOver(f.Settings);
        Assert.Contains("AUTOSAVE", later.Desk.txtMessage!.Text, StringComparison.Ordinal);
        later.Press(Key.LeftShift, Key.O);
        Assert.Equal(kept, later.Recorder.Draft.ToJson());
        // Opening an autosave does not count as saving: the chart's own file still lacks the last
        // note.
        Assert.True(later.Recorder.HasUnsavedChanges);
    }

    [Fact]
    public void BookmarksMarkTheBeatHereJumpBackAndOnAndAreSavedWithTheChartsGrid()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        // At 120 BPM beats lie 0.5 s apart, so 10.1 is marked at 10.0 and 3.2 at 3.0. The times
        // are given out of order to show that the list is kept sorted.
        foreach (var t in new[] { 10.1, 3.2, 20.0 })
        {
            r.SeekTo(t);
            f.Press(Key.LeftControl, AuthoringKeys.Bookmark);
        }

        Assert.Equal(SceneNames.Authoring, f.Game.Engine.Scene.Name);
        Assert.Equal([3.0, 10.0, 20.0], r.Session.Bookmarks);
        r.SeekTo(12);
        f.Press(Key.LeftControl, AuthoringKeys.SeekBack);
        Assert.Equal(10.0, r.SongTime, 3);
        f.Press(Key.LeftControl, AuthoringKeys.SeekBack);
        Assert.Equal(3.0, r.SongTime, 3);
        // No mark lies before 3.0, so a further jump back stays there and does not wrap or go to
        // the start.
        f.Press(Key.LeftControl, AuthoringKeys.SeekBack);
        Assert.Equal(3.0, r.SongTime, 3);
        f.Press(Key.LeftControl, AuthoringKeys.SeekOn);
        f.Press(Key.LeftControl, AuthoringKeys.SeekOn);
        Assert.Equal(20.0, r.SongTime, 3);

        // The same key on a mark takes it away.
        r.SeekTo(10.1);
        // 10.1 falls on the beat at 10.0 again, which is already marked, so the mark is removed.
        f.Press(Key.LeftControl, AuthoringKeys.Bookmark);
        Assert.Equal([3.0, 20.0], r.Session.Bookmarks);

        // A note is needed first, because L writes nothing for an empty chart.
        f.Press(Key.A);
        f.Press(Key.L);
        // Fresh settings carry only the song and the folder, so the bookmarks can come only from
        // what was saved.
        using var later = new RecorderFixtureOver(new AuthoringSettings { IdCreate = 1, ResourcesRoot = f.Settings.ResourcesRoot });
        Assert.Equal([3.0, 20.0], later.Recorder.Session.Bookmarks);
    }

    [Fact]
    public void TheTrackAndTheTimelineZoomWithinTheirLimitsAndAZoomedTimelineFollowsThePlayhead()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        var cam = r.Cam!;
        f.Game.Host.Step();
        var height = cam.Transform.Position.Z;
        f.Press(Key.LeftControl, Key.Up);
        f.Game.Host.Step();
        Assert.True(Math.Abs(cam.Transform.Position.Z) < Math.Abs(height), "zoomed in, the camera comes closer");
        // Twenty steps are meant to run past the limit, where the width must stop.
        for (var i = 0; i < 20; i++)
        {
            f.Press(Key.LeftControl, Key.Down);
        }

        Assert.Equal(AuthoringDesk.MaxViewWidth, r.Session.ViewWidth);

        var timeline = f.Desk.Timeline!;
        Assert.Equal((0.0, r.SongLength), timeline.View);
        timeline.Zoom(2);
        r.SeekTo(60);
        // No frame is stepped after the seek, so the view must already contain the playhead when
        // it is read. Two zoom steps leave a quarter of the song in view.
        var (start, length) = timeline.View;
        Assert.Equal(r.SongLength / 4, length, 6);
        Assert.InRange(60.0, start, start + length);
        // Far too many steps stop at the last zoom, and the view never gets shorter than MinView.
        timeline.Zoom(99);
        Assert.Equal(Math.Max(ChartTimeline.MinView, r.SongLength / ChartTimeline.Zooms[^1]), timeline.View.Length, 6);
    }

    /// <summary>The authoring scene opened again, as a later session, on settings an earlier one wrote with.</summary>
    private sealed class RecorderFixtureOver : IDisposable
    {
        private readonly GameFixture game = GameFixture.Shipped();

        public RecorderFixtureOver(AuthoringSettings settings)
        {
            // The settings are registered before the scene loads, so that it opens on the earlier
            // session's song and folder.
            game.Engine.SetService(settings);
            game.Host.Load(SceneNames.Authoring);
            game.Host.Step();
            game.Host.Step();
        }

        public PlayCreate Recorder => game.Engine.Scene.Find("PlayCreate")!.GetComponent<PlayCreate>()!;

        public AuthoringDesk Desk => game.Engine.Scene.Find("PlayCreate")!.GetComponent<AuthoringDesk>()!;

        public void Press(params Key[] keys)
        {
            foreach (var k in keys)
            {
                game.Host.Input.FeedKeyDown(k);
            }

            // The keys are all down for this one frame, which makes them a chord; they are
            // released only after it.
            game.Host.Step();
            foreach (var k in keys)
            {
                game.Host.Input.FeedKeyUp(k);
            }
        }

        public void Dispose() => game.Dispose();
    }
}
