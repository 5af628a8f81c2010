using Rollbeat.Engine.Core;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Core;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Scenes;

/// <summary>Puts the game into an engine: its scenes, on a clean slate.</summary>
public static class RollbeatGame
{
    public static void Install(GameEngine engine)
    {
        Managers.Clear(engine);
        engine.RegisterScene(SceneNames.Boot, BootScene.Build);
        engine.RegisterScene(SceneNames.Gameplay, GameplayScene.Build);
        engine.RegisterScene(SceneNames.Authoring, AuthoringScene.Build);
    }

}
