using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Online;

/// <summary>
/// The two panels that promote our sibling game: a strip above the menu's bottom bar (icon, title,
/// text, download button) and a card on the results panel (picture, icon, title, text, download
/// button). Until the promotion arrives they show the built-in title and text over placeholder
/// slots; the downloaded icon and picture fade in over those slots.
/// </summary>
public static class PromotionPanels
{
    public static readonly Vector2 MenuSize = new(1000, 170);
    public static readonly Vector2 CardSize = new(860, 560);
    public static readonly Vector2 MediaSize = new(820, 360);

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The menu's panel, its centre <paramref name="position"/> above the bottom edge.</summary>
    public static GameObject Menu(UiKit ui, GameObject menu, ASSETBUNDLES bundles, Vector2 position)
    {
        var promotion = bundles.Promotion;
        var panel = ui.Image(menu, "PromotionMenu", "panel_light", UiKit.Bottom, position, MenuSize).GameObject;
        promotion.riLogo_Menu = IconSlot(ui, panel, "riLogo_Menu", new Vector2(85, 0), 130);
        promotion.txtName_Menu = Title(ui, panel, "txtName_Menu", promotion.strName, 44, new Vector2(455, 36), new Vector2(570, 62));
        promotion.txtContent_Menu = Body(ui, panel, "txtContent_Menu", promotion.strContent, 32, new Vector2(455, -32), new Vector2(570, 80));
        ui.Button(panel, "ButtonDownLoadMyGame", "tab_on", Right, new Vector2(-118, 0), new Vector2(196, 96), promotion.ButtonDownLoadMyGame, "GET");
        return panel;
    }

    /// <summary>The results panel's card, its centre at <paramref name="position"/> below the panel's top.</summary>
    public static GameObject Results(UiKit ui, GameObject results, ASSETBUNDLES bundles, Vector2 position)
    {
        var promotion = bundles.Promotion;
        var card = ui.Image(results, "PromotionEndGame", "panel_light", UiKit.Top, position, CardSize).GameObject;

        // The picture's slot: a soft stage that stays when no picture ever comes.
        var slot = ui.Image(card, "mediaSlot", "panel", UiKit.Top, new Vector2(0, -20 - (MediaSize.Y / 2)), MediaSize, UiKit.Night.WithAlpha(0.9f)).GameObject;
        slot.GetComponent<Widget>()!.ClipChildren = true;
        ui.Image(slot, "glowLeft", "glow", UiKit.Centre, new Vector2(-230, -40), new Vector2(420, 420), new Color(1f, 0.36f, 0.66f, 0.5f));
        ui.Image(slot, "glowRight", "glow", UiKit.Centre, new Vector2(230, 40), new Vector2(420, 420), new Color(0.3f, 0.9f, 1f, 0.5f));
        ui.Image(slot, "play", "button_play", UiKit.Centre, Vector2.Zero, new Vector2(150, 150), new Color(1f, 1f, 1f, 0.85f));
        promotion.riMedia_EndGame = Picture(ui, slot, "riMedia_EndGame", UiKit.Centre, Vector2.Zero, MediaSize);

        var strip = ui.Node(card, "strip", UiKit.Bottom, new Vector2(0, 90), new Vector2(CardSize.X, 140));
        promotion.riLogo_EndGame = IconSlot(ui, strip, "riLogo_EndGame", new Vector2(80, 0), 120);
        promotion.txtName_EndGame = Title(ui, strip, "txtName_EndGame", promotion.strName, 42, new Vector2(385, 34), new Vector2(450, 58));
        promotion.txtContent_EndGame = Body(ui, strip, "txtContent_EndGame", promotion.strContent, 30, new Vector2(385, -32), new Vector2(450, 80));
        ui.Button(strip, "ButtonDownLoadMyGame", "tab_on", Right, new Vector2(-112, 0), new Vector2(196, 92), promotion.ButtonDownLoadMyGame, "GET");
        return card;
    }

    /// <summary>A rounded slot with a star for an icon that has not come (or never will), and the icon's image over it.</summary>
    private static RawImage IconSlot(UiKit ui, GameObject parent, string name, Vector2 position, float size)
    {
        // Drawn whole rather than sliced: at this size the slices would meet in visible seams.
        var frame = ui.Image(parent, name + "Slot", "panel", Left, position, new Vector2(size, size));
        frame.Type = ImageType.Simple;
        var slot = frame.GameObject;
        ui.Image(slot, "star", "star_on", UiKit.Centre, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), new Color(1f, 1f, 1f, 0.8f));
        return Picture(ui, slot, name, UiKit.Centre, Vector2.Zero, new Vector2(size, size));
    }

    /// <summary>An image for a downloaded picture: clear until one is put on it.</summary>
    private static RawImage Picture(UiKit ui, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = ui.Node(parent, name, anchor, position, size);
        return go.AddComponent(new RawImage { Color = Color.White.WithAlpha(0f), RaycastTarget = false });
    }

    // Server text is shown as written: rich-text tags in it are not read as tags.
    private static Label Title(UiKit ui, GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = ui.Text(parent, name, text, size, Left, position, box, UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        label.RichText = false;
        return label;
    }

    private static Label Body(UiKit ui, GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = ui.Text(parent, name, text, size, Left, position, box, UiKit.Soft, FontKind.Body, TextAlignment.UpperLeft);
        label.RichText = false;
        label.Wrap = true;
        return label;
    }
}
