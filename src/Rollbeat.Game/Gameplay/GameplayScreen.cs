using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The gameplay screen: score and stars at the top, the tap hint, the continue offer with its ring,
/// the win reward panel, the results panel, and the cover that opens and closes the screen.
/// </summary>
public static class GameplayScreen
{
    /// <summary>Where the promotion card sits on the results panel: between the payout and the doubling offer.</summary>
    public static readonly Vector2 PromotionCardPosition = new(0, -1060);

    public static GAMEPLAYMANAGER Build(UiKit ui, GameObject menuRoot)
    {
        var root = ui.Canvas("GAMEPLAY", 10, active: false);
        var gm = new GAMEPLAYMANAGER { GAMEMENU = menuRoot };

        // The score and the hint stand over the theme's backdrop, bright suns included: an outline
        // and a shadow keep them readable on every theme.
        gm.txtScoreOnGame = ui.Text(root, "txtScoreOnGame", string.Empty, 150, UiKit.Top, new Vector2(0, -200), new Vector2(700, 200), UiKit.Ink, FontKind.Display);
        UiKit.OverPicture(gm.txtScoreOnGame);
        // An unlit star is the dark star with a light rim, clear over a bright sky and a dark one
        // alike (a dimmed lit star turned murky over the dunes and the crimson peaks); a lit star
        // covers it.
        gm.clHide = new Color(1f, 1f, 1f, 0f);
        for (var i = 0; i < 3; i++)
        {
            ui.Image(root, $"StarOff{i}", "star_off", UiKit.Top, new Vector2((i - 1) * 120, -350), new Vector2(100, 100));
            gm.lstStarOnGame.Add(ui.Image(root, $"Star{i}", "star_on", UiKit.Top, new Vector2((i - 1) * 120, -350), new Vector2(100, 100), gm.clHide));
        }

        var hand = ui.Node(root, "Hand", UiKit.Bottom, new Vector2(0, 430), new Vector2(600, 360));
        var handImage = ui.Image(hand, "hand", "hand", UiKit.Centre, new Vector2(60, 40), new Vector2(200, 200));
        handImage.Transform.TweenLocalPositionX(-60f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        UiKit.OverPicture(ui.Text(hand, "hint", "TAP AND DRAG", 56, UiKit.Centre, new Vector2(0, -130), new Vector2(600, 80), UiKit.Soft, FontKind.Display));
        RunHintLook.Build(ui, hand, handImage.GameObject);
        gm.Hand = hand;

        BuildContinues(ui, root, gm);
        BuildRewardWin(ui, root, gm);
        gm.ENDGAME = BuildResults(ui, root);

        // The cover goes last so it sits above everything of the screen.
        gm.LOADGAMEPLAY = ui.Cover(root, "LOADGAMEPLAY", UiKit.Night);

        // It carries on the menu's loading look, the bar full, so a song's start shows no bare black
        // between the track built and the run ready; spinner and bar fade with it.
        var cover = gm.LOADGAMEPLAY.GameObject;
        cover.AddComponent<AlphaGroup>();
        var spinner = ui.Image(cover, "spinner", "spinner", UiKit.Centre, new Vector2(0, 120), new Vector2(150, 150));
        spinner.Transform.TweenLocalRotation(new Vector3(0, 0, -360), 1.2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        ui.Text(cover, "txtLoading", "LOADING...", 44, UiKit.Centre, new Vector2(0, -60), new Vector2(1000, 100), UiKit.Ink, FontKind.Display);
        var bar = ui.Image(cover, "barLoading", "pixel", UiKit.Centre, new Vector2(0, -140), new Vector2(600, 14), UiKit.Soft.WithAlpha(0.25f));
        ui.Image(bar.GameObject, "fill", "pixel", UiKit.Centre, Vector2.Zero, new Vector2(600, 14), UiKit.Accent);
        root.AddComponent(gm);
        return gm;
    }

    private static void BuildContinues(UiKit ui, GameObject root, GAMEPLAYMANAGER gm)
    {
        var panel = ui.Fill(root, "CONTINUES", active: false);
        ui.Cover(panel, "dim", new Color(0.02f, 0.01f, 0.06f, 0.72f));
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, new Vector2(0, 60), new Vector2(860, 1000)).GameObject;
        ui.Text(box, "title", "CONTINUE?", 96, UiKit.Top, new Vector2(0, -120), new Vector2(800, 140), UiKit.Accent, FontKind.Display);
        ui.Image(box, "ringBack", "ring_back", UiKit.Centre, new Vector2(0, 70), new Vector2(420, 420));
        var ring = ui.Image(box, "CountRadio360", "ring_countdown", UiKit.Centre, new Vector2(0, 70), new Vector2(420, 420));
        ring.Type = ImageType.Filled;
        gm.CountRadio360 = ring;
        gm.txtCountContinues = ui.Text(box, "txtCountContinues", "5", 200, UiKit.Centre, new Vector2(0, 70), new Vector2(300, 260), UiKit.Ink, FontKind.Display);
        ui.Button(box, "ButtonContinues", "button_continue", UiKit.Bottom, new Vector2(0, 170), new Vector2(520, 200), gm.ButtonContinues_Click);
        gm.ButtonNotNow = ui.Button(panel, "ButtonNotNow", "button_notnow", UiKit.Centre, new Vector2(0, -620), new Vector2(400, 150), gm.ButtonNotNow_Click).GameObject;
        gm.CONTINUES = panel;
    }

    private static void BuildRewardWin(UiKit ui, GameObject root, GAMEPLAYMANAGER gm)
    {
        var panel = ui.Fill(root, "REWARDWIN", active: false);
        ui.Cover(panel, "dim", new Color(0.02f, 0.01f, 0.06f, 0.72f));
        var scale = ui.Image(panel, "REWARDWIN_SCALE", "panel", UiKit.Centre, new Vector2(0, 60), new Vector2(880, 1040)).GameObject;
        // The title stays narrower than the panel so it keeps clear of the close button.
        ui.Text(scale, "title", "SONG CLEAR!", 100, UiKit.Top, new Vector2(0, -150), new Vector2(600, 150), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Image(scale, "glow", "glow", UiKit.Centre, new Vector2(0, 150), new Vector2(520, 520), new Color(1f, 0.85f, 0.4f, 0.55f));
        ui.Image(scale, "diamond", "diamond", UiKit.Centre, new Vector2(0, 180), new Vector2(220, 220));
        gm.txtDiamondRewardWin = ui.Text(scale, "txtDiamondRewardWin", "+0", 120, UiKit.Centre, new Vector2(0, -10), new Vector2(600, 150), UiKit.Ink, FontKind.Display);
        gm.txtDiamondRewardWin.ShrinkToFit = true;

        // The balance, under the reward, as legible as the menu's counter.
        var balance = ui.Image(scale, "balance", "panel_light", UiKit.Centre, new Vector2(0, -160), new Vector2(340, 104)).GameObject;
        ui.Image(balance, "icon", "diamond", UiKit.Centre, new Vector2(-110, 0), new Vector2(76, 76));
        gm.txtDataDiamondWin = ui.Text(balance, "txtDataDiamondWin", "0", 62, UiKit.Centre, new Vector2(35, 0), new Vector2(190, 96), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        gm.txtDataDiamondWin.ShrinkToFit = true;
        gm.ButtonAdsRewardWin = ui.VideoButton(scale, "ButtonAdsRewardWin", UiKit.Bottom, new Vector2(0, 190), new Vector2(560, 160), gm.Button_GetRewardWin_Click, "CLAIM").GameObject;
        ui.Button(scale, "ButtonOffRewardWin", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(110, 110), gm.Button_OffRewardWin_Click);
        gm.REWARDWIN_SCALE = scale.Transform;
        gm.REWARDWIN = panel;
    }

    private static GameObject BuildResults(UiKit ui, GameObject root)
    {
        var panel = ui.Image(root, "ENDGAME", "panel", UiKit.Centre, new Vector2(0, EndGameManager.HiddenY), new Vector2(940, 1800), active: false).GameObject;
        var end = new EndGameManager();
        end.NameSongEndGame = ui.Text(panel, "NameSongEndGame", string.Empty, 76, UiKit.Top, new Vector2(0, -180), new Vector2(840, 110), UiKit.Ink, FontKind.Display);
        end.NameSongEndGame.ShrinkToFit = true;
        for (var s = 0; s <= 3; s++)
        {
            var sprite = ui.Assets.LoadUiSprite("stars_" + s);
            if (sprite != null)
            {
                end.lstStar.Add(sprite);
            }
        }

        end.StarEndGame = ui.Image(panel, "StarEndGame", "stars_0", UiKit.Top, new Vector2(0, -328), new Vector2(480, 180));
        end.StarEndGame.PreserveAspect = true;
        ui.Text(panel, "scoreTitle", "SCORE", 46, UiKit.Top, new Vector2(0, -445), new Vector2(600, 60), UiKit.Soft, FontKind.Display);
        end.ScoreEndGame = ui.Text(panel, "ScoreEndGame", "0", 140, UiKit.Top, new Vector2(0, -535), new Vector2(800, 150), UiKit.Ink, FontKind.Display);
        end.BestScoreEndGame = ui.Text(panel, "BestScoreEndGame", "BEST SCORE: 0", 48, UiKit.Top, new Vector2(0, -630), new Vector2(800, 64), UiKit.Soft);
        var payout = ui.Node(panel, "payout", UiKit.Top, new Vector2(0, -715), new Vector2(700, 110));
        ui.Image(payout, "icon", "diamond", UiKit.Centre, new Vector2(-150, 0), new Vector2(96, 96));
        end.DiamonPlusEndGame = ui.Text(payout, "DiamonPlusEndGame", "+0", 88, UiKit.Centre, new Vector2(60, 0), new Vector2(340, 110), UiKit.Accent, FontKind.Display, TextAlignment.MiddleLeft);

        // The balance is a badge inside the panel above the title, clear of the panel's border.
        var balance = ui.Image(panel, "balance", "panel_light", UiKit.Top, new Vector2(0, -78), new Vector2(280, 84)).GameObject;
        ui.Image(balance, "icon", "diamond", UiKit.Centre, new Vector2(-92, 0), new Vector2(64, 64));
        end.txtDiamondEndGame = ui.Text(balance, "txtDiamondEndGame", "0", 50, UiKit.Centre, new Vector2(30, 0), new Vector2(160, 80), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        end.txtDiamondEndGame.ShrinkToFit = true;
        end.BUTTONX2DIAMOND = ui.VideoButton(panel, "BUTTONX2DIAMOND", UiKit.Bottom, new Vector2(0, 365), new Vector2(580, 140), end.Button_X2Diamond_Click, "x2 DIAMONDS").GameObject;
        ui.Button(panel, "ButtonReplay", "button_replay", UiKit.Bottom, new Vector2(-150, 160), new Vector2(170, 170), end.ButtonReplay);
        ui.Button(panel, "ButtonHome", "button_home", UiKit.Bottom, new Vector2(150, 160), new Vector2(170, 170), end.ButtonHome);
        panel.AddComponent(end);
        return panel;
    }
}
