/*
 * Drives buttons and a blocker with simulated pointer input and checks which clicks come out, in
 * what order, and how a pressed button looks. Each test builds its own UiRig, lays widgets over
 * one shared canvas point, feeds input through the rig's host and compares the list that the click
 * listeners filled. Input and frames are separate: a helper may queue several pointer events
 * before it steps a frame, and that is how the tests within one frame differ from the rest.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The centre of a 200 by 200 button placed at (200, 200), in canvas units; pointer calls that
    /// take screen positions need it converted with ToScreen first.
    /// </summary>
    private static readonly Vector2 Inside = new(300, 300);

    /// <summary>
    /// Each row holds a label for the failure message, the input to play and the names expected in
    /// the click list. The wobble ends about 18 units from the press and still clicks. The drag to
    /// x 380 stays within the button's laid-out range of 200 to 400, so it is the distance moved,
    /// not leaving the button, that cancels that click.
    /// </summary>
    public static TheoryData<string, Action<UiRig>, string[]> Presses => new()
    {
        { "press and release inside", r => r.Host.ClickCanvas(Inside), ["play"] },
        { "a tap within one frame", r => r.Host.Tap(r.Host.ToScreen(Inside)), ["play"] },
        { "two taps within one frame", r => Taps(r, "press release press release"), ["play", "play"] },
        { "a tap, then a press held into the next frame", r => Taps(r, "press release press", "release"), ["play", "play"] },
        { "a release and a new press within one frame", r => Taps(r, "press", "release press", "release"), ["play", "play"] },
        { "a wobble within the slop", r => r.Host.DragCanvas(Inside, Inside + new Vector2(15, 10), 5), ["play"] },
        { "released outside", r => Release(r, Inside, new Vector2(600, 300)), [] },
        { "dragged out beyond the slop and back in", r => DragThere(r, Inside, new Vector2(380, 300)), [] },
        { "pressed outside, released inside", r => Release(r, new Vector2(600, 300), Inside), [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void AButtonClicksOnlyOnAPressAndReleaseInsideItThatDidNotDrag(string what, Action<UiRig> act, string[] expected)
    {
        var rig = new UiRig();
        var (_, clicks) = rig.Button("play", 200, 200, 200, 200);
        act(rig);
        Assert.True(expected.SequenceEqual(clicks), $"{what}: got [{string.Join(", ", clicks)}]");
    }

    [Fact]
    public void TwoClicksWithinOneFrameEachMeetTheScreenTheOneBeforeLeft()
    {
        // The first click swaps the button for another in the same place; the second click of the
        // same frame must reach the new one.
        var rig = new UiRig();
        var clicks = new List<string>();
        // Both buttons write to one list, so it shows the order across them as well as the count.
        var (open, _) = rig.Button("open", 200, 200, 200, 200, clicks);
        var (inside, _) = rig.Button("inside", 200, 200, 200, 200, clicks);
        inside.GameObject.SetActive(false);
        open.OnClick.AddListener(() =>
        {
            open.GameObject.SetActive(false);
            inside.GameObject.SetActive(true);
        });

        // One string means one frame, so both clicks are queued before a single step. Working out
        // the target of both at the start of the frame would give "open" twice.
        Taps(rig, "press release press release");
        Assert.Equal(["open", "inside"], clicks);
    }

    [Fact]
    public void QuickClicksInARowLeaveTheButtonAtItsOwnSize()
    {
        // A press that lands while the last release still eases back must not take the eased
        // size as the button's own.
        var rig = new UiRig();
        var (button, clicks) = rig.Button("play", 200, 200, 200, 200);
        // A size other than 1 tells a return to the button's own scale apart from a plain reset to
        // 1.
        button.Transform.LocalScale = new Vector3(1.5f);
        for (var i = 0; i < 4; i++)
        {
            rig.Host.PressCanvas(Inside);
            rig.Host.Step(3);
            rig.Host.ReleaseCanvas(Inside);
            // Only two frames pass before the next press, so the presses overlap the easing; a
            // button that took its size from the eased value would drift further with each round.
            rig.Host.Step(2);
        }

        rig.Host.Step(30);
        Assert.Equal(4, clicks.Count);
        Assert.Equal(1.5f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ADisabledButtonTakesNoClickAndDoesNotPassItToWhatIsBeneath()
    {
        var rig = new UiRig();
        // The lower button covers the whole canvas and shares its list with the top one, so an
        // empty list proves that neither of them clicked.
        var (_, clicks) = rig.Button("under", 0, 0, 1080, 1920);
        var (top, _) = rig.Button("top", 200, 200, 200, 200, clicks);
        top.Interactable = false;

        rig.Host.ClickCanvas(Inside);
        Assert.Empty(clicks);

        // Clicking again once enabled shows that the top button was the one in the way, and that
        // being disabled was what held the click back.
        top.Interactable = true;
        rig.Host.ClickCanvas(Inside);
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void TheTopmostWidgetTakesThePressAndAHiddenOneTakesNone()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        // The point (300, 300) lies in both buttons, since they span 200 to 400 and 250 to 450.
        // The later sibling wins while it is active, then the earlier one gets the press.
        var panel = rig.Widget("panel", 0, 0, 1080, 1920);
        rig.Button("first", 200, 200, 200, 200, clicks, panel);
        var (second, _) = rig.Button("second", 250, 250, 200, 200, clicks, panel);

        rig.Host.ClickCanvas(Inside);
        second.GameObject.SetActive(false);
        rig.Host.ClickCanvas(Inside);

        // A later canvas sorted lower still sits beneath.
        var (over, _) = rig.Button("over", 200, 200, 200, 200, clicks);
        var lower = rig.Scene.CreateObject("Lower").AddComponent<Canvas>();
        lower.SortOrder = -1;
        // Dropping the world position keeps the button's local placement under its new parent, so
        // it still covers the clicked point and only the sort order can put it beneath.
        over.Transform.SetParent(lower.Transform, worldPositionStays: false);
        rig.Host.ClickCanvas(Inside);

        Assert.Equal(["second", "first", "first"], clicks);
    }

    [Fact]
    public void ABlockerSwallowsPressesWhileItIsOn()
    {
        var rig = new UiRig();
        var (_, clicks) = rig.Button("play", 200, 200, 200, 200);
        // The cover is given no size, yet its rectangle is expected to be the full 1080 by 1920
        // canvas. It is added after the button, which puts it in front.
        var cover = rig.Scene.CreateObject("Cover", rig.Canvas.Transform).AddComponent<Blocker>();
        var taps = 0;
        cover.OnPressed.AddListener(() => taps++);

        rig.Host.ClickCanvas(Inside);
        Assert.Empty(clicks);
        Assert.Equal(1, taps);
        Assert.Equal(new Rollbeat.Engine.Rendering.Rect(0, 0, 1080, 1920), cover.Widget!.ScreenRect);

        cover.GameObject.SetActive(false);
        rig.Host.ClickCanvas(Inside);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void APressTintsAndShrinksTheButtonUntilReleased()
    {
        var rig = new UiRig();
        var (button, _) = rig.Button("play", 200, 200, 200, 200);
        rig.Host.PressCanvas(Inside);
        // Ten frames are enough for the press to reach its full look; the tint is compared exactly
        // and the scale to three decimals.
        rig.Host.Step(10);
        Assert.True(button.IsPressed);
        Assert.True(Canvas.PointerTakenByUi(rig.Host.Engine));
        Assert.Equal(button.PressedTint, button.TargetGraphic!.Tint);
        Assert.Equal(button.PressScale, button.Transform.LocalScale.X, 3);

        rig.Host.ReleaseCanvas(Inside);
        rig.Host.Step(20);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, button.TargetGraphic.Tint);
        // The button is disabled only after its normal look is back, so the tint checked one frame
        // later can come only from the disabled state.
        button.Interactable = false;
        rig.Host.Step();
        Assert.Equal(button.DisabledTint, button.TargetGraphic.Tint);
    }

    [Fact]
    public void ACopiedButtonKeepsTheTemplatesListenersButNewOnesStayItsOwn()
    {
        var rig = new UiRig();
        var (template, clicks) = rig.Button("row", 0, 0, 100, 100);
        var copy = rig.Scene.Instantiate(template.GameObject, rig.Canvas.Transform).GetComponent<Button>()!;
        // The template's listener is carried over and still adds "row" to the same list. This one
        // is added after copying; if the two buttons shared a listener list, the template's click
        // below would record "copy only" as well.
        copy.OnClick.AddListener(() => clicks.Add("copy only"));

        template.Click();
        copy.Click();
        Assert.Equal(["row", "row", "copy only"], clicks);
    }

    /// <summary>Feeds the presses and releases of each frame, given as words, and steps that frame.</summary>
    private static void Taps(UiRig rig, params string[] frames)
    {
        // Each string is one frame and its words are played in order, with a word other than
        // "press" counting as a release. So "press release press" followed by "release" makes two
        // frames, with the second press held across the boundary.
        var at = rig.Host.ToScreen(Inside);
        foreach (var frame in frames)
        {
            foreach (var word in frame.Split(' '))
            {
                if (word == "press")
                {
                    rig.Host.PointerDown(at);
                }
                else
                {
                    rig.Host.PointerUp(at);
                }
            }

            rig.Host.Step();
        }
    }

    private static void Release(UiRig rig, Vector2 from, Vector2 to)
    {
        // The frame between press and release lets the press be handled where it began, before the
        // pointer turns up somewhere else.
        rig.Host.PressCanvas(from);
        rig.Host.Step();
        rig.Host.ReleaseCanvas(to);
        rig.Host.Step();
    }

    private static void DragThere(UiRig rig, Vector2 from, Vector2 far)
    {
        // The pointer stays down at the far point, returns and gets a frame there before it lets
        // go. Press and release then share one position, leaving the path between them as the only
        // difference from a click.
        rig.Host.DragCanvas(from, far, 5, release: false);
        rig.Host.MoveCanvas(from);
        rig.Host.Step();
        rig.Host.ReleaseCanvas(from);
        rig.Host.Step();
    }
}
