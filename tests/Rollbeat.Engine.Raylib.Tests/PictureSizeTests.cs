using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Engine.Raylib.Tests;

/// <summary>
/// A picture taller than the window is decoded at the window's size, and sprites cut from it still
/// show the part of the picture their rectangle names: the rectangle is in the picture's pixels.
/// </summary>
public sealed class PictureSizeTests
{
    // Four upright stripes of 100 x 1600 pixels each: red, green, blue, white.
    private static readonly (int R, int G, int B)[] Stripes = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255)];

    public static TheoryData<int, string> Cuts => new()
    {
        { 0, "red" },
        { 1, "green" },
        { 2, "blue" },
        { 3, "white" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ASpriteCutFromAPictureLargerThanTheWindowShowsItsOwnPart(int stripe, string colour)
    {
        if (!Display.Available)
        {
            Assert.Skip("no DISPLAY: the window tests run under Xvfb (.ci/run)");
        }

        // A 270 x 480 window decodes the 400 x 1600 picture at 120 x 480: a stripe is 30 pixels wide.
        var p = WindowShot.Take("picture-size-" + colour, 270, 480, scene =>
        {
            var picture = Texture.FromPng("stripes", TestPng.FromRgba(400, 1600, StripePixels()), 400, 1600);
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var go = scene.CreateObject("cut", canvas.Transform);
            go.AddComponent<Widget>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
            go.AddComponent(new Image { Sprite = new Sprite("stripe", picture, new Rect(stripe * 100, 0, 100, 1600)), Color = Color.White });
        });

        var want = Stripes[stripe];
        foreach (var (x, y) in new[] { (20, 40), (135, 240), (250, 440) })
        {
            var c = p.Mean(x, y, 2);
            Assert.True(Math.Abs(c.R - want.R) < 40 && Math.Abs(c.G - want.G) < 40 && Math.Abs(c.B - want.B) < 40, $"{colour} stripe: rgb{c} at ({x}, {y})");
        }
    }

    private static byte[] StripePixels()
    {
        var px = new byte[400 * 1600 * 4];
        for (var y = 0; y < 1600; y++)
        {
            for (var x = 0; x < 400; x++)
            {
                var (r, g, b) = Stripes[x / 100];
                var i = ((y * 400) + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }

        return px;
    }
}
