/*
 * Checks how a widget's anchors, pivot, position, size and scale become its rectangle. Each test
 * builds a fresh UiRig, sets up widgets under its canvas and compares ScreenRect with a known
 * result. Anchors, pivots and offsets count Y upwards, while the rectangles count it downwards.
 * ScreenRect is in canvas units, not screen pixels: a centred widget has its middle at (540, 960)
 * although the rig's screen is 540 x 960.
 */
using System.Numerics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class WidgetLayoutTests
{
    // Parent: 400 x 300 with its top-left corner at (100, 200) of the canvas (Y down).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(250, 325, 100, 50) },
        { "offset up and right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(20, 30), new(100, 50), new Rect(270, 295, 100, 50) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 50), new Rect(110, 210, 50, 50) },
        { "bottom-right, pivot there", new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(40, 20), new Rect(460, 480, 40, 20) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(110, 220, 380, 260) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80), new Rect(100, 200, 400, 80) },
    };

    /// <summary>
    /// For "offset up and right" the parent's centre is (300, 350); 20 right and 30 up gives (320,
    /// 320), and half the size back from there is the corner (270, 295). Where the anchors lie
    /// apart, Size is added to their span, so 400 with -20 gives 380.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangleInItsParent(string what, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var rig = new UiRig();
        var parent = rig.Widget("parent", 100, 200, 400, 300);
        var child = rig.Scene.CreateObject(what, parent.Transform).AddComponent<Widget>();
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.Size = size;

        AssertRect(expected, child.ScreenRect);
    }

    [Fact]
    public void ScaleShrinksAWidgetAndItsChildrenAboutItsPivot()
    {
        var rig = new UiRig();
        var parent = rig.Widget("parent", 100, 200, 400, 300);
        var child = rig.Widget("child", 0, 0, 100, 100, parent);
        // Centres the parent on the canvas, so at half scale its corner is at 540 - 100 = 440 and
        // 960 - 75 = 885.
        parent.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        AssertRect(new Rect(440, 885, 200, 150), parent.ScreenRect);
        AssertRect(new Rect(440, 885, 50, 50), child.ScreenRect);
    }

    [Fact]
    public void ALocalPositionTweenMovesAWidget()
    {
        var rig = new UiRig();
        var panel = rig.Widget("panel", 0, 0, 1080, 400);
        panel.Transform.TweenLocalPositionY(-400, 0.5f);
        // Runs past the tween's half second, so the end value is read; local Y -400 means 400
        // down.
        rig.Host.StepSeconds(0.6);
        Assert.Equal(400f, panel.ScreenRect.Y, 2);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            Math.Abs(expected.X - actual.X) < 0.01 && Math.Abs(expected.Y - actual.Y) < 0.01 && Math.Abs(expected.Width - actual.Width) < 0.01 && Math.Abs(expected.Height - actual.Height) < 0.01,
            $"expected {expected}, got {actual}");
    }
}
