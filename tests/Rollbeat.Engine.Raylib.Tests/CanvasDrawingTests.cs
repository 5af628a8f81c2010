/*
 * Draws two scenes in a window and judges the pictures by their pixels. The first test has Build
 * lay out its shapes and texts in one picture, then samples points and counts colours where the
 * layout puts them. The second draws the same digits with and without an outline and compares
 * their dark pixels. Widget places objects from the top left in canvas units, two to a picture
 * pixel, so anything moved in Build must be moved by half as much in the checks.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class CanvasDrawingTests
{
    // 540 x 960 shows the 1080 x 1920 canvas at half size with no bars: canvas unit = pixel / 2.
    [Fact]
    public void RadialFillNineSliceBordersClippingAlphaGroupsAndColourRunsAreDrawnAsLaidOut()
    {
        // Assert.Skip throws, so without a display the test ends here as skipped and no window is
        // opened.
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var p = WindowShot.Take("canvas", 540, 960, Build);
        // The thresholds leave room for rounding but not for a half-blended pixel: white at half
        // over black is about 127, which is neither White nor Black.
        static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
        static bool Black((int R, int G, int B) c) => c.R < 30 && c.G < 30 && c.B < 30;
        static bool Red((int R, int G, int B) c) => c.R > 200 && c.G < 60 && c.B < 60;
        static bool Blue((int R, int G, int B) c) => c.B > 200 && c.R < 60 && c.G < 60;
        static bool Green((int R, int G, int B) c) => c.G > 200 && c.R < 60 && c.B < 60;
        // The black points lie where a fault would paint. The clipped child is centred on its clip
        // and uncut would cover pixels 0..150 by 250..400, which holds both (110, 325) and (75,
        // 290). In the group, half red over black gives about 127 red; half white over that gives
        // about 191 red and 127 green, where an unfaded child would read 255 in both.
        var cases = new (string What, int X, int Y, Func<(int R, int G, int B), bool> Test)[]
        {
            // A quarter fill over the square at pixels (50..150, 50..150): the top-right quadrant only.
            ("quarter fill covers the top right", 125, 75, White),
            ("quarter fill leaves the top left", 75, 75, Black),
            ("quarter fill leaves the bottom right", 125, 125, Black),

            // 9-slice at pixels (250..400, 50..200), borders of 10 sprite pixels = 5 screen pixels.
            ("the border keeps its width", 252, 125, Red),
            ("inside the border is the middle", 262, 125, Blue),
            ("the corner is border", 252, 52, Red),

            // A 100 x 100 unit clip at pixels (50..100, 300..350) around a 300 x 300 unit child.
            ("the child shows inside the clip", 75, 325, Green),
            ("the child is cut outside the clip", 110, 325, Black),
            ("the child is cut above the clip", 75, 290, Black),

            // A half-faded red group at pixels (50..250, 650..750) with a white child in its middle:
            // the child is drawn at half too, over the group's own red.
            ("the group's leader is at its own alpha", 60, 700, c => c.R is > 110 and < 145 && c.G < 20),
            ("the child fades with the group", 150, 700, c => c.R is > 175 and < 210 && c.G is > 110 and < 145),
        };
        foreach (var (what, x, y, test) in cases)
        {
            var c = p.Mean(x, y, 1);
            Assert.True(test(c), $"{what}: rgb{c} at ({x}, {y})");
        }

        // Colour runs: the left word in red, the right word in blue, in one label at pixels (50..500, 450..550).
        var (reds, blues) = (0, 0);
        for (var y = 450; y < 550; y++)
        {
            for (var x = 50; x < 500; x++)
            {
                var c = p.At(x, y);
                // A pixel of the right colour in the wrong half costs 1000, so a few strays
                // outweigh the correct ones and pull the total below 200. The label spans 50..500,
                // so 275 is its middle.
                reds += Red(c) ? (x < 275 ? 1 : -1000) : 0;
                blues += Blue(c) ? (x >= 275 ? 1 : -1000) : 0;
            }
        }

        Assert.True(reds > 200 && blues > 200, $"red pixels left {reds}, blue pixels right {blues}");

        // A line too wide for its box, shrinking to fit, stays inside it: pixels (300..450, 650..750).
        var (inside, outside) = (0, 0);
        for (var y = 650; y < 750; y++)
        {
            // Starts 20 pixels left of the box and ends 50 right of it to catch an overflow on
            // either side, while staying clear of the group's white child, which ends at pixel
            // 175.
            for (var x = 280; x < 500; x++)
            {
                if (White(p.At(x, y)))
                {
                    // The discard only lets the conditional stand as a statement; the counting is
                    // done by whichever increment runs.
                    _ = x is >= 300 and < 450 ? inside++ : outside++;
                }
            }
        }

        Assert.True(inside > 200 && outside == 0, $"shrunk text: {inside} pixels inside its box, {outside} outside");
    }

    [Fact]
    public void AnOutlinedLabelKeepsADarkEdgeRoundItsGlyphsOverABrightPicture()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // White text over white: only an outline or a shadow can show it. Left half outlined, right half plain.
        var p = WindowShot.Take("outline", 540, 960, scene =>
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var back = Widget(scene, canvas.Transform, Vector2.Zero, new Vector2(1080f, 1920f));
            back.GameObject.AddComponent(new Image { Color = Color.White });
            // The two labels differ only in outline and shadow. Each is 540 units wide, so they
            // take pixels 0..270 and 270..540.
            foreach (var (x, outlined) in new[] { (0f, true), (540f, false) })
            {
                var text = Widget(scene, canvas.Transform, new Vector2(x, 700f), new Vector2(540f, 400f));
                text.GameObject.AddComponent(new Label
                {
                    Text = "88",
                    FontSize = 300f,
                    Font = FontKind.Display,
                    Color = Color.White,
                    OutlineWidth = outlined ? 10f : 0f,
                    ShadowOffset = outlined ? new Vector2(0f, 12f) : Vector2.Zero,
                });
            }
        });

        // Counts pixels in the labels' rows whose three channels add up to less than 200, where
        // white adds up to 765. The column given as the end is not counted.
        int Dark(int from, int to)
        {
            var n = 0;
            for (var y = 350; y < 550; y++)
            {
                for (var x = from; x < to; x++)
                {
                    var (r, g, b) = p.At(x, y);
                    n += r + g + b < 200 ? 1 : 0;
                }
            }

            return n;
        }

        var outlinedDark = Dark(0, 270);
        Assert.True(outlinedDark > 2000, $"{outlinedDark} dark pixels round the outlined text");
        // Not one dark pixel is allowed here: that ties the dark ones on the left to the outline
        // and shadow, and shows they do not spill over the middle.
        Assert.Equal(0, Dark(270, 540));
    }

    /// <summary>
    /// The blocks do not overlap on the canvas, so each can be judged without the others showing
    /// through.
    /// </summary>
    private static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;

        var fill = Widget(scene, root, new Vector2(100f, 100f), new Vector2(200f, 200f));
        fill.GameObject.AddComponent(new Image { Type = ImageType.Filled, FillAmount = 0.25f, Color = Color.White });

        var sliced = Widget(scene, root, new Vector2(500f, 100f), new Vector2(300f, 300f));
        var tex = Texture.FromPixels("frame", 30, 30, FramePixels());
        // Without smoothing, red and blue meet at a hard edge and do not mix near the sampled
        // points.
        tex.Smooth = false;
        sliced.GameObject.AddComponent(new Image { Sprite = new Sprite("frame", tex, border: new SpriteBorder(10, 10, 10, 10)), Type = ImageType.Sliced });

        var clip = Widget(scene, root, new Vector2(100f, 600f), new Vector2(100f, 100f));
        // The child is larger than this widget on every side, so only this flag keeps it inside.
        clip.ClipChildren = true;
        var child = scene.CreateObject("Child", clip.Transform);
        child.AddComponent<Widget>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        child.AddComponent(new Image { Color = new Color(0f, 1f, 0f) });

        var group = Widget(scene, root, new Vector2(100f, 1300f), new Vector2(400f, 200f));
        group.GameObject.AddComponent(new Image { Color = new Color(1f, 0f, 0f, 0.5f) });
        group.GameObject.AddComponent<AlphaGroup>();
        var member = scene.CreateObject("Member", group.Transform);
        member.AddComponent<Widget>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        // Opaque white of its own, so a faded reading can only come from the group.
        member.AddComponent(new Image { Color = Color.White });

        var shrink = Widget(scene, root, new Vector2(600f, 1300f), new Vector2(300f, 200f));
        // Four letters fit in 300 units only if they average 75 or less, half the font size, so
        // letters this wide have to be scaled down.
        shrink.GameObject.AddComponent(new Label { Text = "WWWW", FontSize = 150f, Font = FontKind.Display, ShrinkToFit = true });

        var text = Widget(scene, root, new Vector2(100f, 900f), new Vector2(900f, 200f));
        text.GameObject.AddComponent(new Label
        {
            Text = "<color=#FF0000FF>MMMM</color> <color=#0000FFFF>MMMM</color>",
            RichText = true,
            FontSize = 150f,
            Font = FontKind.Display,
        });
    }

    // Top-left placement in canvas units (Y down), as a test reads positions off the picture.
    private static Widget Widget(Scene scene, Transform parent, Vector2 topLeft, Vector2 size)
    {
        // Placement counts Y upward from the parent's top edge, so the distance down is negated:
        // (100, 1300) is placed at (100, -1300).
        var go = scene.CreateObject("Widget", parent);
        return go.AddComponent<Widget>().Place(new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y), size, new Vector2(0f, 1f));
    }

    /// <summary>
    /// Four bytes a pixel, row by row: opaque red in a band ten pixels wide, opaque blue in the 10
    /// x 10 middle. Green keeps the new array's zero. Pixel (10, 10) starts at (10 * 30 + 10) * 4 =
    /// 1240 and is the first blue one.
    /// </summary>
    private static byte[] FramePixels()
    {
        var px = new byte[30 * 30 * 4];
        for (var y = 0; y < 30; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                var border = x < 10 || y < 10 || x >= 20 || y >= 20;
                var i = ((y * 30) + x) * 4;
                px[i] = (byte)(border ? 255 : 0);
                px[i + 2] = (byte)(border ? 0 : 255);
                px[i + 3] = 255;
            }
        }

        return px;
    }
}
