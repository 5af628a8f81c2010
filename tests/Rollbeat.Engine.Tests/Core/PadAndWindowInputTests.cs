/*
 * Checks that input fed between frames is turned into per-frame state at the next step. Each test
 * feeds a headless host, steps it and reads the input as a component would in that frame. Pressed
 * and went-hidden are events that last one frame, while held, stick position and shown are states
 * that last until something changes them.
 */
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Input;

namespace Rollbeat.Engine.Tests.Core;

/// <summary>The gamepad and the window's visibility in the frame's input, as the host feeds them.</summary>
public sealed class PadAndWindowInputTests
{
    [Fact]
    public void APadButtonIsPressedInOneFrameHeldUntilLetGoAndAnUnpluggedPadLetsGoOfEverything()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("pad", _ => { });
        var input = host.Input;
        host.Step();
        Assert.False(input.PadConnected);

        input.FeedPad(true);
        input.FeedPadDown(PadButton.A);
        // The second down without an up between must not count as another press: PadPressed holds
        // one entry.
        input.FeedPadDown(PadButton.A);
        input.FeedPadStick(0.4f);
        host.Step();
        Assert.Equal((true, true, true, 0.4f), (input.PadConnected, input.IsPadPressed(PadButton.A), input.IsPadHeld(PadButton.A), input.PadStickX));
        Assert.Single(input.PadPressed);
        host.Step();
        Assert.Equal((false, true, 0.4f), (input.IsPadPressed(PadButton.A), input.IsPadHeld(PadButton.A), input.PadStickX));

        // Out of range or not a number: the stick is held to its travel, or centred.
        input.FeedPadStick(3f);
        host.Step();
        Assert.Equal(1f, input.PadStickX);
        input.FeedPadStick(float.NaN);
        host.Step();
        Assert.Equal(0f, input.PadStickX);

        // Button A was never let go and the stick is pushed fully left in the same frame as the
        // unplugging. The pad's absence wins over both, so the button reads as not held and the
        // stick as 0.
        input.FeedPadStick(-1f);
        input.FeedPad(false);
        host.Step();
        Assert.Equal((false, false, 0f), (input.PadConnected, input.IsPadHeld(PadButton.A), input.PadStickX));
    }

    [Fact]
    public void AMinimiseBetweenTwoFramesIsSeenInTheNextOneEvenWhenTheWindowIsBack()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("window", _ => { });
        var input = host.Input;
        host.Step();
        Assert.Equal((true, false), (input.IsShown, input.WentHidden));

        // Both changes fall between two steps, so comparing the shown state frame by frame would
        // miss them; WentHidden still reports the hide.
        host.SetShown(false);
        host.SetShown(true);
        host.Step();
        Assert.Equal((true, true), (input.IsShown, input.WentHidden));
        host.Step();
        Assert.False(input.WentHidden);

        host.SetShown(false);
        host.Step();
        Assert.Equal((false, true), (input.IsShown, input.WentHidden));
        // Staying hidden is not a new hide, so WentHidden drops back while IsShown remains false.
        host.Step();
        Assert.Equal((false, false), (input.IsShown, input.WentHidden));
    }
}
