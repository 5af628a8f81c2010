using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Shop;

/// <summary>
/// The shop over the main menu: its frame with three tabs and its own diamond counter, the free
/// diamonds page, the ball strip with the large preview, the theme page of two cells to a row, and
/// the menu's buttons that open it on a tab.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// The nine balls: name, how each is unlocked (0 free, 1 video, 2 diamonds) and its price. A
    /// cleared song pays about 30 to 60 diamonds, so the first ball is one or two good runs away, the
    /// middle of the ladder sits beside a theme's 100, and the last is a goal of several sessions; two
    /// balls stay open to players who would rather watch a video.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, int Type, int Price)> Balls =
    [
        ("CLASSIC", 0, 0),
        ("CANDY", 2, 60),
        ("LAGOON", 1, 0),
        ("MARBLE", 2, 100),
        ("PLASMA", 2, 150),
        ("ARCADE", 1, 0),
        ("COSMOS", 2, 200),
        ("JUNGLE", 2, 250),
        ("DRAGON", 2, 300),
    ];

    /// <summary>Four ball cells stand whole in the strip, the fifth's edge and an arrow show there are more.</summary>
    public static readonly Vector2 BallCellSize = new(204, 290);

    /// <summary>Two rows of themes stand whole over the buy button; an arrow shows the rows below.</summary>
    public static readonly Vector2 ThemeCellSize = new(436, 540);
    public static readonly Vector2 BuySize = new(520, 150);

    /// <summary>The share of a preview picture's height shown, from its top: the rest is its title band.</summary>
    private const float PreviewShown = 0.85f;

    private static readonly Color Dim = new(0.02f, 0.01f, 0.06f, 0.9f);

    /// <summary>Builds the shop under the menu and the menu's buttons that open it.</summary>
    public static void Build(UiKit ui, GameObject menu)
    {
        // The menu's buttons come first so that the open shop covers them.
        Action<int>? open = null;
        MenuButtons(ui, menu, tab => open?.Invoke(tab));

        var holder = ui.Fill(menu, "SHOP");
        var shop = holder.AddComponent(new SHOPMANAGER());
        var diamonds = holder.AddComponent(new ShopDiamondManager());
        var balls = holder.AddComponent(new ShopBallManager { bgDefault = ui.Assets.LoadUiSprite("cell_default"), bgSelected = ui.Assets.LoadUiSprite("cell_selected") });
        var themes = holder.AddComponent(new ShopThemeManager());

        var panel = ui.Fill(holder, "PANEL", active: false);
        var dim = ui.Cover(panel, "dim", Dim);
        var fade = dim.GameObject.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.Fade, EndFloat = 0f, IsFrom = true, Duration = 0.2f, AutoPlay = false });
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, new Vector2(0, -10), new Vector2(1020, 1720)).GameObject;
        var pop = box.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.Scale, EndValue = new Vector3(0.9f), IsFrom = true, Duration = 0.3f, Ease = Ease.OutBack, AutoPlay = false });

        ui.Text(box, "title", "SHOP", 96, UiKit.Top, new Vector2(0, -95), new Vector2(320, 120), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        var counter = ui.Button(box, "diamonds", "panel_light", UiKit.TopLeft, new Vector2(200, -95), new Vector2(300, 96), shop.RefreshDiamond);
        counter.PressScale = 1f;
        ui.Image(counter.GameObject, "icon", "diamond", UiKit.Centre, new Vector2(-100, 0), new Vector2(72, 72));
        shop.txtDiamond = ui.Text(counter.GameObject, "txtDiamond", "0", 56, UiKit.Centre, new Vector2(30, 0), new Vector2(170, 90), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        shop.txtDiamond.ShrinkToFit = true;

        void Close()
        {
            AUDIOMANAGER.ins.ClipClick();
            shop.ShopHide_Click();
            panel.SetActive(false);
        }

        ui.Button(box, "Close", "button_close", UiKit.TopRight, new Vector2(-75, -80), new Vector2(110, 110), Close);
        panel.AddComponent(new EscapeCloses(Close));

        shop.BtnDIAMOND = Tab(ui, box, "BtnDIAMOND", "DIAMONDS", -315, () => shop.ButtonChangeShop_Click(0));
        shop.BtnBALL = Tab(ui, box, "BtnBALL", "BALLS", 0, () => shop.ButtonChangeShop_Click(1));
        shop.BtnTHEME = Tab(ui, box, "BtnTHEME", "THEMES", 315, () => shop.ButtonChangeShop_Click(2));

        shop.DIAMOND = DiamondPage(ui, box, diamonds);
        shop.BALL = BallPage(ui, box, balls);
        shop.THEME = ThemePage(ui, box, themes);
        shop.SetActive3Shop(true, false, false);
        Notice(ui, box, shop);

        open = tab =>
        {
            AUDIOMANAGER.ins.ClipClick();
            panel.SetActive(true);
            fade.RestartById("1");
            pop.RestartById("1");
            shop.ButtonShopClick(tab);
        };
    }

    private static Image Tab(UiKit ui, GameObject box, string name, string caption, float x, Action click)
    {
        var button = ui.Button(box, name, "tab_on", UiKit.Top, new Vector2(x, -225), new Vector2(300, 110), click, caption);
        return (Image)button.TargetGraphic!;
    }

    private static GameObject Page(UiKit ui, GameObject box, string name) =>
        ui.Node(box, name, UiKit.Top, new Vector2(0, -990), new Vector2(960, 1380));

    private static GameObject DiamondPage(UiKit ui, GameObject box, ShopDiamondManager diamonds)
    {
        var page = Page(ui, box, "DIAMOND");
        ui.Image(page, "glow", "glow", UiKit.Centre, new Vector2(0, 330), new Vector2(560, 560), new Color(0.55f, 0.8f, 1f, 0.55f));
        var gem = ui.Image(page, "gem", "diamond", UiKit.Centre, new Vector2(0, 330), new Vector2(300, 300));
        gem.Transform.TweenScale(1.08f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ui.Text(page, "title", "FREE DIAMONDS", 76, UiKit.Centre, new Vector2(0, 80), new Vector2(900, 110), UiKit.Accent, FontKind.Display);
        ui.Text(page, "offer", "Watch a short video and get 20 diamonds.", 44, UiKit.Centre, new Vector2(0, -20), new Vector2(900, 80), UiKit.Ink);
        ui.VideoButton(page, "FreeDiamond_Pack", UiKit.Centre, new Vector2(0, -200), new Vector2(560, 160), diamonds.FreeDiamond_Pack, ShopDiamondManager.FreeDiamondsLabel);
        ui.Text(page, "hint", "Clear songs to earn more:\nten diamonds for every star.", 40, UiKit.Centre, new Vector2(0, -420), new Vector2(900, 140), UiKit.Soft);
        return page;
    }

    private static GameObject BallPage(UiKit ui, GameObject box, ShopBallManager balls)
    {
        var assets = ui.Assets;
        var page = Page(ui, box, "BALL");
        var icons = new List<Sprite?>();
        for (var i = 0; i < Balls.Count; i++)
        {
            icons.Add(assets.LoadSprite("Balls/Icons/" + Id(i + 1), "ball_" + Id(i + 1)));
        }

        ui.Image(page, "glow", "glow", UiKit.Centre, new Vector2(0, 400), new Vector2(560, 560), new Color(1f, 1f, 1f, 0.25f));
        var preview = page.AddComponent(new ShopBallPreview
        {
            imgBall = ui.Image(page, "preview", null, UiKit.Centre, new Vector2(0, 410), new Vector2(420, 420)),
            txtName = Fitted(ui.Text(page, "txtName", string.Empty, 72, UiKit.Centre, new Vector2(0, 170), new Vector2(900, 90), UiKit.Ink, FontKind.Display)),
            txtStatus = Fitted(ui.Text(page, "txtStatus", string.Empty, 40, UiKit.Centre, new Vector2(0, 92), new Vector2(900, 56), UiKit.Soft, FontKind.Display)),
            lstName = [.. Balls.Select(b => b.Name)],
            lstIcon = icons,
        });
        preview.imgBall!.Sprite = icons[0];

        // The strip: one cell per ball, child i standing for ball i + 1.
        var view = ui.Node(page, "Strip", UiKit.Centre, new Vector2(0, -190), new Vector2(960, 330));
        var content = ui.Scene.CreateObject("Content", view.Transform);
        var strip = content.AddComponent(new Widget()).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 320), new Vector2(0, 0.5f));
        content.AddComponent(new LayoutGroup { Axis = UiAxis.Horizontal, Spacing = 18, Padding = new Padding(30, 0, 30, 0) });
        var stripScroll = view.AddComponent(new ScrollView { Content = strip, Axis = UiAxis.Horizontal });
        balls.Content = content.Transform;
        page.AddComponent(new ScrollHint
        {
            scroll = stripScroll,
            arrowStart = Arrow(ui, page, "arrowLeft", new Vector2(-486, -190), 90f, -1f),
            arrowEnd = Arrow(ui, page, "arrowRight", new Vector2(486, -190), -90f, 1f),
        });
        for (var i = 0; i < Balls.Count; i++)
        {
            BallCell(ui, content, i + 1, Balls[i].Type, Balls[i].Price, icons[i]);
        }

        var buy = ui.Button(page, "ButtonBuy", "tab_on", UiKit.Centre, new Vector2(0, -500), BuySize, balls.ButtonBuyItem, active: false);
        var price = PriceText(ui, buy.GameObject, "PriceLock", "0");
        ui.Image(price.GameObject, "icon", "diamond", new Vector2(0, 0.5f), new Vector2(-50, 0), new Vector2(76, 76));
        balls.ButtonBuy = buy.GameObject;
        balls.PriceLock = price;
        balls.ADS = VideoSign(ui, buy.GameObject);
        return page;
    }

    private static void BallCell(UiKit ui, GameObject content, int id, int type, int price, Sprite? icon)
    {
        var background = ui.Image(content, "Ball" + Id(id), "cell_default", new Vector2(0, 0.5f), Vector2.Zero, BallCellSize);
        background.RaycastTarget = true;
        var cellObject = background.GameObject;
        var cell = cellObject.AddComponent(new InfoShopBall { id = id, type = type, price = price, ButtonClick = background });
        // The strip lays its cells out by their scale, so a press tints a cell rather than shrinking it.
        var button = cellObject.AddComponent(new Button { TargetGraphic = background, PressScale = 1f });
        button.OnClick.AddListener(cell.BallClick);
        var picture = ui.Image(cellObject, "icon", null, UiKit.Centre, new Vector2(0, 26), new Vector2(180, 180));
        picture.Sprite = icon;

        var locked = ui.Node(cellObject, "ICONLOCK", UiKit.Centre, Vector2.Zero, BallCellSize);
        ui.Image(locked, "shade", "glow", UiKit.Centre, new Vector2(0, 26), new Vector2(190, 190), new Color(0f, 0f, 0f, 0.45f));
        ui.Image(locked, "lock", "lock", UiKit.TopRight, new Vector2(-38, -40), new Vector2(58, 58));
        if (type == 1)
        {
            ui.Image(locked, "video", "icon_video", UiKit.Bottom, new Vector2(0, 34), new Vector2(54, 44));
        }
        else if (type == 2)
        {
            ui.Image(locked, "diamond", "diamond", UiKit.Bottom, new Vector2(-36, 34), new Vector2(38, 38));
            var label = Fitted(ui.Text(locked, "price", Id(price), 38, UiKit.Bottom, new Vector2(28, 34), new Vector2(84, 48), UiKit.Accent, FontKind.Display, TextAlignment.MiddleLeft));
            label.GameObject.AddComponent(new PriceLabel { txtPrice = label, price = price, clAffordable = UiKit.Accent });
        }

        cell.ICONLOCK = locked;
    }

    /// <summary>A price on a buy button: the number, with the diamond put before it by the caller.</summary>
    private static Label PriceText(UiKit ui, GameObject parent, string name, string text) =>
        Fitted(ui.Text(parent, name, text, 60, UiKit.Centre, new Vector2(50, 0), new Vector2(220, 120), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft));

    /// <summary>A text drawn smaller rather than past its box (names and prices of any length).</summary>
    private static Label Fitted(Label label)
    {
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>The video sign of a buy button, switched on for what a video unlocks.</summary>
    private static GameObject VideoSign(UiKit ui, GameObject button)
    {
        var ads = ui.Node(button, "ADS", UiKit.Centre, Vector2.Zero, BuySize);
        ui.Image(ads, "video", "icon_video", UiKit.Centre, new Vector2(-120, 0), new Vector2(96, 80));
        ui.Text(ads, "caption", "WATCH", 56, UiKit.Centre, new Vector2(50, 0), new Vector2(260, 120), UiKit.Ink, FontKind.Display);
        return ads;
    }

    private static GameObject ThemePage(UiKit ui, GameObject box, ShopThemeManager themes)
    {
        var assets = ui.Assets;
        var page = Page(ui, box, "THEME");
        for (var id = 1; assets.Resources.Exists("Themes/Previews/" + Id(id), [".png"]); id++)
        {
            // The cell writes the theme's name itself, so the picture's own title band is left out.
            if (assets.LoadTexture("Themes/Previews/" + Id(id)) is { } picture)
            {
                themes.lstTheme.Add(new Sprite("preview_" + Id(id), picture, new Rect(0, 0, picture.Width, MathF.Round(picture.Height * PreviewShown))));
            }
        }

        var view = ui.Node(page, "List", UiKit.Top, new Vector2(0, -580), new Vector2(960, 1160));
        var content = ui.Scene.CreateObject("Content", view.Transform);
        var list = content.AddComponent(new Widget()).Place(UiKit.Top, Vector2.Zero, new Vector2(920, 200), UiKit.Top);
        content.AddComponent(new LayoutGroup { Spacing = 24, Padding = new Padding(0, 16, 0, 30) });
        var listScroll = view.AddComponent(new ScrollView { Content = list });
        themes.Content = content.Transform;
        page.AddComponent(new ScrollHint
        {
            scroll = listScroll,
            arrowEnd = Arrow(ui, page, "arrowDown", new Vector2(0, -492), 180f, 1f, vertical: true),
        });

        // The row template: two cells side by side, copied once per row of the catalogue.
        var templates = ui.Scene.CreateObject("ThemeTemplates", page.Transform, active: false);
        var row = ui.Node(templates, "Theme", UiKit.Top, Vector2.Zero, new Vector2(920, ThemeCellSize.Y));
        ThemeCell(ui, row, "Left", -232);
        ThemeCell(ui, row, "Right", 232);
        themes.Theme = row;

        // The frame waits in a switched-off holder until it is put on a cell.
        var frameHolder = ui.Scene.CreateObject("FrameHolder", page.Transform, active: false);
        var frame = ui.Scene.CreateObject("FRAMESELECTED", frameHolder.Transform);
        frame.AddComponent(new Widget()).Stretch().Size = new Vector2(20, 20);
        var frameImage = frame.AddComponent(new Image { Sprite = assets.LoadUiSprite("frame_selected"), Type = ImageType.Sliced, RaycastTarget = false });
        frameImage.TweenAlpha(0.55f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        themes.FRAMESELECTED = frame.Transform;

        var buy = ui.Button(page, "ButtonBuy", "tab_on", UiKit.Bottom, new Vector2(0, 95), BuySize, themes.ButtonBuy_Click, active: false);
        var diamond = ui.Node(buy.GameObject, "DIAMOND", UiKit.Centre, Vector2.Zero, BuySize);
        var price = PriceText(ui, diamond, "price", Id(ShopThemeManager.ThemePrice));
        ui.Image(price.GameObject, "icon", "diamond", new Vector2(0, 0.5f), new Vector2(-50, 0), new Vector2(76, 76));
        themes.ButtonBuy = (Image)buy.TargetGraphic!;
        themes.DIAMOND = diamond;
        themes.ADS = VideoSign(ui, buy.GameObject);
        return page;
    }

    private static void ThemeCell(UiKit ui, GameObject row, string name, float x)
    {
        var background = ui.Image(row, name, "panel_light", UiKit.Centre, new Vector2(x, 0), ThemeCellSize);
        background.RaycastTarget = true;
        var cellObject = background.GameObject;
        cellObject.AddComponent(new Button { TargetGraphic = background, PressScale = 0.97f });
        // The preview keeps its proportions (392 x 412 in the full-height cell) in a shorter cell.
        var cell = new InfoShopTheme
        {
            BgThemes = ui.Image(cellObject, "BgThemes", null, UiKit.Top, new Vector2(0, -196), new Vector2(334, 352)),
        };
        var badge = ui.Image(cellObject, "badge", "tab_on", UiKit.TopLeft, new Vector2(80, -56), new Vector2(90, 66));
        cell.txtID = ui.Text(badge.GameObject, "txtID", "1", 40, UiKit.Centre, Vector2.Zero, new Vector2(90, 66), UiKit.Ink, FontKind.Display);
        cell.txtName = Fitted(ui.Text(cellObject, "txtName", string.Empty, 46, UiKit.Bottom, new Vector2(0, 106), new Vector2(400, 62), UiKit.Ink, FontKind.Display));
        var locked = ui.Node(cellObject, "ICONLOCK", UiKit.TopRight, new Vector2(-76, -58), new Vector2(70, 70));
        ui.Image(locked, "lock", "lock", UiKit.Centre, Vector2.Zero, new Vector2(70, 70));
        cell.ICONLOCK = locked;

        // Under the name: the price, the video that unlocks it, or IN USE.
        var price = ui.Node(cellObject, "PRICE", UiKit.Bottom, new Vector2(0, 46), new Vector2(300, 56));
        ui.Image(price, "icon", "diamond", UiKit.Centre, new Vector2(-44, 0), new Vector2(44, 44));
        var priceLabel = ui.Text(price, "price", Id(ShopThemeManager.ThemePrice), 42, UiKit.Centre, new Vector2(36, 0), new Vector2(110, 56), UiKit.Accent, FontKind.Display, TextAlignment.MiddleLeft);
        priceLabel.GameObject.AddComponent(new PriceLabel { txtPrice = priceLabel, price = ShopThemeManager.ThemePrice, clAffordable = UiKit.Accent });
        var video = ui.Node(cellObject, "VIDEO", UiKit.Bottom, new Vector2(0, 46), new Vector2(300, 56));
        ui.Image(video, "icon", "icon_video", UiKit.Centre, new Vector2(-70, 0), new Vector2(54, 44));
        ui.Text(video, "caption", "VIDEO", 38, UiKit.Centre, new Vector2(30, 0), new Vector2(150, 56), UiKit.Accent, FontKind.Display, TextAlignment.MiddleLeft);
        cell.PRICE = price;
        cell.VIDEO = video;
        cell.INUSE = ui.Text(cellObject, "INUSE", "IN USE", 38, UiKit.Bottom, new Vector2(0, 46), new Vector2(300, 56), UiKit.Soft, FontKind.Display).GameObject;
        cellObject.AddComponent(cell);
    }

    /// <summary>
    /// A small arrow beside a list that points to more of it, nudging towards it; the picture is a
    /// triangle pointing up, turned by <paramref name="turn"/> degrees.
    /// </summary>
    private static GameObject Arrow(UiKit ui, GameObject parent, string name, Vector2 at, float turn, float towards, bool vertical = false)
    {
        var arrow = ui.Image(parent, name, "cue_1", UiKit.Centre, at, new Vector2(40, 34), UiKit.Accent);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        var nudge = vertical ? new Vector3(0, -10 * towards, 0) : new Vector3(10 * towards, 0, 0);
        arrow.Transform.TweenLocalPosition(arrow.Transform.LocalPosition + nudge, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return arrow.GameObject;
    }

    /// <summary>The notice that a buy lacks diamonds: a banner under the tabs over whichever page is shown.</summary>
    private static void Notice(UiKit ui, GameObject box, SHOPMANAGER shop)
    {
        var notice = ui.Image(box, "NOTICE", "panel_light", UiKit.Top, new Vector2(0, -372), new Vector2(900, 150), new Color(1f, 0.55f, 0.6f, 1f), active: false);
        notice.GameObject.AddComponent<AlphaGroup>();
        shop.txtNotice = Fitted(ui.Text(notice.GameObject, "txtNotice", SHOPMANAGER.NotEnoughText(1), 40, UiKit.Centre, Vector2.Zero, new Vector2(840, 130), UiKit.Ink, FontKind.Display));
        shop.NOTICE = notice;
    }

    /// <summary>The menu's ways into the shop: two pills beside the links button and the diamond counter.</summary>
    private static void MenuButtons(UiKit ui, GameObject menu, Action<int> open)
    {
        var size = new Vector2(270, 110);
        var balls = ui.Button(menu, "ButtonShopBall", "tab_on", UiKit.Bottom, new Vector2(-375, 100), size, () => open(1));
        var ballIcon = ui.Image(balls.GameObject, "icon", null, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(88, 88));
        ui.Text(balls.GameObject, "caption", "BALLS", 38, UiKit.Centre, new Vector2(44, 0), new Vector2(170, 100), UiKit.Ink, FontKind.Display);
        var themes = ui.Button(menu, "ButtonShopTheme", "tab_on", UiKit.Bottom, new Vector2(375, 100), size, () => open(2));
        var themeIcon = ui.Image(themes.GameObject, "icon", null, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(74, 74));
        ui.Text(themes.GameObject, "caption", "THEMES", 36, UiKit.Centre, new Vector2(40, 0), new Vector2(180, 100), UiKit.Ink, FontKind.Display);

        // The pills show the ball and the theme in use; a theme by a square from the middle of its preview.
        var pills = new ShopPills { imgBall = ballIcon, imgTheme = themeIcon };
        for (var i = 0; i < Balls.Count; i++)
        {
            pills.lstBallIcon.Add(ui.Assets.LoadSprite("Balls/Icons/" + Id(i + 1), "ball_" + Id(i + 1)));
        }

        for (var id = 1; ui.Assets.Resources.Exists("Themes/Previews/" + Id(id), [".png"]); id++)
        {
            var picture = ui.Assets.LoadTexture("Themes/Previews/" + Id(id));
            var side = picture == null ? 0 : MathF.Min(picture.Width, picture.Height * PreviewShown);
            pills.lstThemeIcon.Add(picture == null ? null : new Sprite("pill_" + Id(id), picture, new Rect((picture.Width - side) / 2f, ((picture.Height * PreviewShown) - side) / 2f, side, side)));
        }

        menu.AddComponent(pills);

        // The diamond counter opens the shop on its diamonds.
        if (menu.Transform.Find("diamonds")?.GameObject is { } counter && counter.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = true;
            counter.AddComponent(new Button { TargetGraphic = image, PressScale = 0.96f }).OnClick.AddListener(() => open(0));
        }
    }

    private static string Id(int n) => n.ToString(CultureInfo.InvariantCulture);
}
