using System.Globalization;
using System.Text;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>
/// The shipped charts ask for decisions; the autoplay, steering the way a good player does, still
/// clears every one with three stars, at a slow, a usual and a fast frame rate, through the pointer,
/// the keys (at the keys' own speed and ramp) and the gamepad's stick.
/// </summary>
public class AutoplayLadderTests
{
    public static TheoryData<int, int, AutoplayMode> Songs()
    {
        var data = new TheoryData<int, int, AutoplayMode>();
        foreach (var (mode, rates) in new[] { (AutoplayMode.Pointer, new[] { 30, 60, 144 }), (AutoplayMode.Keys, [30, 60, 144]), (AutoplayMode.Pad, [60]) })
        {
            foreach (var fps in rates)
            {
                foreach (var song in Enumerable.Range(1, 12))
                {
                    data.Add(song, fps, mode);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void AutoplayClearsEverySongWithoutALoss(int song, int fps, AutoplayMode mode)
    {
        using var game = GameFixture.Shipped(frameTime: 1.0 / fps);
        Ready(game, song, mode: mode);
        var notes = Ball.lstNote;
        var win = game.Engine.Scene.Find("GAMEPLAY/REWARDWIN")!;
        var lost = -1;
        var lostAt = 0f;
        game.Host.StepUntil(() =>
        {
            if (lost < 0 && Ball.isRun == false && Ball.idNoting > 1 && !PlayerController.isStartGame && !win.ActiveSelf)
            {
                (lost, lostAt) = (Ball.idNoting - 1, Ball.Transform.Position.X);
            }

            return win.ActiveSelf || lost >= 0;
        }, fps * 200, "the win reward panel or a loss");

        Assert.True(lost < 0, lost < 0 ? string.Empty : Describe(notes, lost, lostAt));
        Assert.Equal(notes.Count + 1, Gm.iScore);
        Assert.Equal(3, Gm.iStar);
    }

    private static string Describe(NoteTrack notes, int index, float x)
    {
        var sb = new StringBuilder().Append(CultureInfo.InvariantCulture, $"lost at note {index} with the ball at x {x:0.#} colour {Ball.typeBall}; notes around it:");
        for (var k = Math.Max(0, index - 3); k < Math.Min(notes.Count, index + 4); k++)
        {
            var n = notes[k];
            sb.Append(CultureInfo.InvariantCulture, $"\n  #{k} kind {n.typeBall} colour {n.typeColorBall} x {notes.XOf(k, Ball.Engine.Time.Now):0.#} lane x {n.xPosCheck} y {n.OldPosY} {(n.isMove ? "sliding" : string.Empty)}");
        }

        return sb.ToString();
    }
}
