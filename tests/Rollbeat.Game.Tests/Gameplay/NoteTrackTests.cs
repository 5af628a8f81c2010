using System.Numerics;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Gameplay.TrackFixture;

namespace Rollbeat.Game.Tests.Gameplay;

public class NoteTrackTests
{
    // Every kind, each with a taken part or a sink to undo, over and over, and a sliding tile.
    private static string MixedChart(int rows)
    {
        var records = new List<string>();
        for (var i = 0; i < rows; i++)
        {
            var y = 300 + (i * 300);
            records.Add((i % 5) switch
            {
                0 => Record(-60, y, 1, i % 3),
                1 => Record(0, y, 2, i % 3),
                2 => Record(0, y, 3, i % 3, TrackRulesLaneX(i % 3), i % 3),
                3 => Record(0, y, 0, i % 3),
                _ => Record(40, y, 1, i % 3, ismove: 1),
            });
        }

        return "[" + string.Join(',', records) + "]";
    }

    private static float TrackRulesLaneX(int lane) => Rollbeat.Charts.TrackRules.LaneX(lane);

    [Fact]
    public void AWholeRunServesEveryNoteFromTheObjectsMadeAtTheBuildEachWholeAndDressedAsItsRecord()
    {
        using var game = Build(1, MixedChart(120));
        var track = SPAWNLEVEL.instance.lstNote;
        var ball = PlayerController.instance;
        var made = track.ObjectsMade;
        Assert.InRange(made, 5, 5 * 3 * 2);
        var whole = new Dictionary<InfoBall, List<(Vector3 Scale, bool Shown)>>();

        // The ball's pooling and judgement for every note in turn: passed ones sink, taken parts go.
        for (ball.idNoting = 1; ball.idNoting <= track.Count; ball.idNoting++)
        {
            ball.BallPool();
            var k = ball.idNoting - 1;
            var note = track.Shown(k);
            Assert.NotNull(note);
            var record = track[k];
            Assert.True(note.GameObject.ActiveSelf, $"note {k} in view");
            Assert.Equal((record.typeBall, record.typeColorBall, record.isMove, record.indexBallOff), (note.typeBall, note.typeColorBall, note.isMove, note.indexBallOff));
            Assert.Equal(record.OldPosY - (k >= 3 ? SPAWNLEVEL.ParkingOffset : 0f), note.Transform.Position.Y, 1);
            if (!record.isMove)
            {
                Assert.Equal(record.X, note.Transform.Position.X);
            }

            // An object that served an earlier record comes back as it was made: every part
            // standing, at full size.
            var parts = note.Transform.Children.Select(c => (c.LocalScale, c.GameObject.ActiveSelf)).ToList();
            if (!whole.TryAdd(note, parts))
            {
                Assert.Equal(whole[note], parts);
            }

            note.CheckNotes(record.typeBall == 1 ? record.typeColorBall : ball.typeBall, record.typeBall == 3 ? record.xPosCheck : record.typeBall == 1 ? track.XOf(k, game.Engine.Time.Now) : 0f);
            game.Host.StepSeconds(0.3);
            Assert.InRange(track.ObjectsInUse, 1, NoteTrack.Window);
        }

        Assert.Equal(made, track.ObjectsMade);
        Assert.Equal(made, SPAWNLEVEL.instance.MapSpawn!.Transform.ChildCount);

        // A replay starts from the same objects, and home takes them all away.
        SPAWNLEVEL.instance.RestartMap();
        Assert.Equal(3, track.ObjectsInUse);
        Assert.Equal(made, track.ObjectsMade);
        SPAWNLEVEL.instance.DestroyMap();
        Assert.True(track.IsClosed);
        Assert.Null(track.Show(5));
        game.Host.Step();
        Assert.Null(game.Engine.Scene.Find("Level_1"));
    }

    [Fact]
    public void ASlidingNoteComesIntoViewWhereItsSlideHadTakenItAndGoesOnFromThere()
    {
        var chart = $"[{Record(0, 100, 1)},{Record(0, 200, 1)},{Record(0, 300, 1)},{Record(0, 400, 1)},{Record(50, 500, 1, 0, ismove: 1)}]";
        using var game = Build(2, chart);
        var track = SPAWNLEVEL.instance.lstNote;
        Assert.Null(track.Shown(4));

        // Song 2 runs at 440 units a second: the tile slides at 440 / 3 toward -170 from the build,
        // then back and forth, whether or not anything shows it.
        var speedMove = 440f / 3f;
        game.Host.StepSeconds(3.0);
        var elapsed = game.Engine.Time.Now - track[4].SlideStart;
        var expected = TrackNote.SlideX(50, speedMove, elapsed);
        Assert.Equal(expected, track.XOf(4, game.Engine.Time.Now), 3);
        Assert.InRange(elapsed, 220f / speedMove, (220f + 340f) / speedMove);
        Assert.True(expected > -170f && expected < 170f);

        var note = track.Show(4)!;
        Assert.Equal(expected, note.Transform.Position.X, 3);
        var before = note.Transform.Position.X;
        game.Host.StepSeconds(0.1);
        var moved = note.Transform.Position.X - before;
        Assert.Equal(TrackNote.SlideX(50, speedMove, game.Engine.Time.Now - track[4].SlideStart), note.Transform.Position.X, 3);
        Assert.InRange(moved, speedMove * 0.08f, speedMove * 0.12f);
    }
}
