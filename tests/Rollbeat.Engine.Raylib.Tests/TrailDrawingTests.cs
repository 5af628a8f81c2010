/*
 * Draws a half-transparent trail in a real window and checks the pixels for doubled brightness
 * where it bends. Build lays the trail's points by hand before any frame is drawn, WindowShot
 * returns the screenshot, and the test compares the brightest pixel of a straight stretch with
 * that of the bends. It is skipped when there is no display.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class TrailDrawingTests
{
    [Fact]
    public void ATrailThatTurnsSharplyGlowsEvenlyWithNoBrightShardsAtTheTurns()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // A dim white trail seen face on, as a quick sideways drag leaves it: up, a jump 300 units
        // across, up again. At 1000 ahead a unit is 0.83 pixels, so the legs run at x 145 and 395.
        var p = WindowShot.Take("trail", 540, 960, Build);
        static int Light((int R, int G, int B) c) => Math.Max(c.R, Math.Max(c.G, c.B));
        int Brightest(int x0, int x1, int y0, int y1)
        {
            var best = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    best = Math.Max(best, Light(p.At(x, y)));
                }
            }

            return best;
        }

        // The first box lies on the lower left leg, 60 units or 50 pixels wide around x 145; the
        // second spans both legs and the crossing at y 480.
        var straight = Brightest(120, 170, 540, 600);
        var turns = Brightest(100, 440, 430, 530);
        Assert.True(straight > 30, $"the trail is hardly seen: {straight}");
        // Even plain alpha blending of two layers gives 0.3 + 0.7 x 0.3 = 0.51, 1.7 times one
        // layer, so an overlap breaks the 1.6 limit.
        Assert.True(turns <= straight * 1.6, $"the turns glow {turns} against {straight} on the straight");
    }

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.Background = Color.Black;
        scene.MainCamera = cam;

        var go = scene.CreateObject("Trail");
        var trail = go.AddComponent(new TrailRenderer
        {
            Width = 60f,
            EndWidth = 60f,
            Lifetime = 100f,
            MinVertexDistance = 1f,
            Gradient = ColorGradient.Blend(Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0.3f)),
        });
        var path = new List<Vector3>();
        for (var z = 200f; z >= 0f; z -= 20f)
        {
            path.Add(new Vector3(-150f, 1000f, z));
        }

        // Starts at z 0, where the first leg ended, so the jump is purely sideways and both
        // corners are right angles.
        for (var z = 0f; z >= -200f; z -= 20f)
        {
            path.Add(new Vector3(150f, 1000f, z));
        }

        foreach (var at in path)
        {
            go.Transform.Position = at;
            trail.Sample(0);
        }
    }
}
