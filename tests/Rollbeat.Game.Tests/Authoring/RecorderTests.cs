/*
 * Drives the recorder scene with simulated key presses and checks what ends up in the recorded
 * list arrListNote, in the copies under the MAP object and in the JSON file that L writes. Each
 * test opens its own RecorderFixture, whose argument picks the song, and begins with an empty
 * chart. Press and Host.Step both move time on by frames, so the order and number of those calls
 * decide where a note falls. Space must come first wherever a test needs the recorder to travel;
 * without it notes share y 0 and keep the order they were pressed in.
 */
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Tests.Authoring;

public class RecorderTests
{
    [Fact]
    public void EachNoteKeyPlacesItsNoteUnderMapNamedByCountAndAddsItsRecord()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        f.Press(Key.Space);
        // Half a second of travel after Space means the nine notes are recorded while moving, so
        // their y values rise; before Space they would share y 0.
        f.Game.Host.Step(30);

        // Keys in the recorder's order, one a frame: Z X C V A Q W E M.
        Key[] keys = [Key.Z, Key.X, Key.C, Key.V, Key.A, Key.Q, Key.W, Key.E, Key.M];
        foreach (var k in keys)
        {
            f.Press(k);
        }

        (NoteKind Kind, int Colour, double XPosCheck, int IndexOff, int IsMove)[] expected =
        [
            (NoteKind.ColourTile, 0, 0, 0, 0),
            (NoteKind.ColourTile, 0, 0, 0, 1),
            (NoteKind.ColourTile, 1, 0, 0, 0),
            (NoteKind.ColourTile, 1, 0, 0, 1),
            (NoteKind.CentreTile, 0, 0, 0, 0),
            (NoteKind.LaneTile, 0, -120, 0, 0),
            (NoteKind.LaneTile, 0, 0, 1, 0),
            (NoteKind.LaneTile, 0, 120, 2, 0),
            (NoteKind.ColourChange, 1, 0, 0, 0),
        ];
        // List order equals press order here because y grows with each key. C and V record the
        // colour after the current one, so 1 while the ball is still 0, and M records the colour
        // it changes to. X and V differ from Z and C only in IsMove.
        Assert.Equal(expected, r.arrListNote.Select(n => (n.Kind, (int)n.Color, n.XPosCheck, n.IndexOff, n.IsMove)));

        var map = f.Game.Engine.Scene.Find("MAP")!.Transform;
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9"], map.Children.Select(c => c.GameObject.Name));
        for (var i = 0; i < keys.Length; i++)
        {
            // Entry i of the list and child i of MAP are the same note, so a record can be checked
            // against its copy by index alone.
            var note = r.arrListNote[i];
            var copy = map.GetChild(i);
            Assert.Equal(new Vector3((float)note.X, (float)note.Y, 0), copy.Position);
            var info = copy.GameObject.GetComponent<InfoBall>()!;
            Assert.Equal((int)note.Kind, info.typeBall);
            if (note.Kind == NoteKind.LaneTile)
            {
                Assert.Equal((note.IndexOff, (float)note.XPosCheck), (info.indexBallOff, info.xPosCheck));
            }
            else
            {
                Assert.Equal((int)note.Color, info.typeColorBall);
            }

            // A colour tile's x is random and is left out here. Lane tiles must stand at 0 too:
            // their -120 or 120 is kept in XPosCheck, not in X.
            if (note.Kind != NoteKind.ColourTile)
            {
                Assert.Equal(0, note.X);
            }
        }

        Assert.True(map.GetChild(1).GameObject.GetComponent<InfoBall>()!.isMove);
        var tilt = map.GetChild(8).EulerAngles;
        // Euler angles can come back in the range 0 to 360, where the expected tilt of -15 reads
        // as 345; taking 360 off anything above 180 makes both forms compare equal. Rounding to
        // two places absorbs float error.
        Assert.Equal((-15f, 0f, 0f), (MathF.Round(tilt.X > 180 ? tilt.X - 360 : tilt.X, 2), MathF.Round(tilt.Y, 2), MathF.Round(tilt.Z, 2)));
        Assert.Equal(Quaternion.Identity, map.GetChild(0).Rotation);

        // The notes went down one frame after another, as the recorder travelled at the song's speed.
        var ys = r.arrListNote.Select(n => n.Y).ToList();
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.Second > p.First));
        // Each y is saved as a whole unit, so two fixed steps apart is that distance within a unit.
        Assert.All(ys, y => Assert.Equal(Math.Round(y), y));
        // At 440 units a second and 60 frames a second, neighbouring notes are 7.33 units apart.
        // Both ends are rounded, so the saved gap is 7 or 8, hence the margin of one.
        Assert.InRange(ys[1] - ys[0] - (r.speed * f.Game.Engine.Time.FixedDeltaTimeExact * 2), -1, 1);
    }

    [Fact]
    public void PressingMThreeTimesComesBackToColourZeroAndTheFirstLaneTemplates()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        // Row m holds the lstBall3 indexes expected in lstBall3_New after m presses of M. The last
        // row repeats the first because the colours wrap at three.
        int[][] rows = [[0, 1, 2], [1, 0, 3], [3, 2, 1], [0, 1, 2]];
        Assert.Equal(rows[0].Select(i => r.lstBall3[i]), r.lstBall3_New);
        for (var m = 1; m <= 3; m++)
        {
            f.Press(Key.M);
            Assert.Equal(m % 3, r.idBalling);
            Assert.Equal(rows[m].Select(i => r.lstBall3[i]), r.lstBall3_New);
            Assert.Same(r.lstMatPreview[m % 3], r.mrPlay!.Material);
        }

        // M records the colour it changes to, not the one it leaves: the first press gives 1 and
        // the third wraps round to 0.
        Assert.Equal([1, 2, 0], r.arrListNote.Select(n => (int)n.Color));
        Assert.All(r.arrListNote, n => Assert.Equal(NoteKind.ColourChange, n.Kind));
        // Each colour change was copied from the template of its colour.
        Assert.Equal(
            new[] { 1, 2, 0 }.Select(c => r.lstConvert[c].GetComponentInChildren<MeshRenderer>(true)!.Material),
            r.MapNotes.Select(n => n.GetComponentInChildren<MeshRenderer>()!.Material));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void CAndVPlaceATileOfTheNextColourAndZAndXOfTheCurrentOne(int colour, int next)
    {
        using var f = RecorderFixture.Open(1);
        // Each M moves the current colour on by one from 0 and also records a colour change, which
        // is why the same number of entries is skipped further down.
        for (var m = 0; m < colour; m++)
        {
            f.Press(Key.M);
        }

        f.Press(Key.C);
        f.Press(Key.V);
        f.Press(Key.Z);
        f.Press(Key.X);

        var tiles = f.Recorder.arrListNote.Skip(colour).ToList();
        Assert.Equal([(next, 0), (next, 1), (colour, 0), (colour, 1)], tiles.Select(n => ((int)n.Color, n.IsMove)));
        // Recording a tile of the next colour must not switch to it. If C or V did, the Z and X
        // pressed after them would record the wrong colour.
        Assert.Equal(colour, f.Recorder.idBalling);
    }

    [Fact]
    public void WRecordsTheMiddleLaneWhateverTheColourAndEachColourTakesItsRowOfLaneTemplates()
    {
        using var f = RecorderFixture.Open(3);
        var r = f.Recorder;

        // Four templates told apart by their number of parts: 1, 2, 3 and 4.
        var root = f.Game.Engine.Scene.CreateObject("marked", active: false);
        for (var k = 0; k < 4; k++)
        {
            var t = f.Game.Engine.Scene.CreateObject("T" + k, root.Transform);
            t.AddComponent<InfoBall>();
            for (var p = 0; p <= k; p++)
            {
                f.Game.Engine.Scene.CreateObject("part", t.Transform);
            }

            r.lstBall3[k] = t;
        }

        // Three changes bring the colour back to 0 and fill lstBall3_New again from lstBall3, so
        // the marked templates are in use from the first Q on.
        f.Press(Key.M);
        f.Press(Key.M);
        f.Press(Key.M);
        for (var colour = 0; colour < 3; colour++)
        {
            f.Press(Key.Q);
            f.Press(Key.W);
            f.Press(Key.E);
            f.Press(Key.M);
        }

        var lanes = r.arrListNote.Where(n => n.Kind == NoteKind.LaneTile).ToList();
        Assert.Equal(9, lanes.Count);
        for (var i = 0; i < 9; i++)
        {
            // Three rounds of Q, W, E give nine notes: the remainder is the lane and the quotient
            // the colour, so i = 5 is lane 2 in colour 1.
            Assert.Equal((i % 3, TrackRules.LaneX(i % 3), i / 3), (lanes[i].IndexOff, lanes[i].XPosCheck, (int)lanes[i].Color));
        }

        // A typeBall of 3 marks a lane tile. Template k has k + 1 parts, so a copy's child count
        // less one names the template it came from. In colour 1, W builds from template 0 yet
        // still records lane 1: the lane follows the key, not the template.
        var built = r.MapNotes.Where(n => n.GetComponent<InfoBall>()!.typeBall == 3).Select(n => n.Transform.ChildCount - 1);
        Assert.Equal([0, 1, 2, 1, 0, 3, 3, 2, 1], built);
    }

    [Fact]
    public void ZAndAInOneFrameRecordTheTileFirstThenTheCentreTileAtOneY()
    {
        using var f = RecorderFixture.Open(2);
        f.Press(Key.Space);
        f.Game.Host.Step(45);
        // A is passed before Z on purpose: the record has to follow the recorder's own key order,
        // not the order of the presses.
        f.Press(Key.A, Key.Z);

        var notes = f.Recorder.arrListNote;
        Assert.Equal([NoteKind.ColourTile, NoteKind.CentreTile], notes.Select(n => n.Kind));
        Assert.Equal(notes[0].Y, notes[1].Y);
        Assert.True(notes[0].Y > 0);
        Assert.Equal(["1", "2"], f.Game.Engine.Scene.Find("MAP")!.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void ColourTilesStandAtAWholeXFromMinus120To119AndNothingElseMovesOffTheCentre()
    {
        using var f = RecorderFixture.Open(1);
        // There are 240 possible x values, so 1500 tiles give about six draws for each, enough to
        // expect both ends of the range to turn up.
        for (var i = 0; i < 1500; i++)
        {
            f.Press(i % 2 == 0 ? Key.Z : Key.C);
        }

        var xs = f.Recorder.arrListNote.Select(n => n.X).ToList();
        Assert.All(xs, x => Assert.Equal(Math.Truncate(x), x));
        Assert.Equal(-120, xs.Min());
        // The upper bound is exclusive: 120 itself is not drawn.
        Assert.Equal(119, xs.Max());
        Assert.True(xs.Distinct().Count() > 200, "the x is drawn afresh for every tile");
    }

    [Fact]
    public void BeforeSpaceTheRecorderStandsStillAndASecondSpaceChangesNothing()
    {
        using var f = RecorderFixture.Open(2);
        var r = f.Recorder;
        f.Game.Host.Step(30);
        f.Press(Key.Z);
        Assert.Equal(0, r.arrListNote[0].Y);
        Assert.False(r.isRun);

        f.Press(Key.Space);
        Assert.True(r.isRun);
        f.Game.Host.Step(60);
        var y = r.Transform.Position.Y;
        var played = r.aSource!.Time;
        f.Press(Key.Space);
        f.Game.Host.Step(59);

        Assert.True(r.isRun);
        // A second Space that restarted the song would add another play of the same clip.
        Assert.Single(f.Game.Audio.Plays, p => p.ClipName == r.aClip!.Name);
        Assert.Equal(y + (r.speed * 60 / 60.0), r.Transform.Position.Y, 1);
        // Sixty frames are one second of song; 0.9 leaves a little slack, while a restarted song
        // would be near 1.0 in total and fail.
        Assert.True(r.aSource.Time > played + 0.9, "the song went on from where it was");

        // Travel starts in the frame after Space: 120 frames later the recorder is two seconds of the song's speed along.
        Assert.Equal(r.speed * 2, r.Transform.Position.Y, 1);
        Assert.Equal(440, r.speed);
    }

    [Fact]
    public void LTwiceWritesTheWholeChartEachTimeAsCompactJsonInTheRecordedKeyOrder()
    {
        using var f = RecorderFixture.Open(2);
        f.Press(Key.Space);
        f.Press(Key.Z);
        f.Press(Key.M);
        f.Press(Key.L);
        var first = File.ReadAllText(f.ChartPath);
        f.Press(Key.W);
        f.Press(Key.L);
        var second = File.ReadAllText(f.ChartPath);

        Assert.Equal(ChartWriter.ToJson(f.Recorder.arrListNote), second);
        Assert.DoesNotContain('\n', second);
        // Cutting the closing "]}" off the first save leaves a prefix that the second must begin
        // with, so earlier records are rewritten unchanged and the new one is only added at the
        // end.
        Assert.StartsWith(first[..^2], second, StringComparison.Ordinal);
        Assert.Equal(2, f.SavedRecords().Count - 1);
        var record = f.SavedRecords()[2];
        Assert.Equal(["position", "typeball", "color", "xposcheck", "indexoff", "ismove"], record.Keys);
        // The third record is W's: a lane tile in the middle lane, index 1 at x 0, with colour 1
        // because M came before it.
        Assert.Equal((3, 1, 0.0, 1), (record["typeball"].AsInt, record["color"].AsInt, record["xposcheck"].AsDouble, record["indexoff"].AsInt));

        // The y is the recorder's float distance, written as that float's exact decimal.
        var y = (float)f.Recorder.arrListNote[2].Y;
        Assert.Equal((double)y, record["position"][1].AsDouble);
    }

    [Fact]
    public void ASongTheCatalogueLacksOpensTheSceneWithTheReasonAndRecordsNothing()
    {
        // With no song to record over, the scene still opens, and the keys pressed below must
        // neither add a note nor create a file.
        using var f = RecorderFixture.Open(99);
        f.Press(Key.Space);
        f.Press(Key.Z);
        f.Press(Key.L);

        Assert.Contains("no song 99", f.Recorder.Problem, StringComparison.Ordinal);
        Assert.Empty(f.Recorder.arrListNote);
        Assert.False(File.Exists(f.ChartPath));
        Assert.Equal("CANNOT RECORD", f.Desk.txtState!.Text);
    }
}
