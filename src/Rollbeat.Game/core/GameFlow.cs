using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// The steps of returning to the menu that belong to the menu and the download manager: the menu's
/// counter, rate prompt and song list, and the menu music. They run once those managers are in the scene.
/// </summary>
public static class GameFlow
{
    public static Action<GameEngine>? OnBackHome { get; set; }

    public static void BackHome(GameEngine engine) => OnBackHome?.Invoke(engine);
}
