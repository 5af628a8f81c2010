using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Scenes;

/// <summary>Puts the game into an engine: its scenes, and a clean slate for the managers' statics.</summary>
public static class RollbeatGame
{
    public static void Install(GameEngine engine)
    {
        ResetStatics();
        engine.RegisterScene(SceneNames.Boot, BootScene.Build);
        engine.RegisterScene(SceneNames.Gameplay, GameplayScene.Build);
        engine.RegisterScene(SceneNames.Authoring, AuthoringScene.Build);
    }

    /// <summary>Every manager's instance and the catalogues back to empty, as at a fresh start of the app.</summary>
    public static void ResetStatics()
    {
        DATAMANAGER.ResetStatics();
        LoadDataOpenGame.instance = null;
        SaveNotice.instance = null;
        SPAWNLEVEL.instance = null;
        PlayerController.instance = null;
        GAMEPLAYMANAGER.instance = null;
        BgConvert.instance = null;
        CameraFollow.instance = null;
        EndGameManager.instance = null;
        MUSICMANAGER.instance = null;
        MUSICMANAGER.isOnMusic = false;
        AUDIOMANAGER.ins = null;
        PlayerController.isStartGame = false;
        Online.ADSMANAGER.instance = null;
        Online.ASSETBUNDLES.instance = null;
        Menus.LevelManager.instance = null;
        Menus.MENUGAMEMANAGER.instance = null;
        Menus.SettingManager.instance = null;
        Menus.PlayerControls.instance = null;
        Menus.ControlsPanel.instance = null;
        Menus.LinkNotice.instance = null;
        Menus.GAMEMANAGER.instance = null;
        Menus.SHOPMANAGER.instance = null;
        Menus.ShopDiamondManager.instance = null;
        Menus.ShopBallManager.instance = null;
        Menus.ShopThemeManager.instance = null;
    }
}
