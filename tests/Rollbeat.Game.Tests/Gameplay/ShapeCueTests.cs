using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Settings;
using static Rollbeat.Game.Tests.Gameplay.TrackFixture;

namespace Rollbeat.Game.Tests.Gameplay;

public class ShapeCueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WithCuesOnEveryColourTileAndColourChangeAndTheBallShowTheShapeOfTheirColour(int skin)
    {
        var chart = "[" + string.Join(",",
            Record(0, 300, 1, colour: 0),
            Record(0, 600, 1, colour: 1),
            Record(0, 900, 1, colour: 2, ismove: 1),
            Record(0, 1200, 0, colour: 2),
            Record(0, 1500, 2, colour: 1),
            Record(0, 1800, 3, colour: 0, xposcheck: 120, indexoff: 2)) + "]";
        using var game = GameFixture.WithResources(w => w.Chart(1, chart));
        Start(game, 1, skin);
        var ball = PlayerController.instance;
        var notes = Enumerable.Range(0, ball.lstNote.Count).Select(k => ball.lstNote.Show(k)!.Transform).ToList();

        game.Host.Step();
        Assert.All(notes, n => Assert.Null(CueOf(n)));
        Assert.Null(CueOf(ball.Transform));
        var gateCore = notes[3].Find("core")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(gateCore.IsDrawn);

        PlayerSettings.instance.SetShapeCues(true);
        game.Host.Step();
        var shapes = new List<string?>();
        for (var k = 0; k < 4; k++)
        {
            shapes.Add(CueOf(notes[k]));
        }

        Assert.Equal(["cue_0", "cue_1", "cue_2", "cue_2"], shapes);

        // A gate's shape stands in for its core, which would otherwise peek around the shape.
        Assert.False(gateCore.IsDrawn);

        // Centre and lane tiles take any colour: they carry no shape, and their parts are as built.
        Assert.Null(CueOf(notes[4]));
        Assert.Null(CueOf(notes[5]));
        Assert.Equal(3, notes[5].ChildCount);

        // The ball's shape follows its colour.
        Assert.Equal("cue_0", CueOf(ball.Transform));
        ball.ConvertColorBall(2);
        game.Host.Step();
        Assert.Equal("cue_2", CueOf(ball.Transform));
        ball.ResetGame();
        game.Host.Step();
        Assert.Equal("cue_0", CueOf(ball.Transform));

        PlayerSettings.instance.SetShapeCues(false);
        game.Host.Step();
        Assert.Null(CueOf(notes[0]));
        Assert.True(gateCore.IsDrawn);
    }

    /// <summary>The sprite of the shape drawn on a note or the ball, or null when none is drawn.</summary>
    private static string? CueOf(Rollbeat.Engine.Core.Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<ShapeCue>() != null && child.GetComponent<SpriteRenderer>() is { IsDrawn: true } r)
            {
                return r.Sprite!.Name;
            }
        }

        return null;
    }
}
