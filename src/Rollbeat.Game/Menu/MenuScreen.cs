/*
 * Builds the main menu in code: Build creates the managers first, makes the widgets and binds
 * their clicks to those managers, fills the managers' fields, and attaches them to their objects
 * at the end. The private helpers each make one piece (a list, a row template, a settings row, a
 * dialog) and return the objects or labels a manager needs later. Panels are made inactive and are
 * switched on by handlers. Because handlers are bound to particular instances, the instances
 * attached at the end must be the ones created at the start.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Online;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Settings;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Menu;

/// <summary>
/// The main menu: title, diamond counter, tabs over the two song lists, settings, links, the
/// free-diamonds prompt, the rate-us panel, the connection-failure panel, and the loading cover with
/// its texts and the error panel of a failed download.
/// </summary>
public static class MenuScreen
{
    /// <summary>
    /// Size of the background of a song row. It is narrower than the 1000 wide content column and
    /// the 1040 wide view made in List, so a change of width has to be checked against both.
    /// </summary>
    public static readonly Vector2 RowSize = new(980, 210);

    /// <summary>
    /// The four objects are the hosts: menu takes the widgets and the menu's managers, gameplay
    /// takes the connection panel shown during a run, game takes the link manager, and ab takes the
    /// download manager. The steps depend on each other, since the buttons need the managers to
    /// exist and the managers need the finished widgets before they are attached.
    /// </summary>
    public static void Build(UiKit ui, GameObject menu, GameObject gameplay, GameObject game, GameObject ab)
    {
        var assets = ui.Assets;
        var background = ui.Fill(menu, "background");
        // The picture does not take part in hit testing and the shade over it is made with blocks
        // off, so this full-screen pair does not swallow presses.
        background.AddComponent(new Image { Sprite = assets.LoadSprite("Themes/1/1", "1"), RaycastTarget = false });
        ui.Cover(background, "shade", new Color(0.02f, 0.01f, 0.07f, 0.45f), blocks: false);

        var header = ui.Node(menu, "header", UiKit.Top, new Vector2(0, -170), new Vector2(900, 190));
        // The shine travels from x -520 to 520 while the header is 900 wide, reaching 450 to each
        // side, so clipping cuts off the part of the glow that runs past the title's area.
        header.GetComponent<Widget>()!.ClipChildren = true;
        ui.Text(header, "title", "ROLLBEAT", 140, UiKit.Centre, Vector2.Zero, new Vector2(900, 190), UiKit.Ink, FontKind.Display);
        var shine = ui.Image(header, "shine", "glow", UiKit.Centre, new Vector2(-520, 0), new Vector2(180, 260), new Color(1f, 1f, 1f, 0.35f));
        // Glint takes its start from the shine's x of -520 and sweeps to 520, the negated value.
        // Its wait is hesonhan times the draw, divided by hesochia: a draw of 1 gives 1.5 * 1 / 1
        // = 1.5 seconds and a draw of 2 gives 3. The wait is drawn once and repeated before each
        // sweep.
        shine.GameObject.AddComponent(new Glint { speed = 1.1f, hesonhan = 1.5f, hesochia = 1f, minDelay = 1, maxDelay = 3 });

        // Created before its widgets because the button handlers below capture it and its fields
        // are filled along the way. It is made disabled, and this method does not enable it.
        var manager = new MENUGAMEMANAGER { Enabled = false };
        var counter = ui.Image(menu, "diamonds", "panel_light", UiKit.TopRight, new Vector2(-250, -330), new Vector2(300, 96)).GameObject;
        ui.Image(counter, "icon", "diamond", UiKit.Centre, new Vector2(-100, 0), new Vector2(72, 72));
        manager.txtDiamondMenu = ui.Text(counter, "txtDiamondMenu", "0", 56, UiKit.Centre, new Vector2(30, 0), new Vector2(170, 90), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        ui.Button(menu, "ButtonFreeDiamonds", "button_video", UiKit.TopRight, new Vector2(-70, -330), new Vector2(96, 96), manager.ShowReward_DiamondMenu);

        var settings = new SettingManager();
        var links = new GAMEMANAGER();
        // The SETTINGS panel does not exist yet at this point. The handler therefore gets the menu
        // and looks the panel up by name when pressed, by which time BuildSettings has made it.
        ui.Button(menu, "ButtonSettings", "button_settings", UiKit.TopLeft, new Vector2(90, -330), new Vector2(110, 110), () => ShowSettings(menu));

        // Tabs over the three lists.
        manager.ButtonAll = ui.Button(menu, "ButtonAll", "tab_on", UiKit.Top, new Vector2(-338, -470), new Vector2(316, 116), () => manager.ButtonAll_Click(manager.ButtonAll), "ALL SONGS");
        manager.ButtonNew = ui.Button(menu, "ButtonNew", "tab_on", UiKit.Top, new Vector2(0, -470), new Vector2(316, 116), () => manager.ButtonNew_Click(manager.ButtonNew), "NEW SONGS");
        manager.ButtonMy = ui.Button(menu, "ButtonMy", "tab_on", UiKit.Top, new Vector2(338, -470), new Vector2(316, 116), () => manager.ButtonMy_Click(manager.ButtonMy), "MY SONGS");
        // The starting look is set by hand to match idMenuSelected, which starts at 0. ChooseTab
        // could not do it: asked for tab 0 it finds that tab chosen already and returns before
        // touching a button. The chosen tab is not interactable and keeps its colour, while the
        // other two get colorHide.
        manager.ButtonAll.Interactable = false;
        manager.ButtonNew.TargetGraphic!.Color = manager.colorHide;
        manager.ButtonMy.TargetGraphic!.Color = manager.colorHide;

        var levels = new LevelManager
        {
            GAMEPLAY = gameplay,
            MENUGAME = menu,
            sprBGLevelOpen = assets.LoadUiSprite("row_open"),
            sprBGLevelLock_D = assets.LoadUiSprite("row_lock_diamond"),
            sprBGLevelLock_A = assets.LoadUiSprite("row_lock_video"),
            sprButtonOpen = assets.LoadUiSprite("button_play"),
            sprButtonLock = assets.LoadUiSprite("lock"),
            sprButtonAds = assets.LoadUiSprite("button_video"),
        };
        // Filled in order from stars_0 to stars_3, so with the four sprites present the index in
        // lstStar is the number of stars: lstStar[2] is stars_2. The bounds and the order belong
        // to that rule.
        for (var s = 0; s <= 3; s++)
        {
            if (assets.LoadUiSprite("stars_" + s) is { } star)
            {
                levels.lstStar.Add(star);
            }
        }

        // Avatars are numbered from 1 but the list starts at 0, so with the eight pictures present
        // avatar_1 is at index 0 and avatar_8 at index 7.
        for (var a = 1; a <= 8; a++)
        {
            if (assets.LoadSprite("Avatars/" + a, "avatar_" + a) is { } avatar)
            {
                levels.lstAvatar.Add(avatar);
            }
        }

        // ListAll is the one made active, in step with the tab chosen at the start. From then on
        // SetTabs switches the views, and the Content transforms go to LevelManager as the parents
        // for rows.
        var (listAll, contentAll) = List(ui, menu, "ListAll", true);
        var (listNew, contentNew) = List(ui, menu, "ListNew", false);
        levels.ContentAll = contentAll;
        levels.ContentNew = contentNew;
        manager.ListAll = listAll;
        manager.ListNew = listNew;
        levels.LevelSpawn = RowTemplate(ui, menu);
        // Gets the manager because the third tab's list belongs to it: ButtonMy_Click shows
        // manager.ListMy. The returned component is attached with the others at the end.
        var mySongs = MySongs.MySongsPanel.Build(ui, menu, manager);

        ui.Button(menu, "ButtonMoreGames", "tab_off", UiKit.Bottom, new Vector2(0, 100), new Vector2(420, 110), links.AdsMyGame, "MORE GAMES");
        // Created ahead of the promotion panel and the loading cover, since both are wired to this
        // instance. Its remaining fields are filled once the error panel and its labels exist.
        var bundles = new ASSETBUNDLES { MENUGAME = menu };
        PromotionPanels.Menu(ui, menu, bundles, new Vector2(0, 265));
        ShopScreen.Build(ui, menu);

        BuildSettings(ui, menu, settings, links);
        // Each dialog gives back two animations, the fade of its cover as the result and the
        // movement of its box through the out field. The manager restarts both with the id "1", so
        // the Id set in FreeDiamonds and RateUs must stay the same as the one it asks for.
        manager.animRewardDiamond_Fade = FreeDiamonds(ui, menu, manager, out manager.animRewardDiamond_Move);
        manager.RATE = RateUs(ui, menu, links, out manager.RateMove);
        links.CONNECTFAIL_MENU = ConnectFail(ui, menu, "CONNECTFAIL_MENU", links.HideConnectFail_Menu);
        // This second panel sits under gameplay rather than menu, so it can be shown while the
        // menu is hidden behind a run. Both panels are driven by the one GAMEMANAGER, each with
        // its own hide method.
        links.CONNECTFAIL_PLAY = ConnectFail(ui, gameplay, "CONNECTFAIL_PLAY", links.HideConnectFail_Play);

        // The loading cover over the menu while a song is prepared, with its texts and the error panel.
        var load = ui.Cover(menu, "BGLOAD", UiKit.Night.WithAlpha(0f), active: false);
        load.GameObject.AddComponent<AlphaGroup>();
        levels.BGLOAD = load;
        var spinner = ui.Image(load.GameObject, "spinner", "spinner", UiKit.Centre, new Vector2(0, 120), new Vector2(150, 150));
        // One turn of 360 degrees takes 1.2 seconds, with linear easing for an even speed and -1
        // for endless loops. The rotate mode matters: an end angle of -360 is the same direction
        // as 0, so a rotation by the shortest way would not move at all.
        spinner.Transform.TweenLocalRotation(new Vector3(0, 0, -360), 1.2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        var loadingText = ui.Text(load.GameObject, "txtLoading", "LOADING...", 44, UiKit.Centre, new Vector2(0, -60), new Vector2(1000, 100), UiKit.Ink, FontKind.Display);
        var bar = ui.Image(load.GameObject, "barLoading", "pixel", UiKit.Centre, new Vector2(0, -140), new Vector2(600, 14), UiKit.Soft.WithAlpha(0.25f));
        var barFill = ui.Image(bar.GameObject, "fill", "pixel", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1, 14), UiKit.Accent);
        // Anchored and pivoted at its left middle, the fill keeps its left end in place and grows
        // to the right as its width changes. It starts 1 wide, which is practically empty.
        barFill.GetComponent<Widget>()!.Pivot = new Vector2(0f, 0.5f);
        // The fullWidth of 600 repeats the width given to barLoading above. The two numbers have
        // to change together, or a full bar would end short of the track or run past it.
        bar.GameObject.AddComponent(new LoadingBar { FILL = barFill.GetComponent<Widget>(), fullWidth = 600f });
        var error = ui.Fill(menu, "ErrorNetwork", active: false);
        var box = ui.Image(error, "box", "panel", UiKit.Centre, new Vector2(0, -400), new Vector2(820, 520)).GameObject;
        // The panel is built with the no-connection wording as its first text. The two labels are
        // handed to the download manager below, so the wording can be replaced for another problem
        // without building the panel again.
        var (title, body) = ASSETBUNDLES.ErrorText(DownloadProblem.NoConnection, "song");
        var errorTitle = ui.Text(box, "title", title, 64, UiKit.Top, new Vector2(0, -100), new Vector2(760, 100), UiKit.Accent, FontKind.Display);
        var errorBody = ui.Text(box, "body", body, 40, UiKit.Centre, new Vector2(0, 20), new Vector2(740, 130), UiKit.Soft);
        // A refused chart's reason is as long as it needs to be: it wraps, and shrinks if it must.
        errorBody.Wrap = true;
        errorBody.ShrinkToFit = true;
        errorTitle.ShrinkToFit = true;

        bundles.ErrorNetwork = error;
        bundles.spinnerLoading = spinner.GameObject;
        bundles.txtLoading = loadingText;
        bundles.txtErrorTitle = errorTitle;
        bundles.txtErrorBody = errorBody;
        ui.Button(box, "RetryButton", "button_replay", UiKit.Bottom, new Vector2(-130, 110), new Vector2(150, 150), bundles.RetryButton);
        ui.Button(box, "HomeButton", "button_home", UiKit.Bottom, new Vector2(130, 110), new Vector2(150, 150), bundles.ButtonHome);
        // Placed under the loading cover, so it is hidden whenever the cover is, and also inactive
        // by itself. Showing the cover alone does not bring it up: the manager has to switch
        // BUTTONCANCEL on as well.
        bundles.BUTTONCANCEL = ui.Button(load.GameObject, "ButtonCancel", "tab_off", UiKit.Centre, new Vector2(0, -260), new Vector2(360, 116), bundles.ButtonCancel, "CANCEL", active: false).GameObject;

        // Attached last, when the fields assigned here are in place, so a component is not live on
        // its object with half its references missing. The links go on game and the downloads on
        // ab rather than on the menu, because both also serve moments when the menu is hidden.
        ab.AddComponent(bundles);
        ab.AddComponent(bundles.Promotion);
        game.AddComponent(links);
        menu.AddComponent(levels);
        menu.AddComponent(mySongs);
        menu.AddComponent(settings);
        menu.AddComponent(manager);
    }

    /// <summary>
    /// Makes one scrolling song list and returns two things: the view, which the tabs switch on and
    /// off, and the transform inside it that rows are added to. Centred 1040 below the top and 1000
    /// high, the view spans 540 to 1540, just under the tabs, which end at 528.
    /// </summary>
    private static (GameObject View, Transform Content) List(UiKit ui, GameObject menu, string name, bool active)
    {
        // The list ends above the promotion panel and the bottom bar.
        var view = ui.Node(menu, name, UiKit.Top, new Vector2(0, -1040), new Vector2(1040, 1000), active);
        view.GetComponent<Widget>()!.ClipChildren = true;
        var content = ui.Scene.CreateObject("Content", view.Transform);
        // Anchored and pivoted at the top, so the content lengthens downwards and its first row
        // stays at the upper edge. The height of 200 is a starting size, less than a single row of
        // 210 needs.
        var widget = content.AddComponent(new Widget()).Place(UiKit.Top, Vector2.Zero, new Vector2(1000, 200), UiKit.Top);
        // With a spacing of 22 and rows 210 high, each row begins 232 below the one before it.
        content.AddComponent(new LayoutGroup { Spacing = 22, Padding = new Padding(0, 10, 0, 40) });
        view.AddComponent(new ScrollView { Content = widget });
        return (view, content.Transform);
    }

    /// <summary>
    /// Makes the one row that LevelManager keeps as LevelSpawn. The holder is inactive while the
    /// row itself is not, so the template stays out of sight, yet a copy placed under an active
    /// list needs no switching on.
    /// </summary>
    private static GameObject RowTemplate(UiKit ui, GameObject menu)
    {
        var holder = ui.Scene.CreateObject("RowTemplates", menu.Transform, active: false);
        var row = ui.Image(holder, "LevelSpawn", "row_open", UiKit.Top, Vector2.Zero, RowSize).GameObject;
        var info = new InfoLevel { BGLEVEL = row.GetComponent<Image>() };
        // The whole row is a button whose hit area is its background, which is why BGLEVEL is made
        // a raycast target just below. PressScale shrinks it by 2 percent, since a stronger shrink
        // would look heavy on something 980 wide.
        var press = row.AddComponent(new Button { TargetGraphic = info.BGLEVEL, PressScale = 0.98f });
        info.BGLEVEL!.RaycastTarget = true;
        _ = press;
        row.AddComponent<RowButton>();
        info.ID = ui.Text(row, "ID", "1", 44, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(70, 60), UiKit.Accent, FontKind.Display);
        // Made without a sprite, as the name and singer below are made with empty text: these
        // differ from song to song and are filled in through InfoLevel.
        info.HEADLEVEL = ui.Image(row, "HEADLEVEL", null, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(150, 150));
        info.NAMESONG = ui.Text(row, "NAMESONG", string.Empty, 50, new Vector2(0, 0.5f), new Vector2(500, 36), new Vector2(470, 70), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        info.SINGER = ui.Text(row, "SINGER", string.Empty, 36, new Vector2(0, 0.5f), new Vector2(500, -20), new Vector2(470, 50), UiKit.Soft, FontKind.Body, TextAlignment.MiddleLeft);
        info.BESTSTAR = ui.Image(row, "BESTSTAR", "stars_0", new Vector2(0, 0.5f), new Vector2(345, -66), new Vector2(150, 56));
        info.BESTSTAR.PreserveAspect = true;
        info.BESTSCORE = ui.Text(row, "BESTSCORE", "0", 34, new Vector2(0, 0.5f), new Vector2(540, -66), new Vector2(200, 50), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        info.STATUS = ui.Image(row, "STATUS", "badge_new", new Vector2(0, 1), new Vector2(70, -30), new Vector2(110, 56));
        info.BUTTONPLAY = ui.Image(row, "BUTTONPLAY", "button_play", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(130, 130));
        // The three actions share one place, 150 square over the 130 wide BUTTONPLAY picture, so
        // they are alternatives and would cover each other if more than one were active.
        // BUTTONPLAY is just the picture and takes no presses of its own here.
        info.PlayButton = RowAction(ui, row, "PlayButton", null);
        info.AdsButton = RowAction(ui, row, "AdsButton", null);
        var gem = RowAction(ui, row, "GemButton", "diamond");
        // The price stands beside the lock, inside the row rather than on its border.
        ui.Text(gem, "price", "x0", 38, UiKit.Centre, new Vector2(-128, 0), new Vector2(104, 50), UiKit.Accent, FontKind.Display, TextAlignment.MiddleRight).ShrinkToFit = true;
        info.GemButton = gem;
        // InfoLevel is how other code reaches the parts of a row, so a new part needs a field
        // there as well as a widget here.
        row.AddComponent(info);
        return row;
    }

    /// <summary>
    /// Makes a press area at the right end of a row, with a small icon if a sprite is named. With
    /// null it has no picture of its own, and what the player sees there is the BUTTONPLAY image
    /// beneath it.
    /// </summary>
    private static GameObject RowAction(UiKit ui, GameObject row, string name, string? sprite)
    {
        var go = ui.Node(row, name, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(150, 150));
        if (sprite != null)
        {
            ui.Image(go, "icon", sprite, UiKit.Centre, new Vector2(0, 20), new Vector2(56, 56));
        }

        // A button needs a graphic to be hit, so the area gets an image that is fully clear but
        // still a raycast target. Turning RaycastTarget off would leave the button looking the
        // same and not reacting.
        var hit = go.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        go.AddComponent(new Button { TargetGraphic = hit });
        go.AddComponent<RowButton>();
        return go;
    }

    /// <summary>
    /// Opens the settings and then refreshes them, so the rows show the current values rather than
    /// the texts they were built with. The name looked up here must match the one BuildSettings
    /// gives the panel. If it is not found, nothing opens, but the click and the refresh still
    /// happen.
    /// </summary>
    private static void ShowSettings(GameObject menu)
    {
        var panel = menu.Transform.Find("SETTINGS")?.GameObject;
        Gameplay.AUDIOMANAGER.ins.ClipClick();
        panel?.SetActive(true);
        SettingManager.instance.RefreshSettings();
    }

    /// <summary>
    /// Builds the settings panel as a dim cover with separate pages over it: the main page, which
    /// is active, and help, credits and calibration, which start inactive. The pages are siblings
    /// handed to SettingManager, so it can change pages without closing the panel.
    /// </summary>
    private static void BuildSettings(UiKit ui, GameObject menu, SettingManager settings, GAMEMANAGER links)
    {
        var panel = ui.Fill(menu, "SETTINGS", active: false);
        ui.Cover(panel, "dim", new Color(0.02f, 0.01f, 0.06f, 0.75f));
        settings.sprOn = ui.Assets.LoadUiSprite("toggle_on");
        settings.sprOff = ui.Assets.LoadUiSprite("toggle_off");
        settings.sprChipOn = ui.Assets.LoadUiSprite("chip_on");
        settings.sprChipOff = ui.Assets.LoadUiSprite("chip_off");

        // Sized to what it holds, so no empty band sits under its buttons.
        var main = ui.Image(panel, "SETTINGON", "panel", UiKit.Centre, Vector2.Zero, new Vector2(960, 1560)).GameObject;
        ui.Text(main, "title", "SETTINGS", 86, UiKit.Top, new Vector2(0, -100), new Vector2(620, 120), UiKit.Accent, FontKind.Display).ShrinkToFit = true;

        // The two volumes differ in one argument: music passes null for the release handler, while
        // sound effects also act when the slider is let go.
        settings.sliderMusic = VolumeRow(ui, main, "Music", "MUSIC", -250, settings.ButtonMusic, settings.SliderMusic_Changed, null, out settings.txtMusicVolume);
        settings.sliderSFX = VolumeRow(ui, main, "Sfx", "SOUND EFFECTS", -410, settings.ButtonSFX, settings.SliderSFX_Changed, settings.SliderSFX_Release, out settings.txtSFXVolume);

        settings.txtAudioOffset = OffsetRow(ui, main, "AudioOffset", "AUDIO OFFSET", -580, settings.ButtonAudioOffset, settings.ButtonCalibrateAudio, out settings.txtDevice);
        // The line under this title is fixed, so it is set once here through a local. The audio
        // row's line goes to settings.txtDevice instead, because it has to follow the output
        // device.
        settings.txtVisualOffset = OffsetRow(ui, main, "VisualOffset", "VISUAL OFFSET", -730, settings.ButtonVisualOffset, settings.ButtonCalibrateVisual, out var screen);
        LabelText.Set(screen, "for this screen");

        var full = SavedSwitch(ui, main, "Fullscreen", "FULL SCREEN", -870, settings.ButtonFullscreen, out settings.txtFullscreen);
        settings.imgFullscreen = full;
        RowTitle(ui, main, "FrameRateTitle", "FRAME RATE", "most per second", -1000);
        // These captions are paired by index with DATAMANAGER.FrameRateChoices, so both need the
        // same order and the array needs at least four entries. Adding or moving a choice means
        // editing both.
        string[] captions = ["60", "120", "144", "NONE"];
        for (var i = 0; i < captions.Length; i++)
        {
            // Copied into a local inside the loop so that each chip's handler keeps its own rate.
            // A handler that used i would share one variable, which is 4 after the loop and past
            // the last caption.
            var fps = DATAMANAGER.FrameRateChoices[i];
            // Chips stand 128 apart from x -25: -25, 103 and 231, each 118 wide. The fourth is 150
            // wide and is moved 12 further, from 359 to 371. Without that its left edge would be
            // at 284, under the third chip, which ends at 290.
            var chip = ui.Button(main, "ButtonFps" + captions[i], "chip_off", UiKit.Top, new Vector2(-25 + (i * 128) + (i == 3 ? 12 : 0), -1000), new Vector2(i == 3 ? 150 : 118, 92), () => settings.ButtonFrameRate(fps), captions[i]);
            settings.lstFrameRate.Add((Image)chip.TargetGraphic!);
        }

        settings.imgShapes = SavedSwitch(ui, main, "Shapes", "SHAPE CUES", -1130, settings.ButtonShapes, out settings.txtShapes);
        var preview = ui.Node(main, "ShapePreview", UiKit.Top, new Vector2(-10, -1130), new Vector2(260, 80));
        for (var c = 0; c < 3; c++)
        {
            // Ball materials count from 1 and cue sprites from 0, so c = 0 pairs material 1_1 with
            // cue_0. A material that does not load gives a white dot instead of stopping the
            // build. The dots stand at x -86, 0 and 86.
            var skin = ui.Assets.LoadMaterial($"Balls/1_{c + 1}")?.Color ?? Color.White;
            var dot = ui.Image(preview, $"dot{c}", "pad", UiKit.Centre, new Vector2((c - 1) * 86, 0), new Vector2(72, 72), skin);
            var cue = ui.Image(dot.GameObject, "cue", $"cue_{c}", UiKit.Centre, Vector2.Zero, new Vector2(44, 44));
            settings.lstShapePreview.Add(cue);
        }

        // Has to come before the buttons below, since CONTROLS is bound to a method of the object
        // returned here. It receives the main page as well as the panel.
        var controls = ControlsPage.Build(ui, panel, main);
        ui.Button(main, "ButtonHelp", "tab_on", UiKit.Top, new Vector2(-280, -1290), new Vector2(250, 110), settings.ButtonHelp, "HELP");
        ui.Button(main, "ButtonControls", "tab_on", UiKit.Top, new Vector2(0, -1290), new Vector2(280, 110), controls.ButtonControls, "CONTROLS");
        ui.Button(main, "ButtonCredit", "tab_on", UiKit.Top, new Vector2(280, -1290), new Vector2(250, 110), settings.ButtonCreadit, "CREDITS");
        ui.Button(main, "ButtonRate", "tab_on", UiKit.Top, new Vector2(-190, -1430), new Vector2(330, 110), links.RateUs, "RATE US");
        ui.Button(main, "ButtonPolicy", "tab_on", UiKit.Top, new Vector2(190, -1430), new Vector2(330, 110), links.Policy, "PRIVACY");
        ui.Button(main, "Close", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), () =>
        {
            Gameplay.AUDIOMANAGER.ins.ClipClick();
            // Switches off the whole panel, cover and pages included, whereas the Back buttons of
            // help and credits go through SettingManager.
            panel.SetActive(false);
        });

        var help = ui.Image(panel, "HELP", "panel", UiKit.Centre, Vector2.Zero, new Vector2(860, 1120), active: false).GameObject;
        ui.Text(help, "title", "HOW TO PLAY", 76, UiKit.Top, new Vector2(0, -110), new Vector2(620, 110), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Text(help, "body", "Tap (or Space, or A on a gamepad)\nto start the ball.\nDrag, the arrows, A and D or the\nstick steer left and right.\n\nLand on tiles of your own colour.\nHit the centre of a centre tile.\nTake the open lane of a lane tile.\nColour gates change your colour.\n\nReach the finish to clear the song.\nEsc, P or Start pauses a run;\nCONTROLS binds other keys.", 44, UiKit.Centre, new Vector2(0, -20), new Vector2(760, 800), UiKit.Ink);
        ui.Button(help, "Back", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), settings.ButtonHelpHide);

        var credit = ui.Image(panel, "CREDIT", "panel", UiKit.Centre, Vector2.Zero, new Vector2(860, 1120), active: false).GameObject;
        ui.Text(credit, "title", "CREDITS", 76, UiKit.Top, new Vector2(0, -110), new Vector2(620, 110), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Text(credit, "body", "Rollbeat " + GameVersion.Text + "\n\nMusic, charts and pictures made\nby the Rollbeat content tools.\n\nFonts under the SIL Open Font License.", 44, UiKit.Centre, new Vector2(0, -20), new Vector2(760, 700), UiKit.Ink);
        ui.Button(credit, "Back", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), settings.ButtonCreditHide);

        settings.SETTINGON = main;
        settings.HELP = help;
        settings.CREDIT = credit;
        (settings.CALIBRATE, settings.calibration) = CalibrationPage(ui, panel, settings);
    }

    /// <summary>
    /// Builds the page that measures an offset by tapping, and returns both the page, for showing
    /// and hiding, and the component that does the measuring. Its buttons call SettingManager
    /// rather than the calibration directly, and the page is used for both the audio and the visual
    /// offset.
    /// </summary>
    private static (GameObject Page, OffsetCalibration Calibration) CalibrationPage(UiKit ui, GameObject panel, SettingManager settings)
    {
        var page = ui.Image(panel, "CALIBRATE", "panel", UiKit.Centre, Vector2.Zero, new Vector2(900, 1500), active: false).GameObject;
        var calibration = new OffsetCalibration();
        calibration.txtTitle = ui.Text(page, "title", "AUDIO OFFSET", 76, UiKit.Top, new Vector2(0, -110), new Vector2(620, 110), UiKit.Accent, FontKind.Display);
        calibration.txtTitle.ShrinkToFit = true;
        calibration.txtHint = ui.Text(page, "hint", string.Empty, 42, UiKit.Top, new Vector2(0, -240), new Vector2(800, 130), UiKit.Soft);
        calibration.txtHint.ShrinkToFit = true;

        var pad = ui.Image(page, "Pad", "pad", UiKit.Top, new Vector2(0, -540), new Vector2(400, 400), new Color(0.45f, 0.4f, 0.95f, 0.9f));
        pad.RaycastTarget = true;
        // TapPad needs the pad to be a raycast target, set just above, and passes the presses to
        // this calibration instance.
        pad.GameObject.AddComponent(new TapPad { calibration = calibration });
        calibration.Pad = pad;
        // The same size as the pad and white with alpha 0, so it is invisible until its alpha is
        // raised for a flash.
        calibration.PadFlash = ui.Image(pad.GameObject, "Flash", "pad", UiKit.Centre, Vector2.Zero, new Vector2(400, 400), new Color(1f, 1f, 1f, 0f));
        ui.Image(pad.GameObject, "glow", "glow", UiKit.Centre, Vector2.Zero, new Vector2(300, 300), new Color(1f, 1f, 1f, 0.25f));
        ui.Text(pad.GameObject, "tap", "TAP", 80, UiKit.Centre, Vector2.Zero, new Vector2(300, 120), UiKit.Ink, FontKind.Display);

        var dots = ui.Node(page, "Dots", UiKit.Top, new Vector2(0, -810), new Vector2(800, 40));
        for (var i = 0; i < OffsetCalibration.MinTaps; i++)
        {
            // The 7.5 centres a row of 16 dots spaced 46 apart: dot 0 is at -7.5 * 46 = -345 and
            // dot 15 at 345, inside the 800 wide node. It is half of 15, so it has to be adjusted
            // if MinTaps changes, as does the text TAPS 0 / 16 below.
            calibration.lstDots.Add(ui.Image(dots, $"dot{i}", "pad", UiKit.Centre, new Vector2((i - 7.5f) * 46, 0), new Vector2(30, 30), calibration.clDotOff));
        }

        calibration.txtTaps = ui.Text(page, "txtTaps", "TAPS 0 / 16", 40, UiKit.Top, new Vector2(0, -870), new Vector2(600, 60), UiKit.Soft, FontKind.Display);
        calibration.txtResult = ui.Text(page, "txtResult", "--", 130, UiKit.Top, new Vector2(0, -990), new Vector2(700, 160), UiKit.Ink, FontKind.Display);
        calibration.txtResult.ShrinkToFit = true;
        calibration.txtSpread = ui.Text(page, "txtSpread", string.Empty, 40, UiKit.Top, new Vector2(0, -1095), new Vector2(800, 60), UiKit.Soft);
        calibration.txtSpread.ShrinkToFit = true;
        calibration.txtDevice = ui.Text(page, "txtDevice", string.Empty, 34, UiKit.Top, new Vector2(0, -1155), new Vector2(800, 50), UiKit.Soft);
        calibration.txtDevice.ShrinkToFit = true;
        ui.Button(page, "ButtonAgain", "tab_off", UiKit.Bottom, new Vector2(-190, 130), new Vector2(330, 120), settings.ButtonCalibrateAgain, "AGAIN");
        calibration.ButtonSave = ui.Button(page, "ButtonSave", "tab_on", UiKit.Bottom, new Vector2(190, 130), new Vector2(330, 120), settings.ButtonCalibrateSave, "SAVE");
        // There is no result to save when the page is built, so the button starts unusable and the
        // calibration keeps a reference to unlock it.
        calibration.ButtonSave.Interactable = false;
        ui.Button(page, "Back", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), settings.ButtonCalibrateHide);

        // The metronome has a source of its own: the menu's music is silenced while it plays.
        calibration.auMetronome = page.AddComponent<Rollbeat.Engine.Audio.AudioSource>();
        page.AddComponent(calibration);
        return (page, calibration);
    }

    /// <summary>A row's title on the left, with a small line under it.</summary>
    private static Label RowTitle(UiKit ui, GameObject parent, string name, string title, string sub, float y)
    {
        var heading = ui.Text(parent, name, title, 46, UiKit.Top, new Vector2(-270, y + 20), new Vector2(340, 60), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        heading.ShrinkToFit = true;
        var line = ui.Text(parent, name + "Sub", sub, 32, UiKit.Top, new Vector2(-270, y - 28), new Vector2(340, 44), UiKit.Soft, FontKind.Body, TextAlignment.MiddleLeft);
        line.ShrinkToFit = true;
        return line;
    }

    /// <summary>A volume: title and level on the left, the slider, and the design's on/off switch (which mutes).</summary>
    private static Slider VolumeRow(UiKit ui, GameObject parent, string name, string title, float y, Action<Label?> flip, Action changed, Action? released, out Label? level)
    {
        // The row's small line doubles as the level readout and is passed out for the settings to
        // update. It starts at 100% to agree with the slider's full value below.
        level = RowTitle(ui, parent, name + "Title", title, "100%", y);
        var track = ui.Image(parent, "Slider" + name, "slider_track", UiKit.Top, new Vector2(70, y), new Vector2(260, 48));
        track.RaycastTarget = true;
        var fill = ui.Image(track.GameObject, "fill", "slider_fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260, 48));
        // Pivoted on the left so that the fill shrinks towards the left end of the track. It is
        // built 260 wide with the knob at x 260, which is the picture of Value = 1 on a 260 wide
        // track.
        fill.GameObject.GetComponent<Widget>()!.Pivot = new Vector2(0f, 0.5f);
        var knob = ui.Image(track.GameObject, "knob", "slider_knob", new Vector2(0f, 0.5f), new Vector2(260, 0), new Vector2(84, 84));
        // 101 steps give one position per percent from 0 to 100. The value is set before the
        // listener is added, so this first value does not reach the changed handler.
        var slider = track.GameObject.AddComponent(new Slider { Fill = fill.GameObject.GetComponent<Widget>(), Knob = knob.GameObject.GetComponent<Widget>(), Steps = 101, Value = 1f });
        slider.OnValueChanged.AddListener(changed);
        if (released != null)
        {
            slider.OnRelease.AddListener(released);
        }

        Switch(ui, parent, name, y, flip);
        return slider;
    }

    /// <summary>An offset: title and what it is for, minus, the value, plus, and its test.</summary>
    private static Label OffsetRow(UiKit ui, GameObject parent, string name, string title, float y, Action<int> step, Action test, out Label? sub)
    {
        sub = RowTitle(ui, parent, name + "Title", title, "default", y);
        // One handler serves both buttons and gets a signed step, so minus and plus stay equal and
        // opposite even if OffsetStep changes.
        ui.Button(parent, name + "Minus", "button_minus", UiKit.Top, new Vector2(-55, y), new Vector2(90, 90), () => step(-SettingManager.OffsetStep));
        var value = ui.Text(parent, "txt" + name, "0 ms", 44, UiKit.Top, new Vector2(60, y), new Vector2(150, 70), UiKit.Ink, FontKind.Display);
        value.ShrinkToFit = true;
        ui.Button(parent, name + "Plus", "button_plus", UiKit.Top, new Vector2(175, y), new Vector2(90, 90), () => step(SettingManager.OffsetStep));
        ui.Button(parent, name + "Test", "tab_on", UiKit.Top, new Vector2(335, y), new Vector2(170, 92), test, "TEST");
        return value;
    }

    /// <summary>A saved on/off setting: the title on the left and a switch like the sound ones.</summary>
    private static Image SavedSwitch(UiKit ui, GameObject parent, string name, string title, float y, Action flip, out Label? label)
    {
        var heading = ui.Text(parent, name + "Title", title, 46, UiKit.Top, new Vector2(-270, y), new Vector2(340, 60), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        heading.ShrinkToFit = true;
        // Raised 14 above the row's y to leave room for the label, which hangs 60 below the
        // switch's centre. The button's image is returned because this switch does not change its
        // own picture: the settings do that, unlike in Switch below.
        var button = ui.Button(parent, "Button" + name, "toggle_off", UiKit.Top, new Vector2(340, y + 14), new Vector2(150, 76), flip);
        label = ui.Text(button.GameObject, "txt" + name, "Off", 32, UiKit.Centre, new Vector2(0, -60), new Vector2(150, 44), UiKit.Soft, FontKind.Display);
        return (Image)button.TargetGraphic!;
    }

    private static void Switch(UiKit ui, GameObject parent, string name, float y, Action<Label?> flip)
    {
        // Declared empty first because the click handler is written before the button and its
        // label exist. The handler captures the variables, not their values, so by the time of a
        // press it sees what the lines after the button assigned.
        Label? label = null;
        Image? picture = null;
        var on = ui.Assets.LoadUiSprite("toggle_on");
        var off = ui.Assets.LoadUiSprite("toggle_off");
        var button = ui.Button(parent, "Button" + name, "toggle_on", UiKit.Top, new Vector2(340, y + 14), new Vector2(150, 76), () =>
        {
            // The flip must run first, as it is what rewrites the label that the picture is then
            // chosen from. The comparison is exact: Off gives the off picture and any other text
            // gives the on picture, so the wording used by the flip handlers matters here.
            flip(label);

            // The switch's picture says what its label says.
            if (picture != null && label != null)
            {
                picture.Sprite = label.Text == "Off" ? off : on;
            }
        });
        picture = button.TargetGraphic as Image;
        label = ui.Text(button.GameObject, "txt" + name, "On", 32, UiKit.Centre, new Vector2(0, -60), new Vector2(150, 44), UiKit.Soft, FontKind.Display);
    }

    /// <summary>
    /// Builds the prompt shown when a song costs more diamonds than the player has.
    /// LevelClick_NotGem switches on the object of the returned fade, which is the prompt itself,
    /// and then restarts both animations.
    /// </summary>
    private static TweenAnimation FreeDiamonds(UiKit ui, GameObject menu, MENUGAMEMANAGER manager, out TweenAnimation? move)
    {
        // The prompt is the dim cover itself, so its fade and its switching are one object's.
        var dim = ui.Cover(menu, "FreeDiamonds", new Color(0.02f, 0.01f, 0.06f, 0.72f), active: false);
        var panel = dim.GameObject;
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, Vector2.Zero, new Vector2(820, 700)).GameObject;
        // Two lines, narrower than the box, so the title stays clear of the close button.
        ui.Text(box, "title", "NOT ENOUGH\nDIAMONDS", 62, UiKit.Top, new Vector2(0, -125), new Vector2(560, 150), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Image(box, "icon", "diamond", UiKit.Centre, new Vector2(0, 40), new Vector2(160, 160));
        ui.Text(box, "offer", "Watch a video for " + ShopDiamondManager.FreeDiamondsLabel, 44, UiKit.Centre, new Vector2(0, -90), new Vector2(700, 70), UiKit.Ink);
        ui.VideoButton(box, "Watch", UiKit.Bottom, new Vector2(0, 110), new Vector2(480, 150), () =>
        {
            // The video is asked for before the prompt closes. The diamonds are not added here but
            // in AdsDone_RewardDiamond, so closing the prompt grants nothing.
            manager.ShowReward_DiamondMenu();
            panel.SetActive(false);
        }, ShopDiamondManager.FreeDiamondsLabel);
        ui.Button(box, "Close", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), () => panel.SetActive(false));
        panel.AddComponent(new EscapeCloses(() => panel.SetActive(false)));
        // With IsFrom set, the value is the start and not the end: the box comes from y -500 to
        // its own place, running slightly past it with OutBack. The y distance is given in the
        // first component of EndValue. AutoPlay is off because the manager restarts it each time
        // the prompt opens.
        move = box.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.LocalMoveY, EndValue = new Vector3(-500, 0, 0), IsFrom = true, Duration = 0.35f, Ease = Ease.OutBack, AutoPlay = false });
        return dim.GameObject.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.Fade, EndFloat = 0f, IsFrom = true, Duration = 0.25f, AutoPlay = false });
    }

    /// <summary>
    /// Built like FreeDiamonds, with the fade on the cover and the movement on the box.
    /// CheckAudoShowRate opens it when its count reaches the threshold. Either button closes the
    /// panel, and the count was already reset when it opened, so LATER needs to save nothing.
    /// </summary>
    private static TweenAnimation RateUs(UiKit ui, GameObject menu, GAMEMANAGER links, out TweenAnimation? move)
    {
        var dim = ui.Cover(menu, "RATE", new Color(0.02f, 0.01f, 0.06f, 0.72f), active: false);
        var panel = dim.GameObject;
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, Vector2.Zero, new Vector2(820, 640)).GameObject;
        ui.Text(box, "title", "ENJOYING ROLLBEAT?", 60, UiKit.Top, new Vector2(0, -100), new Vector2(760, 100), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Image(box, "stars", "stars_3", UiKit.Centre, new Vector2(0, 30), new Vector2(420, 160)).PreserveAspect = true;
        ui.Button(box, "Rate", "tab_on", UiKit.Bottom, new Vector2(-170, 110), new Vector2(300, 120), () =>
        {
            links.RateUs();
            panel.SetActive(false);
        }, "RATE US");
        ui.Button(box, "Later", "tab_off", UiKit.Bottom, new Vector2(170, 110), new Vector2(300, 120), () => panel.SetActive(false), "LATER");
        panel.AddComponent(new EscapeCloses(() => panel.SetActive(false)));
        // The box grows from 0.6 of its size to full size, since IsFrom makes EndValue the
        // starting scale.
        move = box.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.Scale, EndValue = new Vector3(0.6f), IsFrom = true, Duration = 0.3f, Ease = Ease.OutBack, AutoPlay = false });
        return dim.GameObject.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.Fade, EndFloat = 0f, IsFrom = true, Duration = 0.25f, AutoPlay = false });
    }

    /// <summary>
    /// Builds a connection message under the given parent, which decides the screen it belongs to.
    /// The hide action comes from the caller because GAMEMANAGER has one for each panel, and it
    /// plays the click sound as well as closing.
    /// </summary>
    private static GameObject ConnectFail(UiKit ui, GameObject parent, string name, Action hide)
    {
        var panel = ui.Fill(parent, name, active: false);
        ui.Cover(panel, "dim", new Color(0.02f, 0.01f, 0.06f, 0.72f));
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, Vector2.Zero, new Vector2(820, 560)).GameObject;
        ui.Text(box, "title", "CONNECTION FAILED", 62, UiKit.Top, new Vector2(0, -100), new Vector2(760, 100), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        ui.Text(box, "body", "No video is ready right now.\nPlease try again later.", 42, UiKit.Centre, new Vector2(0, 0), new Vector2(720, 140), UiKit.Soft);
        ui.Button(box, "Close", "tab_on", UiKit.Bottom, new Vector2(0, 100), new Vector2(300, 120), hide, "OK");
        return panel;
    }
}
