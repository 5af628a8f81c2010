using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Scenes;

/// <summary>The boot scene: one object that caps the frame rate and opens the main scene.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        scene.MainCamera = cam.AddComponent(new Camera { Background = UiKit.Night, LetterboxColor = UiKit.Bars });
        scene.CreateObject("OpenGame").AddComponent<OpenGame>();
    }
}
