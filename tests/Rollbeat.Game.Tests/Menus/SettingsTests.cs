/*
 * Plays the settings panel with real clicks and drags on the canvas, and compares what the panel's
 * labels say, what the engine does and what the key-value store holds. Each test boots a game to
 * its menu first, and the managers are then reached through their static instances. The first test
 * hands one in-memory store to two games in turn, so whatever the second one knows came through
 * the store. The window test skips the panel and reports sizes straight to the display state.
 */
using System.Numerics;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Tests.Menus;

public class SettingsTests
{
    [Fact]
    public void WhatThePlayerSetsIsKeptForTheNextStartAndPutToWorkThere()
    {
        var store = KeyValueStore.OpenInMemory();
        using (var first = GameFixture.Shipped(store))
        {
            first.BootToMenu();
            Click(first, "MENUGAME/ButtonSettings");
            var settings = SettingManager.instance;

            // Sliders by dragging them: the music to a quarter, the effects to the far left.
            var music = Rect(first, "MENUGAME/SETTINGS/SETTINGON/SliderMusic");
            // The drag starts 4 inside the right edge, on the slider itself, and ends at X plus a
            // quarter of the width, which should read as 25%.
            first.Host.DragCanvas(new Vector2(music.Right - 4, music.Center.Y), new Vector2(music.X + (music.Width * 0.25f), music.Center.Y), 8);
            var sfx = Rect(first, "MENUGAME/SETTINGS/SETTINGON/SliderSfx");
            // The drag ends 200 beyond the slider's left edge, so the value has to stop at 0 and
            // not go negative.
            first.Host.DragCanvas(new Vector2(sfx.Center.X, sfx.Center.Y), new Vector2(sfx.X - 200, sfx.Center.Y), 6);
            Assert.Equal("25%", settings.txtMusicVolume!.Text);
            Assert.Equal("0%", settings.txtSFXVolume!.Text);
            Assert.Equal(0.25f, PlayerSettings.instance.MUSIC!.Gain, 2);
            Assert.Equal(0f, PlayerSettings.instance.SFX!.Gain);

            Click(first, "MENUGAME/SETTINGS/SETTINGON/ButtonFps144");
            Assert.Equal(144, first.Engine.TargetFrameRate);
            Click(first, "MENUGAME/SETTINGS/SETTINGON/ButtonFullscreen");
            Assert.True(DisplayState.Of(first.Engine).IsFullscreen);
            Assert.Equal("On", settings.txtFullscreen!.Text);
            Click(first, "MENUGAME/SETTINGS/SETTINGON/ButtonShapes");
            Assert.True(PlayerSettings.ShapeCuesOn);
            Assert.All(settings.lstShapePreview, p => Assert.True(p.GameObject.ActiveInHierarchy));
            for (var i = 0; i < 3; i++)
            {
                Click(first, "MENUGAME/SETTINGS/SETTINGON/VisualOffsetMinus");
            }

            Assert.Equal("-15 ms", settings.txtVisualOffset!.Text);
            Click(first, "MENUGAME/SETTINGS/SETTINGON/ButtonMusic");
            Assert.True(MUSICMANAGER.instance.auSource!.Mute);
        }

        // Read from the store alone, between the two games, so no running game can supply the
        // answer.
        var saved = DATAMANAGER.ReadSavedWindow(store);
        Assert.True(saved.Fullscreen);
        using var second = GameFixture.Shipped(store);
        second.BootToMenu();
        // Fetched again after the second boot, because the static instance has to be the second
        // game's.
        var again = PlayerSettings.instance;
        // Volumes are kept as whole percents while the gain is a fraction: 25 here is the 0.25
        // checked below.
        Assert.Equal((25, 0, 144, -15, true, true), (again.iMusicVolume, again.iSfxVolume, again.iFrameRate, again.iVisualOffset, again.isFullscreen, again.isShapeCues));
        Assert.Equal(144, second.Engine.TargetFrameRate);
        Assert.Equal(0.25f, again.MUSIC!.Gain, 2);

        // The design's switches are not kept: both are on at every start, and nothing is muted.
        Assert.True(SettingManager.instance.isOnMusic && SettingManager.instance.isOnSFX);
        Assert.False(MUSICMANAGER.instance.auSource!.Mute);

        // Shown with the panel: the controls where the settings are.
        Click(second, "MENUGAME/ButtonSettings");
        Assert.Equal(0.25f, SettingManager.instance.sliderMusic!.Value, 2);
        Assert.Equal("144", ChosenChip(SettingManager.instance));
    }

    [Theory]
    [InlineData("ButtonFps60", 60, 60)]
    [InlineData("ButtonFpsNONE", 0, -1)]
    [InlineData("ButtonFps120", 120, 120)]
    public void TheFrameRateCapIsOneOfFourAndNoCapIsSavedApartFromNeverSet(string chip, int target, int stored)
    {
        // A key that was never set reads as 0, which is also the engine's rate for no cap. No cap
        // is therefore stored as -1, and the getter turns it back into 0.
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        Assert.Equal(DATAMANAGER.DefaultFrameRate, game.Engine.TargetFrameRate);
        Click(game, "MENUGAME/ButtonSettings");
        Click(game, "MENUGAME/SETTINGS/SETTINGON/" + chip);
        Assert.Equal(target, game.Engine.TargetFrameRate);
        Assert.Equal(stored, game.Store.GetInt(DATAMANAGER.KEY_SETTING_FPS));
        Assert.Equal(target, DATAMANAGER.instance.GetSetting_FrameRate());

        // Anything else saved there (an older build, a hand edit) reads as the game's own rate.
        game.Store.SetInt(DATAMANAGER.KEY_SETTING_FPS, 75);
        Assert.Equal(DATAMANAGER.DefaultFrameRate, DATAMANAGER.instance.GetSetting_FrameRate());
    }

    [Fact]
    public void TheWindowsSizeIsSavedOnceAResizeSettlesAndFullScreenByTheWindowsKeyIsKeptToo()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var display = DisplayState.Of(game.Engine);
        // The count of writes shows that a report alone need not touch the store, even after a
        // whole second.
        var writes = game.Store.WriteCount;
        display.Report(false, new Vector2(540, 960));
        game.Host.StepSeconds(1);
        Assert.Equal(writes, game.Store.WriteCount);

        // A drag of the window's corner is a stream of sizes: only where it stops is kept.
        for (var w = 560; w <= 700; w += 20)
        {
            // Whole-number division: the last width, 700, gives 700 * 16 / 9 = 1244, the height
            // expected below.
            display.Report(false, new Vector2(w, w * 16 / 9));
            game.Host.Step();
        }

        Assert.Equal(0, game.Store.GetInt(DATAMANAGER.KEY_SETTING_WINDOW_W));
        // The extra 0.1 carries the clock past the delay, counted from the last size reported.
        game.Host.StepSeconds(PlayerSettings.WindowSaveDelay + 0.1);
        Assert.Equal(new SavedWindow(700, 1244, false), DATAMANAGER.ReadSavedWindow(game.Store));

        display.Report(true, new Vector2(1920, 1080));
        game.Host.StepSeconds(1);
        // Full screen changes only the flag; 1920 by 1080 must not replace the size the window
        // returns to.
        Assert.Equal(new SavedWindow(700, 1244, true), DATAMANAGER.ReadSavedWindow(game.Store));

        // A size no window can take is not kept, and one that was somehow stored reads as none.
        DATAMANAGER.instance.SetSetting_WindowSize(20, 20);
        Assert.Equal(700, game.Store.GetInt(DATAMANAGER.KEY_SETTING_WINDOW_W));
        // Written past the setter, which would refuse it. The width is still 700, so one
        // impossible side is enough to make the pair read as no size.
        game.Store.SetInt(DATAMANAGER.KEY_SETTING_WINDOW_H, 99999);
        Assert.False(DATAMANAGER.ReadSavedWindow(game.Store).HasSize);
    }

    private static string ChosenChip(SettingManager settings)
    {
        // Single throws unless exactly one chip wears the chosen sprite, so this also proves that
        // the chips exclude each other.
        var chosen = settings.lstFrameRate.Single(i => ReferenceEquals(i.Sprite, settings.sprChipOn));
        return chosen.GameObject.Transform.Find("caption")!.GameObject.GetComponent<Label>()!.Text;
    }

    private static Rollbeat.Engine.Rendering.Rect Rect(GameFixture game, string path) => game.Engine.Scene.Find(path)!.GetComponent<Widget>()!.ScreenRect;

    /// <summary>
    /// The rectangle is looked up at each click, so the click lands where the widget stands at that
    /// moment.
    /// </summary>
    private static void Click(GameFixture game, string path) => game.Host.ClickCanvas(Rect(game, path).Center);
}
