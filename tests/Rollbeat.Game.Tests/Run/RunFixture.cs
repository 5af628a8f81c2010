using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Tests.Run;

/// <summary>A song built and ready for its first tap, with the autoplay driver in the scene.</summary>
public static class RunFixture
{
    public static (GameFixture Game, AutoplayDriver Driver) Ready(GameFixture game, int songId, int missNote = -1, AutoplayMode mode = AutoplayMode.Pointer)
    {
        game.BootToMenu();
        Assert.True(QuickPlay.Start(game.Engine, songId, QuickPlay.BuiltInClip(game.Engine, songId)));
        game.Host.StepUntil(() => PlayerController.isStartGame, 3000, "the ball ready for its first tap");
        var driver = game.Engine.Scene.CreateObject("Autoplay").AddComponent(new AutoplayDriver { MissNote = missNote, Mode = mode });
        return (game, driver);
    }

    public static GAMEPLAYMANAGER Gm => GAMEPLAYMANAGER.instance;

    public static PlayerController Ball => PlayerController.instance;

    /// <summary>The first note at or after index k that a ball can fail: a centre or lane tile.</summary>
    public static int FailableAfter(int k)
    {
        for (var i = k; i < Ball.lstNote.Count; i++)
        {
            if (Ball.lstNote[i].typeBall is 2 or 3)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no failable note");
    }
}
