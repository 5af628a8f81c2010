/*
 * Builds the menu's list of the player's songs and its two covering panels, one to confirm a
 * removal and one to set a song's beat. Build creates the widgets and hands them to a MYSONGS
 * object through its fields, along with delegates that make the buttons of a row, since rows do
 * not exist yet at this point. BeatPanel does the same for a BEATPANEL, which Build adds to the
 * menu. The list, the import bar and both panels start inactive, so showing them is left to the
 * code that holds these references.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The MY SONGS list in the menu: a strip over the list with the hint, the import's progress bar or
/// its result; the rows below it, each with a remove button; and the panel that asks before a song
/// is removed.
/// </summary>
public static class MySongsPanel
{
    public static MYSONGS Build(UiKit ui, GameObject menu, MENUGAMEMANAGER manager)
    {
        // Made before any widget because the buttons below bind to its methods and the bar takes
        // its width from it.
        var songs = new MYSONGS();

        // The same place and size as the other two lists; the strip takes the top of it.
        var view = ui.Node(menu, "ListMy", UiKit.Top, new Vector2(0, -1040), new Vector2(1040, 1000), active: false);
        var strip = ui.Image(view, "ImportStrip", "panel_light", UiKit.Top, new Vector2(0, -80), new Vector2(1000, 150), new Color(1f, 1f, 1f, 0.9f)).GameObject;
        songs.txtImport = ui.Text(strip, "txtImport", MYSONGS.HintText, 34, UiKit.Centre, new Vector2(0, 12), new Vector2(940, 100), UiKit.Ink, FontKind.Display);
        songs.txtImport.ShrinkToFit = true;
        // The track's length comes from ImportBarWidth, so a fill sized against the same value
        // ends where the track ends.
        var track = ui.Image(strip, "ImportBar", "pixel", UiKit.Bottom, new Vector2(0, 22), new Vector2(songs.ImportBarWidth, 12), UiKit.Soft.WithAlpha(0.25f), active: false);
        var fill = ui.Image(track.GameObject, "fill", "pixel", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12, 12), UiKit.Accent);
        // With the pivot on its left edge the fill grows rightwards from the start of the track; a
        // centred pivot would spread it both ways.
        fill.Widget!.Pivot = new Vector2(0f, 0.5f);
        songs.ImportBar = track.GameObject;
        songs.ImportFill = fill.Widget;

        // Read as centres, the strip covers 5 to 155 below the view's top and this list 180 to
        // 1000, the view's full height. Changing the height of one means moving the other.
        var list = ui.Node(view, "Songs", UiKit.Top, new Vector2(0, -590), new Vector2(1040, 820));
        // Rows scrolled out of the list would otherwise be drawn over the strip above it.
        list.GetComponent<Widget>()!.ClipChildren = true;
        var content = ui.Scene.CreateObject("Content", list.Transform);
        // Anchor and pivot are both at the top, so a change of height moves the lower end and the
        // first row stays put.
        var widget = content.AddComponent(new Widget()).Place(UiKit.Top, Vector2.Zero, new Vector2(1000, 200), UiKit.Top);
        content.AddComponent(new LayoutGroup { Spacing = 22, Padding = new Padding(0, 10, 0, 40) });
        list.AddComponent(new ScrollView { Content = widget });
        songs.ContentMy = content.Transform;
        manager.ListMy = view;

        // Called once a row exists. The row's right side is shared: this button spans about 10 to
        // 74 below the top, BEAT 79 to 131 and the level chips 148 to 194, so a taller one would
        // overlap its neighbour.
        songs.MakeRemoveButton = (row, remove) =>
            ui.Button(row.GameObject, "RemoveButton", "button_close", UiKit.TopRight, new Vector2(-250, -42), new Vector2(64, 64), remove);

        var panel = ui.Cover(menu, "REMOVE", new Color(0.02f, 0.01f, 0.06f, 0.75f), active: false).GameObject;
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, Vector2.Zero, new Vector2(820, 560)).GameObject;
        ui.Text(box, "title", "REMOVE SONG?", 62, UiKit.Top, new Vector2(0, -100), new Vector2(620, 100), UiKit.Accent, FontKind.Display).ShrinkToFit = true;
        songs.txtRemove = ui.Text(box, "txtRemove", string.Empty, 44, UiKit.Centre, new Vector2(0, 10), new Vector2(720, 120), UiKit.Ink);
        songs.txtRemove.ShrinkToFit = true;
        ui.Button(box, "ButtonRemoveYes", "tab_on", UiKit.Bottom, new Vector2(-170, 100), new Vector2(300, 120), songs.ButtonRemoveYes, "REMOVE");
        ui.Button(box, "ButtonRemoveNo", "tab_off", UiKit.Bottom, new Vector2(170, 100), new Vector2(300, 120), songs.ButtonRemoveNo, "KEEP");
        songs.REMOVE = panel;
        songs.MakeBeatButton = (row, open) =>
            ui.Button(row.GameObject, "BeatButton", "tab_off", UiKit.TopRight, new Vector2(-250, -105), new Vector2(120, 52), open, "BEAT");

        // The toggle sits on the line of the best score, right of it; the singer's line makes room for BEAT.
        songs.sprChipOn = ui.Assets.LoadUiSprite("chip_on");
        // Both sprites are loaded once here and kept for all rows; a chip itself is made with the
        // "off" look, whatever level is chosen.
        songs.sprChipOff = ui.Assets.LoadUiSprite("chip_off");
        songs.MakeLevelChip = (row, level, choose) =>
        {
            if (row.SINGER?.GameObject.GetComponent<Widget>() is { } singer)
            {
                // Fixed values rather than offsets, so running this again for each chip of the
                // same row does not shift the singer further. A row without a singer widget skips
                // it and still gets its chip.
                singer.Size = singer.Size with { X = 380 };
                singer.AnchoredPosition = singer.AnchoredPosition with { X = 455 };
            }

            // The place in MySongLevels.All sets the column: EASY at -414, NORMAL at -324, HARD at
            // -234. Steps of 90 with chips 86 wide leave a gap of 4, so reordering that array
            // reorders the chips.
            var at = Array.IndexOf(MySongLevels.All, level);
            // Only the caption is shortened to "NORM"; the object is still named "LevelNORMAL".
            var chip = ui.Button(row.GameObject, "Level" + MySongLevels.Label(level), "chip_off", UiKit.TopRight, new Vector2(-414 + (at * 90), -171), new Vector2(86, 46), choose, MySongLevels.Label(level) is "NORMAL" ? "NORM" : MySongLevels.Label(level));
            return chip;
        };
        // The component goes on the menu and not on its own cover, which starts inactive.
        menu.AddComponent(BeatPanel(ui, menu));
        return songs;
    }

    /// <summary>
    /// Builds the beat panel and returns its component unattached; the caller must add it to an
    /// object.
    /// </summary>
    private static BEATPANEL BeatPanel(UiKit ui, GameObject menu)
    {
        var beat = new BEATPANEL();
        var panel = ui.Cover(menu, "BEAT", new Color(0.02f, 0.01f, 0.06f, 0.75f), active: false).GameObject;
        var box = ui.Image(panel, "box", "panel", UiKit.Centre, Vector2.Zero, new Vector2(940, 1420)).GameObject;
        ui.Text(box, "title", "BEAT", 76, UiKit.Top, new Vector2(0, -100), new Vector2(620, 110), UiKit.Accent, FontKind.Display);
        beat.txtSong = ui.Text(box, "txtSong", string.Empty, 44, UiKit.Top, new Vector2(0, -190), new Vector2(800, 70), UiKit.Ink);
        beat.txtSong.ShrinkToFit = true;
        beat.txtTempo = ui.Text(box, "txtTempo", "--", 100, UiKit.Top, new Vector2(0, -300), new Vector2(800, 130), UiKit.Ink, FontKind.Display);
        beat.txtState = ui.Text(box, "txtState", string.Empty, 36, UiKit.Top, new Vector2(0, -405), new Vector2(840, 100), UiKit.Soft);
        beat.txtState.ShrinkToFit = true;

        // The list takes the buttons in the order they are added: x2, /2, x3/2, x2/3, half a beat
        // later, and AS HEARD further down. USE TAPS and Close stay out of it.
        beat.lstChoices.Add(ui.Button(box, "ButtonTimes2", "tab_off", UiKit.Top, new Vector2(-280, -540), new Vector2(250, 110), beat.ButtonTimes2, "x2"));
        beat.lstChoices.Add(ui.Button(box, "ButtonHalf", "tab_off", UiKit.Top, new Vector2(0, -540), new Vector2(250, 110), beat.ButtonHalf, "/2"));
        beat.lstChoices.Add(ui.Button(box, "ButtonTimes3_2", "tab_off", UiKit.Top, new Vector2(280, -540), new Vector2(250, 110), beat.ButtonTimes3_2, "x3/2"));
        beat.lstChoices.Add(ui.Button(box, "ButtonTimes2_3", "tab_off", UiKit.Top, new Vector2(-280, -670), new Vector2(250, 110), beat.ButtonTimes2_3, "x2/3"));
        // Spans the second and third columns: centred at 140 and 530 wide, it runs from -125 to
        // 405, the outer edges of the two buttons above.
        beat.lstChoices.Add(ui.Button(box, "ButtonHalfBeatLater", "tab_off", UiKit.Top, new Vector2(140, -670), new Vector2(530, 110), beat.ButtonHalfBeatLater, "HALF A BEAT LATER"));

        var pad = ui.Image(box, "Pad", "pad", UiKit.Top, new Vector2(0, -900), new Vector2(280, 280), new Color(0.45f, 0.4f, 0.95f, 0.9f));
        pad.RaycastTarget = true;
        // The pad is a plain image, so this component passes its taps on and needs the panel set
        // here.
        pad.GameObject.AddComponent(new BeatTapPad { panel = beat });
        ui.Text(pad.GameObject, "caption", "TAP", 60, UiKit.Centre, Vector2.Zero, new Vector2(260, 100), UiKit.Ink, FontKind.Display);
        beat.Pad = pad;
        beat.txtTaps = ui.Text(box, "txtTaps", string.Empty, 36, UiKit.Top, new Vector2(0, -1085), new Vector2(840, 60), UiKit.Soft, FontKind.Display);
        beat.txtTaps.ShrinkToFit = true;

        beat.lstChoices.Add(ui.Button(box, "ButtonAsHeard", "tab_off", UiKit.Bottom, new Vector2(-200, 100), new Vector2(350, 120), beat.ButtonAsHeard, "AS HEARD"));
        beat.ButtonUseTaps = ui.Button(box, "ButtonUseTaps", "tab_on", UiKit.Bottom, new Vector2(200, 100), new Vector2(350, 120), beat.ButtonUseTaps_Click, "USE TAPS");
        // Starts disabled, as no taps have been made yet.
        beat.ButtonUseTaps.Interactable = false;
        ui.Button(box, "Close", "button_close", UiKit.TopRight, new Vector2(-60, -60), new Vector2(100, 100), beat.ButtonClose);
        beat.BEAT = panel;

        // The song and its clicks sound from the menu itself, which lives while the panel can open.
        var audio = ui.Scene.CreateObject("BeatAudio", menu.Transform);
        // Song and click have a source each, so one can start or stop without cutting the other.
        beat.auSong = audio.AddComponent<Rollbeat.Engine.Audio.AudioSource>();
        beat.auClick = audio.AddComponent<Rollbeat.Engine.Audio.AudioSource>();
        return beat;
    }
}
