/*
 * Builds the link notice's banner as an inactive object under the canvas and hands it, with its
 * address label, to a LinkNotice placed on the canvas itself, which later fills in the address and
 * slides the banner up.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Menu;

/// <summary>The banner that says a link could not be opened, over every screen.</summary>
public static class LinkNoticeLook
{
    public static LinkNotice Build(UiKit ui, GameObject canvas)
    {
        // Parked at HiddenY, 260 under the bottom edge and inactive, so nothing of it shows before
        // LinkNotice.Show.
        var banner = ui.Image(canvas, "LinkBanner", "panel", UiKit.Bottom, new Vector2(0, LinkNotice.HiddenY), new Vector2(1000, 210), active: false).GameObject;
        ui.Image(banner, "solid", "pixel", UiKit.Centre, Vector2.Zero, new Vector2(1000 - 48, 210 - 48), new Color(37 / 255f, 31 / 255f, 68 / 255f));
        ui.Text(banner, "title", "THE LINK COULD NOT BE OPENED", 50, UiKit.Top, new Vector2(0, -62), new Vector2(940, 80), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        var address = ui.Text(banner, "txtAddress", string.Empty, 34, UiKit.Bottom, new Vector2(0, 62), new Vector2(900, 70), UiKit.Ink);
        address.ShrinkToFit = true;
        return canvas.AddComponent(new LinkNotice { BANNER = banner, txtAddress = address });
    }
}
