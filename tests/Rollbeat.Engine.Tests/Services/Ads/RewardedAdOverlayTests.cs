/*
 * Drives the rewarded ad overlay through a headless host, and checks the addresses the house ad
 * network builds. Show puts an overlay on a fresh engine and returns a list to which its two
 * callbacks add "earned" and "closed", so tests can check both the order and the number of events.
 * Input is given in canvas coordinates and mapped to the screen by Screen. What the overlay draws
 * is read back through RecordingPainter.
 */
using System.Numerics;
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Services.Ads;

public sealed class RewardedAdOverlayTests
{
    private static readonly AdCreative Creative = new("creative_1.png", "Quorl", "Turn the tiles", new AdReward("reward", 1));

    [Fact]
    public void TheRewardIsEarnedOnceWhenTheCountdownRunsOutAndTheCloseButtonThenEndsTheVideo()
    {
        var (host, overlay, events) = Show(countdown: 3);
        var shown = new List<int>();
        // At 0.05 s per frame the 3 s countdown needs about 60 steps; the bound of 200 ends the
        // loop if the reward never comes.
        for (var i = 0; i < 200 && events.Count == 0; i++)
        {
            shown.Add(overlay.SecondsLeft);
            host.Step();
        }

        Assert.Equal(["earned"], events);
        // The value is read before each step, and 0 never appears while the reward is pending, so
        // the seconds are rounded up.
        Assert.Equal([3, 2, 1], shown.Distinct());
        Assert.Equal(3.0, overlay.Elapsed, 6);
        // The overlay has run for 3 s while the host's own clock has not moved.
        Assert.Equal(0, host.Now, 9);
        // Another 6 s must neither earn a second reward nor close the overlay by itself.
        host.Step(120);
        Assert.Equal(["earned"], events);

        TapClose(host);
        Assert.True(overlay.IsClosing);
        // Closing starts a fade, during which the overlay stays in place; it is gone only once
        // FadeOutSeconds have passed.
        Assert.Same(overlay, host.Engine.Overlay);
        host.StepSeconds(RewardedAdOverlay.FadeOutSeconds + 0.02);
        Assert.Null(host.Engine.Overlay);
        Assert.Equal(["earned", "closed"], events);
    }

    /// <summary>
    /// Each row holds an action and whether it should close the overlay. In the drag case the press
    /// starts on the button but is released elsewhere, so both ends of a tap must hit the button.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, bool> Closings => new()
    {
        { "a tap on the close button", TapClose, true },
        { "the Escape key", h => h.PressKey(Key.Escape), true },
        { "a tap elsewhere", h => h.Tap(Screen(h, new Vector2(540, 960))), false },
        { "a press on the button dragged off it", h =>
            {
                h.PointerDown(Screen(h, RewardedAdOverlay.CloseHitArea.Center));
                h.Step();
                h.PointerMove(Screen(h, new Vector2(540, 960)));
                h.Step();
                h.PointerUp(Screen(h, new Vector2(540, 960)));
                h.Step();
            }, false
        },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void ClosingBeforeTheEndEarnsNothing(string what, Action<HeadlessHost> act, bool closes)
    {
        var (host, overlay, events) = Show(countdown: 15);
        // 30 steps are 1.5 s of a 15 s countdown, so no reward can be due.
        host.Step(30);
        act(host);
        // Leaves time for the fade, so a closing overlay has already reported "closed" and left
        // the engine.
        host.StepSeconds(1);
        Assert.Equal(closes ? ["closed"] : [], events);
        Assert.Equal(!closes, host.Engine.Overlay == overlay);
        Assert.False(overlay.IsEarned, what);
    }

    [Fact]
    public void ItShowsTheCreativeBelowItsBarWithTheTitleAndTheCountdownThenTheEarnedState()
    {
        var (host, overlay, _) = Show(countdown: 2);
        // 12 steps are 0.6 s, leaving 1.4 s of 2, which the text rounds up to 2.
        host.Step(12);
        var painter = new RecordingPainter();
        overlay.Draw(painter);
        Assert.Contains("Quorl", painter.Texts);
        Assert.Contains("Turn the tiles", painter.Texts);
        Assert.Contains("Reward in 2 s", painter.Texts);
        var (picture, at) = Assert.Single(painter.Pictures);
        Assert.Same(overlay.Picture, picture);
        Assert.Equal(RewardedAdOverlay.BarHeight, at.Y);
        Assert.Equal(1920f, at.Bottom);

        host.StepSeconds(2);
        // A painter only accumulates, so a new one is needed or the old countdown text would still
        // be found.
        painter = new RecordingPainter();
        overlay.Draw(painter);
        Assert.Contains("Reward earned: close the video", painter.Texts);
        Assert.DoesNotContain(painter.Texts, t => t.StartsWith("Reward in", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRequestsValuesGoToTheManifestAsEscapedQueryParameters()
    {
        var host = new HeadlessHost();
        var network = new HouseAdNetwork(host.Engine, new HouseAdSettings { ServerUrl = new Uri("http://127.0.0.1:8080/root/") });
        // These ids are merged with those of the request: configured ones come first, and
        // SIMULATOR, given in both, appears once in the address.
        network.SetRequestConfiguration(new AdRequestConfiguration { TestDeviceIds = [AdRequest.TestDeviceSimulator, "A3D5"] });
        // The extra named "unit" tries to replace the real unit and is left out of the address,
        // while color_bg passes through.
        var request = AdRequest.Builder()
            .AddTestDevice(AdRequest.TestDeviceSimulator)
            .AddTestDevice("6F1C")
            .AddKeyword("music & dance")
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .AddExtra("unit", "someone/else")
            .Build();
        // AbsoluteUri keeps the escapes, whereas ToString on a Uri may undo some of them. The
        // slashes, the space and the ampersand inside values must stay escaped, or the ampersand
        // would start a new parameter.
        Assert.Equal(
            "http://127.0.0.1:8080/root/ads/manifest.json?unit=rollbeat%2Frewarded%2Fmain&test_device=SIMULATOR&test_device=A3D5&test_device=6F1C&keyword=music%20%26%20dance&child_directed=0&color_bg=9B30FF",
            network.ManifestUrl("rollbeat/rewarded/main", request).AbsoluteUri);

        // With nothing set on the request, the configured devices are still sent, and
        // child_directed says "unspecified", which differs from the 0 sent for false.
        var unspecified = network.ManifestUrl("u", AdRequest.Builder().Build()).AbsoluteUri;
        Assert.EndsWith("?unit=u&test_device=SIMULATOR&test_device=A3D5&child_directed=unspecified", unspecified, StringComparison.Ordinal);
        Assert.Equal("http://127.0.0.1:8080/root/ads/creative_1.png", network.PictureUrl(Creative).ToString());
    }

    private static (HeadlessHost Host, RewardedAdOverlay Overlay, List<string> Events) Show(double countdown)
    {
        var host = new HeadlessHost(frameTime: 0.05);
        host.Load("ad", _ => { });
        var events = new List<string>();
        // 2 x 2 pixels of 4 bytes each make the 16 bytes.
        var picture = Texture.FromPixels("creative", 2, 2, new byte[16]);
        // The callbacks write to the same list the caller receives, so events raised later show up
        // in the test.
        var overlay = new RewardedAdOverlay(host.Engine, Creative, picture, countdown, () => events.Add("earned"), () => events.Add("closed"));
        host.Engine.ShowOverlay(overlay);
        return (host, overlay, events);
    }

    private static void TapClose(HeadlessHost host) => host.Tap(Screen(host, RewardedAdOverlay.CloseHitArea.Center));

    /// <summary>
    /// Asks the engine for the mapping on each call, so tests need not know the size of the host's
    /// screen.
    /// </summary>
    private static Vector2 Screen(HeadlessHost host, Vector2 canvas) => Canvas.MappingOf(host.Engine).ToScreen(canvas);

    /// <summary>
    /// Keeps texts and pictures in drawing order and ignores the other shapes, which no test
    /// inspects.
    /// </summary>
    private sealed class RecordingPainter : IOverlayPainter
    {
        public List<string> Texts { get; } = [];

        public List<(Texture Picture, Rect At)> Pictures { get; } = [];

        public void FillScreen(Color color)
        {
        }

        public void FillRect(Rect rect, Color color, float cornerRadius = 0)
        {
        }

        public void DrawPicture(Texture texture, Rect rect, Color tint) => Pictures.Add((texture, rect));

        public void DrawText(string text, Rect rect, float size, Color color, FontKind font, TextAlignment alignment) => Texts.Add(text);

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
        {
        }

        public void DrawRing(Vector2 centre, float radius, float thickness, float fill, Color color)
        {
        }
    }
}
