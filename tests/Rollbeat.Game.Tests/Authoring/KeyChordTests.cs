/*
 * Presses chords in a running authoring scene and checks by the note count, the grid offset and
 * the song time that just one action followed.
 */
using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

/// <summary>One press of a chord does one thing, though the desk and the editor both read its keys.</summary>
public class KeyChordTests
{
    [Fact]
    public void ControlYRedoesOneStep()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        f.Press(Key.Z);
        f.Press(Key.A);
        f.Press(Key.M);
        for (var i = 0; i < 3; i++)
        {
            f.Press(AuthoringKeys.Undo);
        }

        // Three undos emptied the chart, so one redo brings back one note; two would show that
        // both readers acted.
        f.Press(Key.LeftControl, Key.Y);
        Assert.Single(r.arrListNote);
        f.Press(AuthoringKeys.Redo);
        Assert.Equal(2, r.Draft.Count);
    }

    [Fact]
    public void ControlShiftRightMovesTheOffsetAndDoesNotJumpToABookmark()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        r.SeekTo(5);
        f.Press(Key.LeftControl, AuthoringKeys.Bookmark);
        // Back at 0, a wrong jump would show as a song time of 5.
        r.SeekTo(0);

        f.Press(Key.LeftControl, Key.LeftShift, AuthoringKeys.SeekOn);
        Assert.Equal(0.005, r.grid!.FirstBeat, 9);
        Assert.Equal(0, r.SongTime);

        // Control alone still jumps.
        f.Press(Key.LeftControl, AuthoringKeys.SeekOn);
        // The mark is still at 5, not 5.005: moving the offset left it in place.
        Assert.Equal(5, r.SongTime, 3);
    }
}
