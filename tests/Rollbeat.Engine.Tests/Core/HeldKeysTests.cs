using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Input;

namespace Rollbeat.Engine.Tests.Core;

public sealed class HeldKeysTests
{
    [Fact]
    public void A_modifier_down_when_a_key_went_down_counts_as_held_in_that_keys_frame_even_if_let_go_before_it()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("keys", _ => { });
        var input = host.Input;

        // Control down in one frame; C pressed, C and Control let go before the next (a quick Ctrl+C).
        input.FeedKeyDown(Key.LeftControl);
        host.Step();
        Assert.True(input.IsKeyHeld(Key.LeftControl));
        input.FeedKeyDown(Key.C);
        input.FeedKeyUp(Key.C);
        input.FeedKeyUp(Key.LeftControl);
        host.Step();
        Assert.True(input.IsKeyPressed(Key.C));
        Assert.True(input.IsKeyHeld(Key.LeftControl));
        Assert.True(input.IsKeyHeld(Key.C), "a tap shorter than a frame is held in its frame");

        // The frame after, nothing is down; a key pressed alone then does not see Control.
        input.FeedKeyDown(Key.V);
        host.Step();
        Assert.True(input.IsKeyPressed(Key.V));
        Assert.False(input.IsKeyHeld(Key.LeftControl));
        input.FeedKeyUp(Key.V);
        host.Step();
        Assert.False(input.IsKeyHeld(Key.V));

        // A tap of Control shows in its own frame only: a key pressed the frame after is plain.
        input.FeedKeyDown(Key.LeftControl);
        input.FeedKeyUp(Key.LeftControl);
        host.Step();
        Assert.True(input.IsKeyHeld(Key.LeftControl));
        input.FeedKeyDown(Key.X);
        host.Step();
        Assert.False(input.IsKeyHeld(Key.LeftControl));
    }
}
