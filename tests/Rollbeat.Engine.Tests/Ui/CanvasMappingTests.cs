/*
 * Checks how the 1080 by 1920 canvas is fitted into windows of other shapes, and that points
 * survive the trip to the screen and back.
 */
using System.Numerics;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class CanvasMappingTests
{
    [Theory]
    [InlineData(540, 960, 0.5, 0, 0)]
    [InlineData(1080, 1920, 1.0, 0, 0)]
    [InlineData(1920, 1080, 0.5625, 656.25, 0)]
    [InlineData(1080, 1080, 0.5625, 236.25, 0)]
    [InlineData(540, 1200, 0.5, 0, 120)]
    [InlineData(1, 1, 1 / 1920.0, 0.21875, 0)]
    public void TheCanvasIsScaledToFitAndCentred(float w, float h, double scale, double offsetX, double offsetY)
    {
        // The smaller of the two axis ratios wins and the spare room is halved. For 1920 by 1080
        // that is 1080 / 1920 = 0.5625, a width of 607.5 and an offset of (1920 - 607.5) / 2 =
        // 656.25.
        var m = CanvasMapping.For(new Vector2(w, h));
        Assert.Equal(scale, m.Scale, 5);
        Assert.Equal(offsetX, m.Offset.X, 3);
        Assert.Equal(offsetY, m.Offset.Y, 3);

        // The canvas's corners land on the window's edges along the tight axis, and points map back.
        var far = m.ToScreen(new Vector2(1080, 1920));
        Assert.True(Math.Abs(far.X - (w - offsetX)) < 0.01 && Math.Abs(far.Y - (h - offsetY)) < 0.01);
        var p = new Vector2(123, 1456);
        Assert.True(Vector2.Distance(p, m.ToCanvas(m.ToScreen(p))) < 0.01f);
    }

    [Fact]
    public void AWindowWithNoSizeStillMapsToFiniteCanvasPoints()
    {
        // A plain ratio would give a scale of 0 here, and mapping back would divide by it.
        var m = CanvasMapping.For(Vector2.Zero);
        var c = m.ToCanvas(new Vector2(10, 10));
        Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y));
    }
}
