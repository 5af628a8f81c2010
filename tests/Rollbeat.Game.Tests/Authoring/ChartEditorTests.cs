using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

/// <summary>The mouse editor on the headless host: the author's own gestures, on screen positions of the track.</summary>
public class ChartEditorTests
{
    // Song 1 runs at 650 units a second; at 120 BPM a half beat is 162.5 units.
    private const double HalfBeat = 162.5;

    [Fact]
    public void PlaceMoveCopyPasteAndMirrorOnAPausedTrackThenSaveAndUndoEveryStepBack()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        var e = f.Desk.Editor!;
        f.Press(Key.Space);
        f.Game.Host.Step(240);
        f.Press(AuthoringKeys.Pause);
        f.Press(AuthoringKeys.Snap);
        Assert.True(e.CanEdit);
        var here = r.Transform.Position.Y;

        // A click places a tile on the nearest half beat, at the lane nearest the pointer (the right lane is at the tiles' edge).
        Click(f, 100, here - 200);
        var first = Assert.Single(r.Draft.Notes);
        var k = Math.Round((here - 200) / HalfBeat);
        Assert.Equal((NoteKind.ColourTile, TrackRules.TileXMax), (first.Kind, (float)first.X));
        Assert.Equal(Math.Round(k * HalfBeat), first.Y);

        // The brush is a lane tile now; the grid across the track matters to tiles only.
        e.PickKind(BrushKind.Lane);
        Click(f, -100, here + 10);
        Assert.Equal([NoteKind.ColourTile, NoteKind.LaneTile], r.Draft.Notes.Select(n => n.Kind));
        Assert.Equal(0, r.Draft.Notes[1].IndexOff);
        var placed = r.Draft.Notes.ToList();

        // A drag on the tile moves it a half beat back and to the left lane; it keeps its name.
        var number = r.Draft.Numbers[0];
        Drag(f, new Vector2(119, (float)first.Y), new Vector2(-115, (float)(first.Y - HalfBeat)));
        var at = r.Draft.IndexOfNumber(number);
        Assert.Equal((TrackRules.TileXMin, Math.Round((k - 1) * HalfBeat)), ((float)r.Draft.Notes[at].X, r.Draft.Notes[at].Y));
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), r.MapNotes[at].Name);
        Assert.Equal((float)r.Draft.Notes[at].Y, r.MapNotes[at].Transform.Position.Y);

        // A box drawn over both selects both; Ctrl+C copies, Ctrl+V pastes them at the recorder, selected.
        Drag(f, new Vector2(168, (float)(here - 470)), new Vector2(-168, (float)(here + 100)));
        Assert.Equal(2, e.Selection.Count);
        f.Press(Key.LeftControl, Key.C);
        Assert.Equal(2, e.ClipboardCount);
        Assert.Equal(2, r.Draft.Count);
        f.Press(Key.LeftControl, Key.V);
        Assert.Equal(4, r.Draft.Count);
        var pasted = Selected(r, e);
        Assert.Equal(r.SnapY(here), pasted.Min(n => n.Y));
        Assert.Equal(r.Draft.Notes[1].Y - r.Draft.Notes[0].Y, pasted[1].Y - pasted[0].Y, 0);

        // H mirrors the pasted notes: the left tile goes right, lane 0 becomes lane 2.
        f.Press(Key.H);
        var mirrored = Selected(r, e);
        Assert.Contains(mirrored, n => n.Kind == NoteKind.ColourTile && (float)n.X == TrackRules.TileXMax);
        Assert.Contains(mirrored, n => n.Kind == NoteKind.LaneTile && n.IndexOff == 2 && n.XPosCheck == 120);

        f.Press(Key.L);
        var saved = f.SavedRecords();
        Assert.Equal(4, saved.Count);
        var ys = Enumerable.Range(0, 4).Select(i => saved[i]["position"][1].AsDouble).ToList();
        Assert.Equal(ys.Order(), ys);
        Assert.All(ys, y => Assert.Equal(Math.Round(y), y));
        Assert.Equal(r.Draft.Count, r.MapNotes.Count);
        var final = r.Draft.Notes.ToList();

        // Undo walks back one gesture a step: mirror, paste, move, the two clicks.
        Assert.True(r.Undo());
        Assert.Equal(pasted, Selected(r, e));
        Assert.True(r.Undo());
        Assert.Equal(2, r.Draft.Count);
        Assert.True(r.Undo());
        Assert.Equal(placed, r.Draft.Notes);
        Assert.True(r.Undo());
        Assert.True(r.Undo());
        Assert.Empty(r.Draft.Notes);
        Assert.Empty(r.MapNotes);
        Assert.False(r.Undo());
        for (var i = 0; i < 5; i++)
        {
            Assert.True(r.Redo());
        }

        Assert.Equal(final, r.Draft.Notes);
        Assert.Equal(r.Draft.Notes.Select(n => (float)n.Y), r.MapNotes.Select(m => m.Transform.Position.Y));
    }

    [Fact]
    public void KindColourAndSlideOfASelectionAreOneStepEachAndAClickOnTheRoadWithASelectionOnlyClearsIt()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        var e = f.Desk.Editor!;
        f.Press(Key.Space);
        f.Game.Host.Step(120);
        f.Press(AuthoringKeys.Pause);
        var here = r.Transform.Position.Y;
        e.XStepIndex = Array.IndexOf(ChartEditor.XSteps, 20);
        Click(f, 47, here - 200);
        Assert.Equal(40, r.Draft.Notes[0].X);

        e.SelectAll();
        var cases = new (Action Act, Func<ChartNote, bool> Holds)[]
        {
            (() => f.Press(Key.S), n => n.Slides),
            (() => e.PickColour(2), n => n.Color == NoteColour.Third && n.Slides),
            (() => e.PickKind(BrushKind.Lane), n => n.Kind == NoteKind.LaneTile && n.IndexOff == 1 && n.Color == NoteColour.Third),
            (() => e.PickKind(BrushKind.Centre), n => n.Kind == NoteKind.CentreTile && n.X == 0),
            (() => f.Press(Key.K), n => n.Kind == NoteKind.LaneTile),
        };
        var steps = new List<ChartNote>();
        foreach (var (act, holds) in cases)
        {
            act();
            Assert.True(holds(r.Draft.Notes[0]), r.Draft.Notes[0].ToString());
            steps.Add(r.Draft.Notes[0]);
        }

        for (var i = cases.Length - 2; i >= 0; i--)
        {
            r.Undo();
            Assert.Equal(steps[i], r.Draft.Notes[0]);
        }

        // With a selection a click on the road clears it rather than placing a note.
        Assert.Single(e.Selection);
        Click(f, -60, here - 100);
        Assert.Empty(e.Selection);
        Assert.Single(r.Draft.Notes);
        Click(f, -60, here - 100);
        Assert.Equal(2, r.Draft.Count);

        // While the song plays the mouse does not edit.
        f.Press(AuthoringKeys.Pause);
        Assert.False(e.CanEdit);
        Click(f, 60, here);
        Assert.Equal(2, r.Draft.Count);
    }

    [Fact]
    public void ADragThatEndsWhereItBeganLeavesNoStepAndNotesCannotBeDraggedBeforeTheSongsStart()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        f.Press(AuthoringKeys.Snap);
        var y0 = HalfBeat * 2;
        r.SeekTo(y0 / r.speed);
        f.Game.Host.Step();
        Click(f, 0, y0 - (HalfBeat * 2));
        Assert.Equal(0, r.Draft.Notes[0].Y);

        Drag(f, new Vector2(0, 0), new Vector2(2, 3));
        Assert.Equal(0, r.Draft.Notes[0].Y);
        Drag(f, new Vector2(0, 0), new Vector2(0, -300));
        Assert.Equal(0, r.Draft.Notes[0].Y);
        Assert.True(r.Undo());
        Assert.Empty(r.Draft.Notes);
        Assert.False(r.Undo());
    }

    [Fact]
    public void APressLeftOverFromTheSceneBeforeNeitherSeeksNorPlacesButTheNextClickOnTheTimelineSeeks()
    {
        using var f = RecorderFixture.Open(1);
        var host = f.Game.Host;
        var strip = f.Desk.Timeline!.Strip!.ScreenRect;
        var map = Rollbeat.Engine.Ui.CanvasMapping.For(host.Input.ScreenSize);
        var onStrip = map.ToScreen(new Vector2(strip.X + (strip.Width / 2), strip.Y + (strip.Height / 2)));
        var onRoad = Screen(f, 0, 100);

        // As autoplay leaves it at the end of a test-play: a press in the last frame of the run.
        host.PointerDown(onStrip);
        host.Load(Rollbeat.Game.Scenes.SceneNames.Authoring);
        host.Step(3);
        Assert.Equal(0, f.Recorder.SongTime);
        host.PointerUp(onStrip);
        host.Step();
        host.PointerDown(onRoad);
        host.Load(Rollbeat.Game.Scenes.SceneNames.Authoring);
        host.Step(3);
        host.PointerUp(onRoad);
        host.Step(2);
        Assert.Empty(f.Recorder.Draft.Notes);

        host.PointerDown(onStrip);
        host.Step();
        host.PointerUp(onStrip);
        host.Step();
        Assert.Equal(f.Recorder.SongLength / 2, f.Recorder.SongTime, 0.5);
    }

    private static List<ChartNote> Selected(PlayCreate r, ChartEditor e) =>
        [.. r.Draft.Notes.Where((n, i) => e.Selection.Contains(r.Draft.Numbers[i]))];

    private static Vector2 Screen(RecorderFixture f, double x, double y)
    {
        var s = f.Recorder.Cam!.WorldToScreenPoint(new Vector3((float)x, (float)y, 0));
        return new Vector2(s.X, s.Y);
    }

    private static void Click(RecorderFixture f, double x, double y)
    {
        var at = Screen(f, x, y);
        f.Game.Host.PointerMove(at);
        f.Game.Host.PointerDown(at);
        f.Game.Host.Step();
        f.Game.Host.PointerUp(at);
        f.Game.Host.Step();
    }

    private static void Drag(RecorderFixture f, Vector2 from, Vector2 to)
    {
        var a = Screen(f, from.X, from.Y);
        var b = Screen(f, to.X, to.Y);
        f.Game.Host.PointerMove(a);
        f.Game.Host.PointerDown(a);
        f.Game.Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            f.Game.Host.PointerMove(Vector2.Lerp(a, b, i / 4f));
            f.Game.Host.Step();
        }

        f.Game.Host.PointerUp(b);
        f.Game.Host.Step();
    }
}
