using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Startup;

/// <summary>
/// The boot scene: one object that caps the frame rate and opens the main scene, under the game's
/// loading look from the very first frame.
/// </summary>
public static class BootScene
{
    /// <summary>Where the loading bar stands when the main scene takes over.</summary>
    public const float BootShare = 0.25f;

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        scene.MainCamera = cam.AddComponent(new Camera { Background = UiKit.Night, LetterboxColor = UiKit.Bars });
        var ui = new UiKit(scene, GameAssets.Of(scene.Engine));
        var cover = ui.Cover(ui.Canvas("LoadingCanvas", 100), "Loading", UiKit.Night);
        LoadingScreen.Build(ui, cover.GameObject, age => BootShare * (float)Math.Min(1.0, age / 0.5));
        scene.CreateObject("OpenGame").AddComponent<OpenGame>();
    }
}
