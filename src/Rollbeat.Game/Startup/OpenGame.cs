using System.Collections;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Routines;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Startup;

/// <summary>The boot scene's one object: caps the frame rate, then opens the main scene.</summary>
public sealed class OpenGame : Component
{
    protected override void Awake() => Engine.TargetFrameRate = 120;

    protected override void Start() => StartRoutine(LoadMain());

    private IEnumerator LoadMain()
    {
        yield return Wait.Seconds(0.5f);
        Engine.LoadScene(SceneNames.Gameplay);
    }
}
