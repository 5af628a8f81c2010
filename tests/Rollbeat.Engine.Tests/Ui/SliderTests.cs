/*
 * Checks that a slider turns pointer positions into a value from 0 to 1, moves its fill and knob
 * to match, and tells its listeners. Make wires both events into one list, so the tests can check
 * their order as well as their number.
 */
using System.Numerics;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class SliderTests
{
    // A track from x 100 to x 500 of the canvas, at y 300.
    private static (UiRig Rig, Slider Slider, Widget Fill, Widget Knob, List<string> Events) Make(int steps = 0)
    {
        var rig = new UiRig();
        var track = rig.Widget("track", 100, 280, 400, 40);
        track.GameObject.AddComponent<Image>();
        var fill = rig.Widget("fill", 0, 0, 0, 40, track);
        var knob = rig.Widget("knob", 0, 0, 60, 60, track);
        var slider = track.GameObject.AddComponent(new Slider { Fill = fill, Knob = knob, Steps = steps });
        var events = new List<string>();
        // The invariant culture keeps the decimal point, so "0.25" matches on machines set to
        // other languages.
        slider.OnValueChanged.AddListener(() => events.Add("changed " + slider.Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        slider.OnRelease.AddListener(() => events.Add("released"));
        rig.Host.Step();
        return (rig, slider, fill, knob, events);
    }

    [Fact]
    public void APressSetsTheValueWhereItLandsAndADragCarriesItOnWithinTheTrack()
    {
        var (rig, slider, fill, knob, events) = Make();
        // The value is the distance along the track: (200 - 100) / 400 = 0.25, which puts the
        // fill's width and the knob both at 100.
        rig.Host.ClickCanvas(new Vector2(200, 300));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(["changed 0.25", "released"], events);
        Assert.Equal(100f, fill.Size.X, 2);
        Assert.Equal(100f, knob.AnchoredPosition.X, 2);

        // A drag that runs past the end stops the value at 1, and lets go once.
        events.Clear();
        // The pointer ends 400 beyond the track's right end, yet the slider keeps following it and
        // still reports the release.
        rig.Host.DragCanvas(new Vector2(300, 300), new Vector2(900, 320), 6);
        Assert.Equal(1f, slider.Value, 3);
        Assert.Equal("released", events[^1]);
        Assert.Single(events, e => e == "released");
        Assert.Equal(400f, fill.Size.X, 2);
    }

    [Fact]
    public void StepsSnapTheValueAndSettingItInCodeMovesTheKnobWithoutCallingAnyone()
    {
        var (rig, slider, _, knob, events) = Make(steps: 5);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1. The press lands at 110 / 400 = 0.275 and
        // snaps to 0.25, while the 0.9 set below snaps to 1.
        rig.Host.ClickCanvas(new Vector2(210, 300));
        Assert.Equal(0.25f, slider.Value);
        slider.Value = 0.9f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(400f, knob.AnchoredPosition.X, 2);
        // A value that is not a number becomes 0 instead of spreading into the knob's position.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        // Only the click shows up here; the two values set from code moved the slider without
        // raising an event.
        Assert.Equal(["changed 0.25", "released"], events);

        slider.Interactable = false;
        rig.Host.ClickCanvas(new Vector2(450, 300));
        Assert.Equal(0f, slider.Value);
    }
}
