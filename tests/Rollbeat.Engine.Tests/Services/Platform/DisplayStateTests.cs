using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;

namespace Rollbeat.Engine.Tests.Services.Platform;

public class DisplayStateTests
{
    [Fact]
    public void WithoutAWindowARequestComesTrueAndWithOneTheBackendTakesItOnce()
    {
        var engine = new GameEngine();
        var display = DisplayState.Of(engine);
        Assert.Same(display, DisplayState.Of(engine));
        display.RequestFullscreen(true);
        Assert.True(display.IsFullscreen);
        Assert.False(display.TakeFullscreenRequest(out _));

        // A window reports in: from then on a request waits for the backend, and its reports rule.
        display.Report(false, new Vector2(600, 1000));
        display.RequestFullscreen(true);
        Assert.False(display.IsFullscreen);
        Assert.True(display.TakeFullscreenRequest(out var on));
        Assert.True(on);
        Assert.False(display.TakeFullscreenRequest(out _));

        // Full screen keeps the last windowed size: that is the size to come back to.
        display.Report(true, new Vector2(1920, 1080));
        Assert.True(display.IsFullscreen);
        Assert.Equal(new Vector2(600, 1000), display.WindowedSize);
    }
}
