using System.Numerics;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A viewport 800 high at the top of the canvas over ten rows of 200 with 20 between them and 40 of
    // padding at both ends: content of 2260, so it may scroll by 1460.
    private const float Range = 1460f;

    [Fact]
    public void ADragMovesTheContentWithThePointer()
    {
        var (rig, scroll, content, _) = Make();
        // With inertia off the content must stop with the pointer, 600 to 300 giving exactly -300;
        // the ten extra frames would show any coasting.
        scroll.Inertia = false;
        rig.Host.DragCanvas(new Vector2(540, 600), new Vector2(540, 300), 10);
        rig.Host.Step(10);

        Assert.Equal(-300f, content.ScreenRect.Y, 1);
    }

    [Fact]
    public void AnOverDragStretchesLessThanThePointerMovedAndEasesBackToTheEnd()
    {
        var (rig, scroll, content, _) = Make();
        // The content already rests at its start, so the whole 600 downwards is over-drag. The
        // pointer is kept down so that the stretch can be read before it eases back.
        rig.Host.DragCanvas(new Vector2(540, 100), new Vector2(540, 700), 20, release: false);
        var stretched = content.ScreenRect.Y;
        Assert.InRange(stretched, 1f, 599f);

        rig.Host.ReleaseCanvas(new Vector2(540, 700));
        rig.Host.StepSeconds(1);
        Assert.Equal(0f, content.ScreenRect.Y, 1);
        Assert.Equal(0f, scroll.Overshoot, 1);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(30)]
    public void AFlickCoastsARowOrTwoAndSoonStops(int frames)
    {
        // 300 units up from the middle: a quick flick, a steady drag, a slow one.
        var (rig, scroll, content, _) = Make();
        rig.Host.DragCanvas(new Vector2(540, 600), new Vector2(540, 300), frames);
        var atRelease = content.ScreenRect.Y;
        rig.Host.StepSeconds(1);
        var coasted = atRelease - content.ScreenRect.Y;

        // A desktop list carries on a little the way it was thrown, never several rows, and rests
        // within a second.
        Assert.InRange(coasted, 0f, 2 * 220f);
        Assert.Equal(0f, scroll.Velocity);
        rig.Host.Step(30);
        Assert.Equal(atRelease - coasted, content.ScreenRect.Y, 1);
    }

    [Fact]
    public void AFlickNearTheEndStopsAtTheEnd()
    {
        var (rig, scroll, content, _) = Make();
        scroll.NormalizedPosition = 0.9f;
        rig.Host.DragCanvas(new Vector2(540, 700), new Vector2(540, 100), 4);
        rig.Host.StepSeconds(2);
        Assert.Equal(-Range, content.ScreenRect.Y, 1);
        Assert.Equal(0f, scroll.Velocity);
        Assert.Equal(1f, scroll.NormalizedPosition, 3);
    }

    [Fact]
    public void AClickOnACoastingListStopsItAndTakesTheRowUnderThePointer()
    {
        var (rig, scroll, content, clicks) = Make();
        rig.Host.DragCanvas(new Vector2(540, 700), new Vector2(540, 300), 4);
        rig.Host.Step(2);
        Assert.NotEqual(0f, scroll.Velocity);

        // The row under the pointer as the button goes down is the one clicked, however long the
        // press lasts (and though the pressed row shrinks off the pointer), and the list stays where
        // the press caught it.
        var at = new Vector2(540, 400);
        var rows = content.GameObject.GetComponentsInChildren<Button>();
        rig.Host.PressCanvas(at);
        var under = rows.First(r => r.GetComponent<Widget>()!.ScreenRect.Contains(at));
        var caughtAt = content.ScreenRect.Y;
        rig.Host.Step(8);
        rig.Host.ReleaseCanvas(at);
        rig.Host.Step(30);
        Assert.Equal([under.Name], clicks);
        Assert.Equal(caughtAt, content.ScreenRect.Y, 1);
    }

    /// <summary>
    /// Make sets 120 per notch, so -2 gives -240. The -30 row asks for -3600 and stops at -1460,
    /// and the 3 row asks for 360 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, -240f)]
    [InlineData(-30f, -Range)]
    [InlineData(3f, 0f)]
    public void TheWheelScrollsByStepsClampedAtTheEnds(float notches, float expectedY)
    {
        var (rig, _, content, _) = Make();
        rig.Host.WheelCanvas(new Vector2(540, 400), notches);
        Assert.Equal(expectedY, content.ScreenRect.Y, 1);
        // The position is already right before these frames; they check that the wheel leaves no
        // motion or easing behind.
        rig.Host.Step(30);
        Assert.Equal(expectedY, content.ScreenRect.Y, 1);
    }

    [Fact]
    public void TheWheelOutsideTheViewportDoesNothing()
    {
        var (rig, _, content, _) = Make();
        // The viewport ends at y 800, so this point is on the canvas but outside the view.
        rig.Host.WheelCanvas(new Vector2(540, 1500), -2f);
        Assert.Equal(0f, content.ScreenRect.Y, 1);
    }

    [Fact]
    public void ADragThatStartsOnARowButtonScrollsWithoutClickingAndATapClicks()
    {
        var (rig, _, content, clicks) = Make();
        // With 40 of padding, the second row spans 260 to 460, so the drag starts on a button.
        rig.Host.DragCanvas(new Vector2(540, 350), new Vector2(540, 150), 10);
        Assert.Empty(clicks);

        // Once it rests, a tap on a row in view clicks it; a row moved out of the viewport takes no press.
        rig.Host.StepSeconds(2);
        var rows = content.GameObject.GetComponentsInChildren<Button>();
        // A row is 200 high, so a centre between 100 and 700 puts all of it inside the viewport.
        var shown = rows.First(r => r.GetComponent<Widget>()!.ScreenRect.Center.Y is > 100 and < 700);
        var hidden = rows.Last(r => r.GetComponent<Widget>()!.ScreenRect.Center.Y < 0);
        rig.Host.ClickCanvas(shown.GetComponent<Widget>()!.ScreenRect.Center);
        rig.Host.ClickCanvas(hidden.GetComponent<Widget>()!.ScreenRect.Center);
        // The third tap falls just below the viewport, where rows are still laid out. Together
        // with the hidden row it shows that the view cuts off presses on both sides.
        rig.Host.ClickCanvas(new Vector2(540, 900));
        Assert.Equal([shown.Name], clicks);
    }

    [Fact]
    public void AHorizontalViewScrollsSideways()
    {
        var rig = new UiRig();
        var view = rig.Widget("view", 0, 0, 1000, 300);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Axis = UiAxis.Horizontal;
        var content = rig.Widget("content", 0, 0, 0, 300, view);
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = UiAxis.Horizontal;
        layout.Spacing = 10;
        for (var i = 0; i < 6; i++)
        {
            rig.Widget($"cell {i}", 0, 0, 290, 300, content);
        }

        scroll.Content = content;
        // Rebuilding lays the cells out at once, without waiting for a frame: 6 × 290 + 5 × 10 =
        // 1790, with the second cell at 290 + 10 = 300.
        layout.Rebuild();
        Assert.Equal(1790f, content.Size.X);
        Assert.Equal(300f, content.Transform.GetChild(1).GameObject.GetComponent<Widget>()!.ScreenRect.X, 1);

        // Far more notches than needed, to hit the end whatever the step: 1790 - 1000 = 790. Half
        // of that range is the 395 checked next.
        rig.Host.WheelCanvas(new Vector2(500, 150), -100f);
        Assert.Equal(-790f, content.ScreenRect.X, 1);
        scroll.NormalizedPosition = 0.5f;
        Assert.Equal(-395f, content.ScreenRect.X, 1);
    }

    private static (UiRig Rig, ScrollView Scroll, Widget Content, List<string> Clicks) Make()
    {
        var rig = new UiRig();
        var view = rig.Widget("view", 0, 0, 1080, 800);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.WheelStep = 120;
        // The content starts with no height and relies on the layout group to grow it around its
        // rows; the scroll range follows from that size.
        var content = rig.Widget("content", 0, 0, 1080, 0, view);
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.Spacing = 20;
        layout.Padding = new Padding(0, 40, 0, 40);
        var clicks = new List<string>();
        for (var i = 1; i <= 10; i++)
        {
            rig.Button($"row {i}", 0, 0, 1080, 200, clicks, content);
        }

        scroll.Content = content;
        rig.Host.Step();
        return (rig, scroll, content, clicks);
    }
}
