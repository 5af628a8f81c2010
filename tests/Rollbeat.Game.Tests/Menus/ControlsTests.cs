using Rollbeat.Engine.Input;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Tests.Menus;

/// <summary>The settings' controls page: binding keys and buttons, what cannot be bound, and what is kept.</summary>
public class ControlsTests
{
    private const string Page = "MENUGAME/SETTINGS/CONTROLS";

    [Fact]
    public void ABoxTakesTheNextKeyAKeyBoundElsewhereSwapsAndTheBindingsAreKeptForTheNextStart()
    {
        var store = KeyValueStore.OpenInMemory();
        using (var first = GameFixture.Shipped(store))
        {
            first.BootToMenu();
            Click(first, "MENUGAME/ButtonSettings");
            Click(first, "MENUGAME/SETTINGS/SETTINGON/ButtonControls");
            Assert.True(first.Engine.Scene.Find(Page)!.ActiveSelf);
            var panel = ControlsPanel.instance!;
            Assert.Equal(["←", "A", "D-PAD ←", "→", "D", "D-PAD →", "SPACE", "ENTER", "A", "P", "—", "START"], panel.lstBoxText.Select(l => l.Text));

            // LEFT's second key becomes J; TAP's first takes D from RIGHT, which gets SPACE back.
            Click(first, $"{Page}/BoxLEFT1");
            Assert.Equal("...", panel.lstBoxText[1].Text);
            first.Host.PressKey(Key.J);
            Click(first, $"{Page}/BoxTAP0");
            first.Host.PressKey(Key.D);
            Assert.Equal(("J", "D", "SPACE"), (panel.lstBoxText[1].Text, panel.lstBoxText[6].Text, panel.lstBoxText[4].Text));

            // Esc leaves a box as it was; the window's keys are refused and the box keeps waiting.
            Click(first, $"{Page}/BoxPAUSE0");
            first.Host.PressKey(Key.F11);
            Assert.Equal((int)ControlAction.Pause * ControlsPanel.Boxes, panel.Waiting);
            Assert.Contains("belongs to the window", panel.txtHint!.Text, StringComparison.Ordinal);
            first.Host.PressKey(Key.Escape);
            Assert.Equal(-1, panel.Waiting);
            Assert.Equal("P", panel.lstBoxText[9].Text);

            // The gamepad: tap on X, then pause takes X and tap gets pause's START.
            Click(first, $"{Page}/BoxTAP2");
            first.Host.PressPad(PadButton.X);
            Click(first, $"{Page}/BoxPAUSE2");
            first.Host.PressPad(PadButton.X);
            Assert.Equal(("START", "X"), (panel.lstBoxText[8].Text, panel.lstBoxText[11].Text));

            // Esc with no box waiting: back to the settings, not out of them.
            first.Host.PressKey(Key.Escape);
            Assert.False(first.Engine.Scene.Find(Page)!.ActiveSelf);
            Assert.True(first.Engine.Scene.Find("MENUGAME/SETTINGS/SETTINGON")!.ActiveInHierarchy);
        }

        using var second = GameFixture.Shipped(store);
        second.BootToMenu();
        var controls = PlayerControls.instance!;
        Assert.Equal((Key.Left, Key.J, Key.Right, Key.Space, Key.D, Key.Enter), (controls.KeyOf(ControlAction.Left, 0), controls.KeyOf(ControlAction.Left, 1), controls.KeyOf(ControlAction.Right, 0), controls.KeyOf(ControlAction.Right, 1), controls.KeyOf(ControlAction.Tap, 0), controls.KeyOf(ControlAction.Tap, 1)));
        Assert.Equal((PadButton.Start, PadButton.X), (controls.PadOf(ControlAction.Tap), controls.PadOf(ControlAction.Pause)));

        // DEFAULTS puts every binding back, and saves that too.
        Click(second, "MENUGAME/ButtonSettings");
        Click(second, "MENUGAME/SETTINGS/SETTINGON/ButtonControls");
        Click(second, $"{Page}/ButtonReset");
        Assert.Equal((Key.A, Key.Space, PadButton.A), (controls.KeyOf(ControlAction.Left, 1), controls.KeyOf(ControlAction.Tap, 0), controls.PadOf(ControlAction.Tap)));
        using var third = GameFixture.Shipped(store);
        third.BootToMenu();
        Assert.Equal(Key.Space, PlayerControls.instance!.KeyOf(ControlAction.Tap, 0));
    }

    [Theory]
    [InlineData(9999, 0)]
    [InlineData((int)Key.Escape, 0)]
    [InlineData((int)Key.F3, 0)]
    [InlineData((int)Key.Right, 0)]
    [InlineData(-1, 0)]
    public void SavedBindingsThatAreUnknownReservedOrDoubleFallBackToTheDefaults(int savedLeftKey, int slot)
    {
        // A store edited by hand or half written must not leave a key doing two things or none.
        var store = KeyValueStore.OpenInMemory();
        store.SetInt(DATAMANAGER.ControlKeyKey((int)ControlAction.Left, slot), savedLeftKey);
        using var game = GameFixture.Shipped(store);
        game.BootToMenu();
        var controls = PlayerControls.instance!;
        Assert.Equal((Key.Left, Key.A, Key.Right, Key.D), (controls.KeyOf(ControlAction.Left, 0), controls.KeyOf(ControlAction.Left, 1), controls.KeyOf(ControlAction.Right, 0), controls.KeyOf(ControlAction.Right, 1)));
    }

    [Fact]
    public void AKeyCannotBeTakenFromTheOnlyPlaceOfAnAction()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var controls = PlayerControls.instance!;

        // PAUSE has P alone: the empty second box of TAP cannot take it, nor can TAP's first box be left empty.
        controls.ClearKey(ControlAction.Tap);
        Assert.False(controls.SetKey(ControlAction.Tap, 1, Key.P));
        Assert.True(controls.SetKey(ControlAction.Tap, 0, Key.P));
        Assert.Equal((Key.P, Key.Space), (controls.KeyOf(ControlAction.Tap, 0), controls.KeyOf(ControlAction.Pause, 0)));
        Assert.False(controls.SetKey(ControlAction.Left, 0, Key.Escape));
        Assert.False(controls.SetKey(ControlAction.Left, 0, Key.F11));
    }

    private static void Click(GameFixture game, string path) =>
        game.Host.ClickCanvas(game.Engine.Scene.Find(path)!.GetComponent<Widget>()!.ScreenRect.Center);
}
