namespace Rollbeat.Game.Scenes;

public static class SceneNames
{
    /// <summary>The first scene: caps the frame rate and opens the main scene.</summary>
    public const string Boot = "OpenGame";

    public const string Gameplay = "Gameplay";

    /// <summary>The chart recorder, on the author's computer.</summary>
    public const string Authoring = "authoring";
}
