/*
 * Checks how a single note, an InfoBall, judges the ball, sinks once passed, slides, and returns
 * to its built state for a replay. Tests build a short track, take a note from
 * SPAWNLEVEL.instance.lstNote and call CheckNotes, PoolShow, PoolHide or ResetPosBall on it
 * directly, with no ball running. Sinks, slides and pool moves advance only as the host steps, so
 * positions and sizes are read after enough frames have passed.
 */
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Gameplay.TrackFixture;

namespace Rollbeat.Game.Tests.Gameplay;

public class NoteTests
{
    /// <summary>
    /// The limits are sideways distances. A colour tile still counts as hit at 65 but is passed at
    /// 65.1. A lane tile measures from its own lane x: with the lane at 120, a ball at 60 is 60
    /// away and goes on, while a ball at 0 is 120 away and fails.
    /// </summary>
    public static TheoryData<string, string, int, float, bool, bool> Judgements => new()
    {
        // what, record, ball colour, ball x, run goes on, the taken part disappears
        { "colour tile, same colour, at exactly 65", Record(0, 100, 1, 1), 1, 65f, true, true },
        { "colour tile, other colour, just past 65", Record(0, 100, 1, 1), 2, 65.1f, true, false },
        { "colour tile, other colour, close", Record(0, 100, 1, 1), 2, 10f, false, false },
        { "centre tile near the middle, any colour", Record(0, 100, 2, 0), 2, -64f, true, true },
        { "centre tile off the middle", Record(0, 100, 2, 0), 0, 80f, false, false },
        { "lane tile, lane 2, ball at 60", Record(0, 100, 3, 0, 120, 2), 1, 60f, true, true },
        { "lane tile, lane 2, ball at 0", Record(0, 100, 3, 0, 120, 2), 1, 0f, false, false },
        { "colour change anywhere", Record(0, 100, 0, 2), 0, 170f, true, false },
        { "unknown kind", Record(0, 100, 9, 0), 1, -170f, true, false },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void ANoteJudgesTheBallByItsKindColourAndSidewaysDistance(string what, string record, int ballColour, float ballX, bool goesOn, bool taken)
    {
        using var game = Build(1, "[" + record + "]");
        var note = SPAWNLEVEL.instance.lstNote.Shown(0)!;
        var ball = PlayerController.instance;
        // The colour is set on the ball as well as passed in, because a colour gate writes its new
        // colour to the ball.
        ball.typeBall = ballColour;
        var result = note.CheckNotes(ballColour, ballX);
        Assert.True(goesOn == result, what);
        // What vanishes depends on the kind: the whole colour tile, the middle child of a centre
        // tile, or the child of a lane tile that indexBallOff names. Gates and unknown kinds lose
        // nothing, so their taken value is not checked.
        var part = note.typeBall switch
        {
            1 => note.GameObject,
            2 => note.Transform.GetChild(0).GameObject,
            3 => note.Transform.GetChild(note.indexBallOff).GameObject,
            _ => null,
        };
        if (part != null)
        {
            Assert.True(taken == !part.ActiveSelf, what);
        }

        if (note.typeBall == 0)
        {
            // The gate's record has colour 2 and the ball came in with 0, so 2 can only come from
            // the gate.
            Assert.Equal(2, ball.typeBall);
        }
    }

    public static TheoryData<string, string, int, float> PassedNotes => new()
    {
        // what, record, ball colour, ball x: each one the ball goes through or past and survives
        { "a colour gate", Record(0, 100, 0, 2), 0, 0f },
        { "a lane tile's barriers", Record(0, 100, 3, 0, 120, 2), 1, 120f },
        { "a centre tile's sides", Record(0, 100, 2, 0), 0, 0f },
        { "a colour tile passed beside", Record(0, 100, 1, 1), 2, 120f },
    };

    [Theory]
    [MemberData(nameof(PassedNotes))]
    public void APassedNoteSinksAwayAndAReplayPutsItBackWhole(string what, string record, int ballColour, float ballX)
    {
        using var game = Build(1, "[" + record + "]");
        var note = SPAWNLEVEL.instance!.lstNote.Shown(0)!;
        var parts = note.Transform.Children.ToList();
        // ToList copies the sizes now. A lazy query would read them again later and compare the
        // shrunken parts with themselves.
        var sizes = parts.Select(p => p.LocalScale).ToList();
        Assert.True(note.CheckNotes(ballColour, ballX), what);

        // Standing on behind the ball, a gate or barrier passed the camera and filled the screen.
        game.Host.StepSeconds(InfoBall.RetireSeconds + 0.05);
        for (var k = 0; k < parts.Count; k++)
        {
            // A part may keep up to a twentieth of its size, so the sink need not end at exactly
            // zero.
            Assert.True(parts[k].LocalScale.Length() <= sizes[k].Length() * 0.05f, $"{what}: part {parts[k].GameObject.Name} still stands");
        }

        note.ResetPosBall();
        game.Host.Step(5);
        Assert.Equal(sizes, parts.Select(p => p.LocalScale));

        // And it sinks again in the next run; a replay just after a pass is not shrunk by the old sink.
        Assert.True(note.CheckNotes(ballColour, ballX), what);
        game.Host.Step(2);
        note.ResetPosBall();
        // Waiting out a whole sink time gives a sink that survived the reset the chance to show
        // itself as a wrong size.
        game.Host.StepSeconds(InfoBall.RetireSeconds + 0.05);
        Assert.Equal(sizes, parts.Select(p => p.LocalScale));
    }

    [Fact]
    public void ASlidingNoteGoesToTheEdgeFirstThenSweepsTheWholeTrack()
    {
        using var game = GameFixture.WithResources(w => w.Chart(2, $"[{Record(50, 100, 1, 0, ismove: 1)}]"));
        game.BootToMenu();
        SPAWNLEVEL.instance.SpawnLevel(2, null);
        var note = SPAWNLEVEL.instance.lstNote.Shown(0)!;

        // Song 2 runs at 440 units a second, so the note slides at 440 / 3 from its first frame.
        var speedMove = 440f / 3f;
        Assert.Equal(speedMove, note.speedMove, 3);
        game.Host.Step();
        var started = game.Host.Now;
        // The edges are at -170 and 170. At 1/60 s a frame the note moves about 2.44 units, so a
        // limit 2.5 short of the edge is met even if the turn falls between two frames.
        game.Host.StepUntil(() => note.Transform.Position.X <= -167.5f, 2000, "the left edge");
        // From 50 to -170 is 220 units, about 1.5 s at 146.7 units a second. The full sweep back
        // is 340 units, about 2.3 s.
        Assert.Equal(220f / speedMove, game.Host.Now - started, 1);
        var atEdge = game.Host.Now;
        game.Host.StepUntil(() => note.Transform.Position.X >= 167.5f, 2000, "the right edge");
        Assert.Equal(340f / speedMove, game.Host.Now - atEdge, 1);
    }

    [Fact]
    public void ResetPosBallPutsATakenLaneBackWhereItWasBuilt()
    {
        using var game = BuildLong(1, 3);
        using var lanes = Build(1, $"[{Record(0, 100, 1)},{Record(0, 200, 1)},{Record(0, 300, 1)},{Record(0, 400, 3, 1, 0, 1)}]");
        // Note 3 is the first one built parked, so it has to be brought, activated and slid in
        // from 5400 to 400 before it can be judged in place.
        var lane = SPAWNLEVEL.instance.lstNote.Bring(3)!;
        lane.GameObject.SetActive(true);
        lane.PoolShow();
        lanes.Host.StepSeconds(0.3);
        Assert.Equal(400f, lane.Transform.Position.Y);
        Assert.True(lane.CheckNotes(0, 0f));
        Assert.False(lane.Transform.GetChild(1).GameObject.ActiveSelf);
        lane.ResetPosBall();
        // The reset goes back to the parked place the note was built at, not to the 400 where it
        // was last seen.
        Assert.Equal(5400f, lane.Transform.Position.Y);
        Assert.True(lane.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void PoolHideParksTheNoteAgainAtTheNextTweenUpdate()
    {
        using var game = Build(1, $"[{Record(0, 100, 1)}]");
        var note = SPAWNLEVEL.instance.lstNote.Shown(0)!;
        note.PoolHide();
        // The move waits for the next step, so code reading the position in the same frame still
        // gets 100. Even note 0, which was built unparked, then goes 5000 away.
        Assert.Equal(100f, note.Transform.Position.Y);
        game.Host.Step();
        Assert.Equal(5100f, note.Transform.Position.Y);
    }
}
