using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Online;
using Rollbeat.Game.Pause;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Scenes;

/// <summary>
/// The main scene: every long-lived manager on an object of its own (switched off until the start-up
/// sequence switches it on), the note templates, the world of a run, the screens and the loading cover.
/// </summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var resources = engine.RequireService<ResourceStore>();
        var assets = GameAssets.Of(engine);
        engine.Physics.SetOnlyCollisions((Layers.Ball, Layers.Notes), (Layers.RaceLoop, Layers.RaceCarrier));
        var ui = new UiKit(scene, assets);

        GameplayWorld.Build(scene, assets);

        var game = scene.CreateObject("GAME", active: false);
        var data = scene.CreateObject("DATA", active: false);
        data.AddComponent(new DATAMANAGER
        {
            AssetData = resources.LoadText("AssetData") ?? string.Empty,
            AssetDataTheme = resources.LoadText("AssetDataTheme") ?? string.Empty,
        });
        var ads = scene.CreateObject("ADS", active: false);
        var settingsData = data.AddComponent(new Settings.PlayerSettings());
        data.AddComponent(new Settings.PlayerControls());
        ads.AddComponent(AdsBroker(engine.GetService<GameConfig>()));
        var sfx = scene.CreateObject("SFX", active: false);
        settingsData.SFX = sfx.AddComponent<AudioSource>();
        sfx.AddComponent(Effects(assets, engine));
        var music = scene.CreateObject("MUSIC", active: false);
        settingsData.MUSIC = music.AddComponent<AudioSource>();
        music.AddComponent<MUSICMANAGER>();
        var ab = scene.CreateObject("AB", active: false);

        var menuRoot = ui.Canvas("MENUGAME", 0);
        var gameplay = GameplayScreen.Build(ui, menuRoot);
        PausePanel.Build(ui);
        MenuScreen.Build(ui, menuRoot, gameplay.GameObject, game, ab);
        PromotionPanels.Results(ui, gameplay.ENDGAME!, ab.GetComponent<Online.ASSETBUNDLES>()!, GameplayScreen.PromotionCardPosition);

        var spawn = scene.CreateObject("SPAWNLEVEL").AddComponent(new SPAWNLEVEL { MENUGAME = menuRoot, GAMEPLAY = gameplay.GameObject });
        NoteTemplates.Build(scene, spawn, assets);

        var coverCanvas = ui.Canvas("LoadingCanvas", 100);
        var cover = ui.Cover(coverCanvas, "LoadDataOpenGame", UiKit.Night);
        var sequence = new LoadDataOpenGame { DATA = data, MUSIC = music, SFX = sfx, ADS = ads, AB = ab, GAME = game, MENU = menuRoot.GetComponent<Menu.MENUGAMEMANAGER>() };

        // The bar goes on from where the boot scene left it, through the sequence's 1.5 s of waits,
        // but never past the step the sequence has reached (a slow machine holds it back).
        LoadingScreen.Build(ui, cover.GameObject, age =>
        {
            var byTime = BootScene.BootShare + ((1f - BootScene.BootShare) * (float)Math.Min(1.0, age / 1.5));
            var byStep = BootScene.BootShare + ((1f - BootScene.BootShare) * Math.Min(1f, (sequence.Step + 1) / 6f));
            return Math.Min(byTime, byStep);
        });
        cover.GameObject.AddComponent(sequence);

        // Over everything, the loading cover included: the notice that progress cannot be saved.
        var noticeCanvas = ui.Canvas("NoticeCanvas", 200);
        var banner = ui.Image(noticeCanvas, "SaveBanner", "panel", UiKit.Top, new Vector2(0, SaveNotice.HiddenY), new Vector2(1000, 210), active: false).GameObject;

        // The panel picture lets a little through; inside its rim the banner is solid, so no title shows behind.
        ui.Image(banner, "solid", "pixel", UiKit.Centre, Vector2.Zero, new Vector2(1000 - 48, 210 - 48), new Color(37 / 255f, 31 / 255f, 68 / 255f));
        ui.Text(banner, "title", "PROGRESS CANNOT BE SAVED", 54, UiKit.Top, new Vector2(0, -62), new Vector2(940, 80), UiKit.Accent, FontKind.Display);
        ui.Text(banner, "body", "The disk is full or read-only. Your progress is kept\nand saved as soon as the disk allows.", 34, UiKit.Bottom, new Vector2(0, 62), new Vector2(940, 96), UiKit.Ink);
        noticeCanvas.AddComponent(new SaveNotice { BANNER = banner });
        LinkNoticeLook.Build(ui, noticeCanvas);
    }

    /// <summary>The ad broker with its developer switches and its five ad events bound to their handlers.</summary>
    public static Online.ADSMANAGER AdsBroker(GameConfig? config)
    {
        var broker = new Online.ADSMANAGER { isCode = config?.AdsCode ?? false, isIDTest = config?.AdsIDTest ?? false };
        broker.OnAdLoadedEvent.AddListener(broker.Event_Ad_Loaded);
        broker.OnAdFailedToLoadEvent.AddListener(broker.Event_Ad_Failed_To_Load);
        broker.OnAdFailedToShowEvent.AddListener(broker.Event_Ad_Failed_To_Show);
        broker.OnAdClosedEvent.AddListener(broker.Event_Ad_Close);
        broker.OnUserEarnedRewardEvent.AddListener(broker.Event_Ad_Earned_Reward);
        return broker;
    }

    private static AUDIOMANAGER Effects(GameAssets assets, GameEngine engine)
    {
        AudioClip? Clip(string name) => assets.LoadClip("Sounds/" + name);
        return new AUDIOMANAGER
        {
            sfxWin = Clip("ClipWin"),
            sfxDie = Clip("ClipDie"),
            sfxGetGold = Clip("ClipGetGold"),
            sfxEndGame = Clip("ClipEndGame"),
            sfxUnlockSong = Clip("ClipUnlockSong"),
            sfxClick = Clip("ClipClick"),
            sfxPlay = Clip("ClipPlay"),
            sfxUnlockBall = Clip("ClipUnlockBall"),
            sfxClickBall = Clip("ClipClickBall"),
            sfxStarLine = Clip("ClipStarLine"),
            sfxUpDiamondFail = Clip("ClipDiamondFail"),
            sfxUpDiamondTrue = Clip("ClipDiamondTrue"),
            sfxCount = Clip("ClipCount"),
        };
    }
}
