/*
 * Lays out the authoring screen once and hands the widgets that change later to the desk, timeline
 * and editor, which update them from then on. Build makes one canvas and passes its root to a
 * method per area. The covering bands go in first so that the panels lie over them. The areas do
 * not measure each other: their places are fixed numbers that must agree with TrackColumn and with
 * one another. Clicks go straight to methods of the desk and the editor, and the timeline is the
 * one component attached here; the caller attaches the other two.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The authoring screen on the 1080 x 1920 canvas: the song at the top, the track's column on the
/// left with the recorder's status on the right, the timeline strip, and the keys at the bottom.
/// </summary>
public static class AuthoringScreen
{
    /// <summary>The keys and what they do, in columns: the recorder's first, then the tools'.</summary>
    public static readonly IReadOnlyList<KeyHelpLine> KeyHelp = [.. RecorderKeyTable.Help, .. AuthoringKeys.Help];

    /// <summary>Canvas rectangle of the track's column: the track is seen only inside it.</summary>
    public static readonly Rect TrackColumn = new(50, 286, 560, 1082);

    /// <summary>Height of the tool bar at the top of the track's column.</summary>
    public const float ToolBarHeight = 108f;

    /// <summary>
    /// Call it once the three objects exist but before the desk and editor are attached, as it sets
    /// the fields they draw through. Frame must stay first, or its bands would cover the panels.
    /// </summary>
    public static void Build(UiKit ui, AuthoringDesk desk, ChartTimeline timeline, ChartEditor editor)
    {
        var root = ui.Canvas("AUTHORING", 0);
        Frame(ui, root);
        Header(ui, root, desk);
        ToolBar(ui, root, editor);
        Status(ui, root, desk);
        Timeline(ui, root, timeline);
        Keys(ui, root, desk);
    }

    /// <summary>
    /// The night around the track's column, drawn over the world and under the panels: the track and
    /// its notes are seen in their column only, never through the header, the timeline or the keys.
    /// </summary>
    private static void Frame(UiKit ui, GameObject root)
    {
        var c = TrackColumn;
        var night = UiKit.Night;
        // Reaches down to 286 + 108 = 394, so it also covers the strip behind the tool bar and the
        // track shows from there to 1368. The side bands start at 286 and overlap it.
        Band(ui, root, "clipTop", new Rect(0, 0, 1080, c.Y + ToolBarHeight), night);
        Band(ui, root, "clipBottom", new Rect(0, c.Bottom, 1080, 1920 - c.Bottom), night);
        Band(ui, root, "clipLeft", new Rect(0, c.Y, c.X, c.Height), night);
        Band(ui, root, "clipRight", new Rect(c.Right, c.Y, 1080 - c.Right, c.Height), night);
    }

    private static void Band(UiKit ui, GameObject root, string name, Rect r, Color color)
    {
        // The rectangle counts y downwards from the top of the canvas, while widget offsets count
        // upwards, hence the minus sign below. Image places by the centre, so Place sets it again
        // by its top left corner.
        var image = ui.Image(root, name, "pixel", UiKit.TopLeft, Vector2.Zero, r.Size, color);
        image.Widget!.Place(UiKit.TopLeft, new Vector2(r.X, -r.Y), r.Size, UiKit.TopLeft);
    }

    /// <summary>
    /// The editor's bar at the top of the track's column: what a click places (and what the selection
    /// becomes), the colour it takes, and the grid across the track; the selection box over the column.
    /// </summary>
    private static void ToolBar(UiKit ui, GameObject root, ChartEditor editor)
    {
        var c = TrackColumn;
        var bar = ui.Image(root, "ToolBar", "panel", UiKit.TopLeft, Vector2.Zero, new Vector2(c.Width, ToolBarHeight - 6));
        bar.Widget!.Place(UiKit.TopLeft, new Vector2(c.X, -c.Y), new Vector2(c.Width, ToolBarHeight - 6), UiKit.TopLeft);
        var kinds = new (BrushKind Kind, string Caption)[] { (BrushKind.Tile, "TILE"), (BrushKind.SlidingTile, "SLIDE"), (BrushKind.Centre, "CENTRE"), (BrushKind.Lane, "LANE"), (BrushKind.ColourChange, "CHANGE") };
        // Five equal slots inside margins of 12: (560 - 24) / 5 = 107.2 each, with the button 6
        // narrower to leave a gap.
        var w = (c.Width - 24) / kinds.Length;
        for (var i = 0; i < kinds.Length; i++)
        {
            // A local copy for the click handler: the loop variable is shared by all passes, so a
            // handler reading it later would see its final value.
            var kind = kinds[i].Kind;
            var b = ui.Button(bar.GameObject, "brush" + kind, "tab_off", UiKit.TopLeft, new Vector2(12 + (w * i) + (w / 2), -28), new Vector2(w - 6, 42), () => editor.PickKind(kind));
            ui.Text(b.GameObject, "caption", kinds[i].Caption, 20, UiKit.Centre, Vector2.Zero, new Vector2(w - 6, 42), UiKit.Ink, FontKind.Display);
            // Added in the order of the kinds array, so a position in this list stands for the
            // same kind.
            editor.lstKindButton.Add((Image)b.TargetGraphic!);
        }

        string[] colours = ["AUTO", "0", "1", "2"];
        for (var i = 0; i < colours.Length; i++)
        {
            // AUTO becomes -1 and the captions 0 to 2 become those colours, so a colour's button
            // is at colour + 1 in lstColourButton.
            var colour = i - 1;
            var width = i == 0 ? 84f : 56f;
            // AUTO spans 12 to 96; the narrower buttons start at 102, 164 and 226, and the last
            // ends at 282, short of the grid button at 305.
            var left = i == 0 ? 12f : 12f + 90f + ((i - 1) * 62f);
            var b = ui.Button(bar.GameObject, "colour" + colours[i], "tab_off", UiKit.TopLeft, new Vector2(left + (width / 2), -76), new Vector2(width, 40), () => editor.PickColour(colour));
            ui.Text(b.GameObject, "caption", colours[i], 20, UiKit.Centre, Vector2.Zero, new Vector2(width, 40), UiKit.Ink, FontKind.Display);
            editor.lstColourButton.Add((Image)b.TargetGraphic!);
        }

        var x = ui.Button(bar.GameObject, "xgrid", "tab_off", UiKit.TopLeft, new Vector2(300 + 80, -76), new Vector2(150, 40), editor.NextXStep);
        editor.txtXStep = ui.Text(x.GameObject, "caption", string.Empty, 20, UiKit.Centre, Vector2.Zero, new Vector2(150, 40), UiKit.Ink, FontKind.Display);
        editor.txtSelection = ui.Text(bar.GameObject, "txtSelection", string.Empty, 19, UiKit.TopLeft, new Vector2(466 + 42, -76), new Vector2(84, 40), UiKit.Soft, FontKind.Body);
        // Where the editor works, in canvas units with y downwards: 50, 394, 560 by 974. It is the
        // same opening that Frame leaves uncovered, so change both together.
        editor.EditArea = new Rect(c.X, c.Y + ToolBarHeight, c.Width, c.Height - ToolBarHeight);
        // Hidden and one unit in size until the editor needs it. It hangs on the canvas root, not
        // on the bar, because it is drawn over the track.
        var box = ui.Image(root, "SelectBox", "pixel", UiKit.TopLeft, Vector2.Zero, Vector2.One, new Color(1f, 0.82f, 0.36f, 0.18f), active: false);
        editor.imgBox = box;
    }

    private static void Header(UiKit ui, GameObject root, AuthoringDesk desk)
    {
        // Covers 20 to 270 from the top, which keeps it clear of the column at 286.
        var panel = ui.Image(root, "Header", "panel", UiKit.Top, new Vector2(0, -145), new Vector2(1040, 250)).GameObject;
        // Offsets name the centre of a text box, so 40 plus half the width puts the left edge at
        // 40. The three lines below do the same with 480 for a width of 960.
        ui.Text(panel, "kind", "CHART RECORDER", 32, UiKit.TopLeft, new Vector2(40 + 300, -48), new Vector2(600, 44), UiKit.Accent, FontKind.Display, TextAlignment.MiddleLeft);
        desk.txtTitle = ui.Text(panel, "txtTitle", string.Empty, 64, UiKit.TopLeft, new Vector2(40 + 480, -108), new Vector2(960, 80), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        desk.txtSub = ui.Text(panel, "txtSub", string.Empty, 30, UiKit.TopLeft, new Vector2(40 + 480, -168), new Vector2(960, 44), UiKit.Soft, FontKind.Body, TextAlignment.MiddleLeft);
        desk.txtTarget = ui.Text(panel, "txtTarget", string.Empty, 24, UiKit.TopLeft, new Vector2(40 + 480, -212), new Vector2(960, 36), UiKit.Soft, FontKind.Body, TextAlignment.MiddleLeft);
    }

    private static void Status(UiKit ui, GameObject root, AuthoringDesk desk)
    {
        // Spans x 630 to 1060 and y 290 to 1330, to the right of the column's edge at 610. Rows
        // anchored to the top are given by their centre's distance below the panel's top edge.
        var panel = ui.Image(root, "Status", "panel", UiKit.TopRight, new Vector2(-235, -810), new Vector2(430, 1040)).GameObject;
        var box = new Vector2(390, 44);
        desk.txtState = ui.Text(panel, "txtState", string.Empty, 34, UiKit.Top, new Vector2(0, -62), box, UiKit.Soft, FontKind.Display);
        desk.txtTime = ui.Text(panel, "txtTime", "0:00.0", 72, UiKit.Top, new Vector2(0, -140), new Vector2(390, 90), UiKit.Ink, FontKind.Display);
        desk.txtBeat = ui.Text(panel, "txtBeat", string.Empty, 28, UiKit.Top, new Vector2(0, -208), box, UiKit.Soft);
        desk.txtY = ui.Text(panel, "txtY", string.Empty, 26, UiKit.Top, new Vector2(0, -248), box, UiKit.Soft);
        desk.imgColour = ui.Image(panel, "imgColour", "particle_dot", UiKit.Top, new Vector2(-110, -316), new Vector2(64, 64));
        desk.txtColour = ui.Text(panel, "txtColour", string.Empty, 34, UiKit.Top, new Vector2(40, -316), new Vector2(230, 56), UiKit.Ink, FontKind.Display, TextAlignment.MiddleLeft);
        desk.txtNotes = ui.Text(panel, "txtNotes", string.Empty, 38, UiKit.Top, new Vector2(0, -412), new Vector2(400, 100), UiKit.Ink, FontKind.Display);
        desk.txtSnap = ui.Text(panel, "txtSnap", string.Empty, 28, UiKit.Top, new Vector2(0, -492), box, UiKit.Soft, FontKind.Display);
        desk.txtSaved = ui.Text(panel, "txtSaved", string.Empty, 26, UiKit.Top, new Vector2(0, -538), box, UiKit.Soft, FontKind.Display);
        (desk.txtSpeed, desk.txtMetronome, desk.txtHits) = (Toggle(ui, panel, "speed", -128, 126, () => desk.NextSpeed()), Toggle(ui, panel, "metronome", 10, 146, desk.ToggleMetronome), Toggle(ui, panel, "hits", 142, 100, desk.ToggleHitSounds));
        desk.txtMessage = ui.Text(panel, "txtMessage", string.Empty, 24, UiKit.Top, new Vector2(0, -652), new Vector2(400, 60), UiKit.Ink);
        desk.txtMessage.Wrap = true;
        // Starts fully transparent, so a message shows only when its alpha is raised as well as
        // its text set.
        desk.txtMessage.Color = UiKit.Ink with { A = 0f };
        ui.Image(panel, "rule", "pixel", UiKit.Top, new Vector2(0, -690), new Vector2(370, 2), UiKit.Soft with { A = 0.35f });
        ui.Text(panel, "checker", "CHART CHECKER · LIVE", 24, UiKit.Top, new Vector2(0, -712), box, UiKit.Soft, FontKind.Display);
        desk.txtVerdictTitle = ui.Text(panel, "txtVerdictTitle", string.Empty, 30, UiKit.Top, new Vector2(0, -756), new Vector2(390, 56), UiKit.Soft, FontKind.Display);
        desk.txtVerdictTitle.Wrap = true;
        // The box runs from 788 to 984, between the title above and the rule at 992. Text starts
        // at the top, so a short verdict sits right under its title.
        desk.txtVerdict = ui.Text(panel, "txtVerdict", string.Empty, 24, UiKit.Top, new Vector2(0, -886), new Vector2(384, 196), UiKit.Ink, FontKind.Body, TextAlignment.UpperLeft);
        desk.txtVerdict.Wrap = true;
        ui.Image(panel, "rule2", "pixel", UiKit.Top, new Vector2(0, -992), new Vector2(370, 2), UiKit.Soft with { A = 0.35f });
        // Anchored to the bottom edge, so here the offset counts upwards, unlike the rows above.
        desk.txtTest = ui.Text(panel, "txtTest", string.Empty, 23, UiKit.Bottom, new Vector2(0, 32), new Vector2(390, 40), UiKit.Soft);
        desk.txtTest.Wrap = true;
    }

    /// <summary>A small switch of the status panel: its caption is set by the desk as the state changes.</summary>
    private static Label Toggle(UiKit ui, GameObject panel, string name, float x, float width, Action onClick)
    {
        // The switches share one row, and x is the centre measured from the middle of the panel.
        // With a width of 126 at -128, the first spans -191 to -65, so a wider caption soon meets
        // its neighbour.
        var b = ui.Button(panel, name, "tab_off", UiKit.Top, new Vector2(x, -590), new Vector2(width, 42), onClick);
        return ui.Text(b.GameObject, "caption", string.Empty, 18, UiKit.Centre, Vector2.Zero, new Vector2(width, 42), UiKit.Soft, FontKind.Display);
    }

    private static void Timeline(UiKit ui, GameObject root, ChartTimeline timeline)
    {
        // Fills 1370 to 1548 from the top of the canvas, just under the column's end at 1368 and
        // 12 above the key panel.
        var panel = ui.Image(root, "Timeline", "panel", UiKit.Bottom, new Vector2(0, 461), new Vector2(1040, 178)).GameObject;
        ui.Text(panel, "what", "TIMELINE · notes by colour and place across the track · a click seeks", 21, UiKit.Top, new Vector2(0, -22), new Vector2(960, 26), UiKit.Soft);
        var strip = ui.Image(panel, "Strip", "pixel", UiKit.Centre, new Vector2(0, -2), new Vector2(960, 100), new Color(0f, 0f, 0f, 0.28f));
        ui.Image(strip.GameObject, "centre", "pixel", UiKit.Centre, Vector2.Zero, new Vector2(960, 1), UiKit.Soft with { A = 0.18f });
        // Anchored to the middle of the strip's left edge, so its x offset is the distance into
        // the song's strip, 0 to 960. At 112 high it stands out 6 above and below the strip.
        var head = ui.Image(strip.GameObject, "Playhead", "pixel", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3, 112), Color.White);
        timeline.txtStart = ui.Text(panel, "start", "0:00", 22, UiKit.Bottom, new Vector2(-480 + 50, 24), new Vector2(100, 26), UiKit.Soft, FontKind.Body, TextAlignment.MiddleLeft);
        // The right edge lands at 480 from the middle, flush with the end of the strip, as the
        // start label is flush with its beginning.
        timeline.txtEnd = ui.Text(panel, "end", string.Empty, 22, UiKit.Bottom, new Vector2(480 - 50, 24), new Vector2(100, 26), UiKit.Soft, FontKind.Body, TextAlignment.MiddleRight);
        timeline.Strip = strip.Widget;
        timeline.Playhead = head.Widget;
        // Attached last, when its labels, strip and playhead are set.
        panel.AddComponent(timeline);
    }

    private static void Keys(UiKit ui, GameObject root, AuthoringDesk desk)
    {
        var panel = ui.Image(root, "Keys", "panel", UiKit.Bottom, new Vector2(0, 190), new Vector2(1040, 340)).GameObject;
        // Nine rows at 34.5 apart end at 324 in a panel 340 high. Four columns of 250 fit its
        // width, which makes room for 36 lines; a 37th would start at 1024 and run off the panel.
        const int rows = 9;
        const float columnWidth = 250f;
        for (var i = 0; i < KeyHelp.Count; i++)
        {
            var (key, caption, tint, _) = KeyHelp[i];
            var column = i / rows;
            var row = i % rows;
            var left = 24f + (column * columnWidth);
            var y = -32f - (row * 34.5f);
            // A single character gets a square-like cap of 42; longer labels grow by 11 a
            // character, so BKSP takes 44 + 18 = 62.
            var capWidth = key.Length <= 1 ? 42f : (key.Length * 11f) + 18f;
            var cap = ui.Image(panel, "key" + key, "tab_off", UiKit.TopLeft, new Vector2(left + (capWidth / 2f), y), new Vector2(capWidth, 32));
            // The accent colour marks the recorder's own keys by index, which holds only while
            // KeyHelp lists them ahead of the tools' keys.
            ui.Text(cap.GameObject, "label", key, 17, UiKit.Centre, new Vector2(0, 2), new Vector2(capWidth, 36), i < RecorderKeyTable.Help.Count ? UiKit.Accent : UiKit.Ink, FontKind.Display);
            // Lines with a tint get a colour bar, white until the desk's lists are used to colour
            // it: tint 1 joins lstKeyNow, a higher one lstKeyNext. The tools' lines have tint 0
            // and get none.
            if (tint > 0)
            {
                var bar = ui.Image(cap.GameObject, "colour", "pixel", UiKit.Bottom, new Vector2(0, 5), new Vector2(capWidth - 20, 5), Color.White);
                (tint == 1 ? desk.lstKeyNow : desk.lstKeyNext).Add(bar);
            }

            // Starts 8 to the right of the cap. Its box of 180 can reach past the column: after an
            // 11-character label, a cap of 139, only 103 is left before the next column, so long
            // labels need short captions.
            ui.Text(panel, "caption" + i, caption, 19, UiKit.TopLeft, new Vector2(left + capWidth + 8 + 90, y), new Vector2(180, 44), UiKit.Ink, FontKind.Body, TextAlignment.MiddleLeft);
        }
    }
}
