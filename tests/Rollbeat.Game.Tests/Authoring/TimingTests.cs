using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Tests.Authoring;

public class TimingTests
{
    // 120 BPM from 0 s (beats every 0.5 s), then 150 BPM from 2 s (every 0.4 s): beat 4 is the change.
    private static readonly SongGrid Changed = new SongGrid(120).WithChange(2.0, 150);

    [Theory]
    [InlineData(1.26, 4, 1.25)] // before the change: quarters of 0.5 s
    [InlineData(1.98, 3, 2.0)] // thirds of 0.5 s lead onto the change itself
    [InlineData(2.1, 4, 2.1)] // after it: quarters of 0.4 s
    [InlineData(2.19, 1, 2.0)]
    [InlineData(2.21, 1, 2.4)]
    [InlineData(2.43, 16, 2.425)]
    [InlineData(2.0 + (0.4 / 6 * 5) + 0.01, 6, 2.0 + (0.4 / 6 * 5))]
    public void ATempoChangeMovesTheSnapGridAfterItAndNoneBeforeIt(double time, int division, double expected)
    {
        Assert.Equal(expected, Changed.Snap(time, division), 9);
        if (time < 2)
        {
            Assert.Equal(new SongGrid(120).Snap(time, division), Changed.Snap(time, division), 9);
        }
    }

    [Fact]
    public void BeatsCountOnAcrossAChangeAndTheGridKeepsOnlyChangesItCanUse()
    {
        Assert.Equal((4.0, 5.0, 2.4), (Changed.BeatAt(2.0), Changed.BeatAt(2.4), Changed.TimeOfBeat(5)));
        Assert.Equal((120.0, 150.0), (Changed.BpmAt(1.99), Changed.BpmAt(2.0)));

        // Out of range, before the first beat, or closer than a twentieth of a second to another: left out.
        var grid = new SongGrid(100, 0.5, changes: [new(3, 500), new(0.2, 90), new(4, 110), new(4.01, 120), new(6, 90)]);
        Assert.Equal([new TempoChange(4, 110), new TempoChange(6, 90)], grid.Changes);

        // The offset moves the lines up to the first change (which stays at its time); a tempo set inside a change's stretch is that change's.
        Assert.Equal((1.05, 2.0), (Changed.WithFirstBeat(0.05).TimeOfBeat(2), Changed.WithFirstBeat(0.05).Changes[0].Time));
        Assert.Equal((120.0, 160.0), (Changed.WithTempoAt(3, 160).BpmAt(1), Changed.WithTempoAt(3, 160).BpmAt(3)));
        Assert.Same(Changed, Changed.WithoutChangeAt(1.0));
        Assert.Empty(Changed.WithoutChangeAt(2.5).Changes);

        // The grid file keeps the changes and reads back the same.
        var back = SongGrid.Parse(Changed.WithFirstBeat(0.125).ToJson(), out var error)!;
        Assert.Null(error);
        Assert.Equal((120.0, 0.125), (back.Bpm, back.FirstBeat));
        Assert.Equal(Changed.Changes, back.Changes);
    }

    [Fact]
    public void ATempoChangeMadeInTheRecorderMovesTheSnapAfterItIsUndoneAsAStepAndIsSavedWithTheChart()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        f.Press(AuthoringKeys.Snap);
        while (r.snapDivision != 1)
        {
            f.Press(AuthoringKeys.Division);
        }

        // A change on the beat at 2 s, then 30 BPM faster there.
        r.SeekTo(2.1);
        f.Press(AuthoringKeys.TempoChange);
        for (var i = 0; i < 30; i++)
        {
            f.Press(Key.LeftShift, Key.Up);
        }

        Assert.Equal([new TempoChange(2.0, 150)], r.grid!.Changes);

        // A note after the change lands on its beats of 0.4 s; one before it on the old beats.
        r.SeekTo(2.85);
        f.Press(Key.A);
        r.SeekTo(1.3);
        f.Press(Key.A);
        Assert.Equal([Math.Round(1.5 * r.speed), Math.Round(2.8 * r.speed)], r.Draft.Notes.Select(n => n.Y));

        // Undo takes the tempo steps back one by one, the change last but one (the notes first).
        r.Undo();
        r.Undo();
        r.Undo();
        Assert.Equal(149, r.grid!.BpmAt(3), 9);
        for (var i = 0; i < 29; i++)
        {
            r.Undo();
        }

        Assert.Single(r.grid!.Changes);
        Assert.Equal(120, r.grid.BpmAt(3), 9);
        r.Undo();
        Assert.Empty(r.grid!.Changes);
        Assert.Equal(2.5, r.grid.Snap(2.6, 1), 9);
        for (var i = 0; i < 33; i++)
        {
            Assert.True(r.Redo());
        }

        Assert.Equal(2, r.Draft.Count);

        // The offset, then a save: the grid goes beside the chart, and the recorder opened again reads it.
        f.Press(Key.LeftShift, Key.Right);
        f.Press(Key.LeftShift, Key.Right);
        Assert.Equal(0.01, r.grid!.FirstBeat, 9);
        f.Press(Key.L);
        var saved = SongGrid.Parse(File.ReadAllText(AuthoringProject.ChartGridPath(f.Settings.ResourcesRoot, 1)), out _)!;
        Assert.Equal((0.01, 150.0), (saved.FirstBeat, saved.BpmAt(3)));
        var settings = new AuthoringSettings { IdCreate = 1, ResourcesRoot = f.Settings.ResourcesRoot };
        Assert.Equal(("chart grid", 150.0), (SongGrid.For(settings, out var problem)!.Source, SongGrid.For(settings, out _)!.BpmAt(3)));
        Assert.Null(problem);
    }

    [Fact]
    public void AGridThatCannotBeWrittenIsSaidAfterTheChartIsSaved()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        f.Recorder.SeekTo(2.1);
        f.Press(AuthoringKeys.TempoChange);
        f.Press(Key.A);

        // A folder where the grid file goes: the chart is written, its timing is not, and the screen says so.
        Directory.CreateDirectory(AuthoringProject.ChartGridPath(f.Settings.ResourcesRoot, 1));
        f.Press(Key.L);
        f.Game.Host.Step();
        Assert.True(File.Exists(f.ChartPath));
        Assert.Contains("NOT ITS TIMING", f.Desk.txtMessage!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(120, -120)]
    [InlineData(-80, 80)]
    [InlineData(900, -300)] // a stored offset out of range counts as its limit
    public void ANoteTappedWhileTheSongPlaysGoesEarlierByThePlayersAudioOffsetAndAPausedOneDoesNot(int storedMs, int shiftMs)
    {
        var store = KeyValueStore.OpenInMemory();
        store.SetInt(DATAMANAGER.AudioOffsetKey(AudioOutputInfo.DefaultName), storedMs);
        var folder = Directory.CreateTempSubdirectory("rollbeat-rec-").FullName;
        using var game = GameFixture.Shipped();
        game.Engine.SetService(new AuthoringSettings { IdCreate = 1, ResourcesRoot = folder, PlayerStore = store });
        game.Host.Load(Rollbeat.Game.Scenes.SceneNames.Authoring);
        game.Host.Step();
        var r = game.Engine.Scene.Find("PlayCreate")!.GetComponent<PlayCreate>()!;
        Press(game, Key.Space);
        game.Host.StepSeconds(1);
        Press(game, Key.A);
        var y = r.Transform.Position.Y;
        Assert.Equal(Math.Round(y + (shiftMs / 1000.0 * r.speed)), r.Draft.Notes[0].Y, 0);

        // Placed on a still track, a note goes where it is put.
        Press(game, AuthoringKeys.Pause);
        Press(game, Key.W);
        Assert.Equal(Math.Round(r.Transform.Position.Y), r.Draft.Notes.Single(n => n.Kind == Rollbeat.Charts.NoteKind.LaneTile).Y);
        Directory.Delete(folder, true);
    }

    private static void Press(GameFixture game, Key key)
    {
        game.Host.Input.FeedKeyDown(key);
        game.Host.Step();
        game.Host.Input.FeedKeyUp(key);
    }
}
