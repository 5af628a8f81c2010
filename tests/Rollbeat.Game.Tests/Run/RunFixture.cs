using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Tests.Run;

/// <summary>A song built and ready for its first tap, with the autoplay driver in the scene.</summary>
public static class RunFixture
{
    public static (GameFixture Game, AutoplayDriver Driver) Ready(GameFixture game, int songId, int missNote = -1)
    {
        game.BootToMenu();
        Assert.True(QuickPlay.Start(game.Engine, songId, QuickPlay.BuiltInClip(game.Engine, songId)));
        game.Host.StepUntil(() => PlayerController.isStartGame, 3000, "the ball ready for its first tap");
        var driver = game.Engine.Scene.CreateObject("Autoplay").AddComponent(new AutoplayDriver { MissNote = missNote });
        return (game, driver);
    }

    public static GAMEPLAYMANAGER Gm => GAMEPLAYMANAGER.instance!;

    public static PlayerController Ball => PlayerController.instance!;
}
