/*
 * Checks how file paths fed to the host's input between frames reach game code. A headless host
 * steps through frames while a component copies the list it finds in its update and then takes it.
 * The list fills at a step, not at the feed, and keeps its paths in order until they are taken.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Tests.Core;

public sealed class DroppedFilesTests
{
    [Fact]
    public void DroppedFilesReachTheNextFrameInOrderAndWaitThroughHeldFramesAndFramesNobodyTakesThem()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("drops", _ => { });
        var taker = host.Scene.CreateObject("taker").AddComponent(new Taker());
        host.Step();

        host.Input.FeedDroppedFile("a.ogg");
        host.Input.FeedDroppedFile("b.mp3");
        Assert.Empty(host.Input.DroppedFiles);
        host.Step();
        Assert.Equal(["a.ogg", "b.mp3"], Assert.Single(taker.Seen));
        host.Step();
        Assert.Single(taker.Seen);

        // Nothing takes them: a switched-off screen, then an overlay holding the game.
        taker.Enabled = false;
        // c.wav arrives while the taker is disabled and d.wav while the overlay is up; three steps
        // after each show that passing frames neither drop nor repeat a path.
        host.Input.FeedDroppedFile("c.wav");
        host.Step(3);
        var overlay = new NullOverlay();
        host.Engine.ShowOverlay(overlay);
        host.Input.FeedDroppedFile("d.wav");
        host.Step(3);
        host.Engine.CloseOverlay(overlay);
        Assert.Equal(["c.wav", "d.wav"], host.Input.DroppedFiles);

        taker.Enabled = true;
        // The first step hands over both paths as one batch and the second finds none, so Seen
        // grows from 1 to 2, not 3.
        host.Step(2);
        Assert.Equal(["c.wav", "d.wav"], taker.Seen[^1]);
        Assert.Equal(2, taker.Seen.Count);
        Assert.Empty(host.Input.DroppedFiles);
    }

    private sealed class Taker : Component
    {
        public List<string[]> Seen { get; } = [];

        protected override void Update()
        {
            if (Engine.Input.DroppedFiles.Count > 0)
            {
                // Copied into an array of its own, so the record stays as this frame saw it
                // whatever the take does to the list.
                Seen.Add([.. Engine.Input.DroppedFiles]);
                Engine.Input.TakeDroppedFiles();
            }
        }
    }

    private sealed class NullOverlay : IScreenOverlay
    {
        public void Update(double frameTime)
        {
        }

        public void Draw(IOverlayPainter painter)
        {
        }
    }
}
