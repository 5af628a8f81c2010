using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class OrientationTests
{
    [Fact]
    public void WorldAxesLandWhereTheEnginePutsThemAndWorldAndCanvasShareTheLetterbox()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // A wide window: the portrait frame, 1080 x 1920 scaled to 400 high, spans x 187.5 to 412.5;
        // the world is seen through it with its own aspect, and the bars at the sides are painted.
        var p = WindowShot.Take("axes", 600, 400, Build);
        Assert.Equal((600, 400), (p.Width, p.Height));
        static bool Bar((int R, int G, int B) c) => c.R is > 60 and < 150 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.R - c.B) < 12;
        var cases = new (string What, int X, int Y, Func<(int R, int G, int B), bool> Test)[]
        {
            // At 1000 ahead the frame shows x within +-1000 tan 30 * 225 / 400 = +-325 and z within +-577.
            ("+x is to the right", 352, 200, c => c.R > 150 && c.G < 80 && c.B < 80),
            ("-x is to the left", 248, 200, c => c.B > 150 && c.R < 80 && c.G < 80),
            ("-z is up", 300, 79, c => c.G > 150 && c.R < 80 && c.B < 80),
            ("the middle is the background", 300, 200, c => c.R < 30 && c.G < 30 && c.B < 30),

            // A box beyond the frame's left edge would draw at x 92 in a full-width view.
            ("nothing of the world shows in the bar", 92, 200, Bar),
            ("the bar on the right is painted", 560, 300, Bar),

            ("the canvas corner widget is inside the letterbox", 197, 10, c => c.R > 200 && c.G > 200 && c.B > 200),
            ("nothing of the canvas left of the letterbox", 170, 10, Bar),
        };
        foreach (var (what, x, y, test) in cases)
        {
            var c = p.Mean(x, y, 2);
            Assert.True(test(c), $"{what}: rgb{c} at ({x}, {y})");
        }
    }

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");

        // Looking along +y with -z up: the local +z axis onto world +y, local +y onto world -z.
        camera.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.Background = Color.Black;
        cam.LetterboxColor = new Color(0.3f, 0.3f, 0.3f);
        scene.MainCamera = cam;
        Box(scene, new Vector3(150f, 1000f, 0f), new Color(1f, 0f, 0f));
        Box(scene, new Vector3(-150f, 1000f, 0f), new Color(0f, 0f, 1f));
        Box(scene, new Vector3(0f, 1000f, -350f), new Color(0f, 1f, 0f));
        Box(scene, new Vector3(-600f, 1000f, 0f), new Color(1f, 1f, 0f));

        // A widget wider than the canvas: it must be cut at the frame's edge.
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var corner = scene.CreateObject("Corner", canvas.Transform);
        corner.AddComponent<Widget>().Place(new Vector2(0f, 1f), new Vector2(-300f, 0f), new Vector2(400f, 100f), new Vector2(0f, 1f));
        corner.AddComponent(new Image { Color = Color.White });
    }

    private static void Box(Scene scene, Vector3 at, Color color)
    {
        var go = scene.CreateObject("Box");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(200f);
        go.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = new Material("m", color) });
    }
}
