/*
 * Builds the gameplay scene in code: the collision pairs first, then the camera, the manager
 * objects, the menu and gameplay roots, the note templates, the ball and last the loading cover.
 * Later objects take references to earlier ones, so the order matters: SPAWNLEVEL needs both
 * roots, NoteTemplates.Build needs the SPAWNLEVEL component, and LoadDataOpenGame needs the six
 * inactive manager objects. RollbeatGame.Install registers Build as the builder of this scene.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Resources;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Scenes;

/// <summary>
/// The main scene: every long-lived manager on an object of its own (switched off until the start-up
/// sequence switches it on), the note templates, the ball, the camera and the loading cover.
/// </summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var resources = engine.RequireService<ResourceStore>();
        var assets = GameAssets.Of(engine);
        // Names two pairs of layers: the ball with the notes, and the race loop with its carrier.
        engine.Physics.SetOnlyCollisions((Layers.Ball, Layers.Notes), (Layers.RaceLoop, Layers.RaceCarrier));

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, -520, -330);
        camera.Transform.EulerAngles = new Vector3(-68, 0, 0);
        scene.MainCamera = camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 5, FarClip = 9000, Background = new Color(0.03f, 0.02f, 0.08f) });

        var game = scene.CreateObject("GAME", active: false);
        var data = scene.CreateObject("DATA", active: false);
        // A text resource that does not load becomes an empty string, so neither property is set
        // to null.
        data.AddComponent(new DATAMANAGER
        {
            AssetData = resources.LoadText("AssetData") ?? string.Empty,
            AssetDataTheme = resources.LoadText("AssetDataTheme") ?? string.Empty,
        });
        var ads = scene.CreateObject("ADS", active: false);
        var sfx = scene.CreateObject("SFX", active: false);
        var music = scene.CreateObject("MUSIC", active: false);
        var ab = scene.CreateObject("AB", active: false);

        var gameplayRoot = scene.CreateObject("GAMEPLAY", active: false);
        var menuRoot = scene.CreateObject("MENUGAME");

        var spawn = scene.CreateObject("SPAWNLEVEL").AddComponent(new SPAWNLEVEL { MENUGAME = menuRoot, GAMEPLAY = gameplayRoot });
        NoteTemplates.Build(scene, spawn, assets);

        var ball = scene.CreateObject("Player");
        // Puts the ball in the first collision pair above; on another layer that pair would not
        // cover it.
        ball.Layer = Layers.Ball;
        ball.AddComponent<PlayerController>();
        scene.CreateObject("GAMEPLAYMANAGER").AddComponent<GAMEPLAYMANAGER>();
        scene.CreateObject("BgConvert").AddComponent<BgConvert>();

        var cover = scene.CreateObject("LoadDataOpenGame");
        cover.AddComponent(new CoverTint { Color = new Color(0.03f, 0.02f, 0.08f, 1f) });
        cover.AddComponent(new LoadDataOpenGame { DATA = data, MUSIC = music, SFX = sfx, ADS = ads, AB = ab, GAME = game });
        _ = gameplayRoot;
    }
}
