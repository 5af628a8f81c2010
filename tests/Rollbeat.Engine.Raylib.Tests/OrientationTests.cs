using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class OrientationTests
{
    [Fact]
    public void World_axes_land_where_the_engine_puts_them_and_the_canvas_is_letterboxed()
    {
        if (!Display.Available)
        {
            Assert.Skip("no DISPLAY: the window tests run under Xvfb (.ci/run)");
        }

        // A wide window: the portrait canvas sits in the middle with bars at the sides.
        var p = WindowShot.Take("axes", 600, 400, Build);
        Assert.Equal((600, 400), (p.Width, p.Height));
        var cases = new (string What, int X, int Y, Func<(int R, int G, int B), bool> Test)[]
        {
            ("+x is to the right", 450, 200, c => c.R > 150 && c.G < 80 && c.B < 80),
            ("-x is to the left", 150, 200, c => c.B > 150 && c.R < 80 && c.G < 80),
            ("-z is up", 300, 70, c => c.G > 150 && c.R < 80 && c.B < 80),
            ("the middle is the background", 300, 200, c => c.R < 30 && c.G < 30 && c.B < 30),

            // The canvas's top-left 100 x 100 units: at x = (600 - 1080 * 400 / 1920) / 2 = 187.5.
            ("the canvas corner widget is inside the letterbox", 197, 10, c => c.R > 200 && c.G > 200 && c.B > 200),
            ("nothing of the canvas left of the letterbox", 180, 10, c => c.R < 30 && c.G < 30 && c.B < 30),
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
        scene.MainCamera = cam;
        Box(scene, new Vector3(300f, 1000f, 0f), new Color(1f, 0f, 0f));
        Box(scene, new Vector3(-300f, 1000f, 0f), new Color(0f, 0f, 1f));
        Box(scene, new Vector3(0f, 1000f, -350f), new Color(0f, 1f, 0f));

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var corner = scene.CreateObject("Corner", canvas.Transform);
        corner.AddComponent<Widget>().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 100f), new Vector2(0f, 1f));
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
