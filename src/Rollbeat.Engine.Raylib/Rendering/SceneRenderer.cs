using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Text;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// Draws one frame of a scene: the world from its main camera, then its canvases above it in
/// sort order. One walk over the objects gathers what each pass draws.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly WorldRenderer world;
    private readonly CanvasRenderer canvas;
    private readonly List<Canvas> canvases = [];

    public SceneRenderer(FontLibrary fonts, TextureCache textures)
    {
        world = new WorldRenderer(textures);
        canvas = new CanvasRenderer(textures, fonts);
    }

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn => world.ShapesDrawn;

    /// <summary>Instanced draw calls of the last frame's world pass.</summary>
    public int WorldDrawCalls => world.DrawCalls;

    public int WidgetsDrawn => canvas.WidgetsDrawn;

    public void Draw(Scene scene, EngineSettings settings)
    {
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        var camera = scene.MainCamera;
        world.Begin();
        canvas.Begin();
        canvases.Clear();
        if (screen.X < 1f || screen.Y < 1f)
        {
            // Minimised: nothing to draw into.
            ClearBackground(ColorConvert.ToRaylib(camera?.LetterboxColor ?? Core.Color.Black));
            return;
        }

        var withWorld = camera != null && camera.IsActiveAndEnabled;
        var map = CanvasMapping.For(screen, settings.CanvasWidth, settings.CanvasHeight);
        var frame = camera?.ViewportIn(screen) ?? map.Viewport;

        // A frame over the whole window is cleared to the camera's background: a clear costs the
        // software renderer next to nothing, a window-sized rectangle a blended fill of every pixel.
        var whole = camera != null && camera.Background.A >= 1f && frame.X <= 0.5f && frame.Y <= 0.5f && frame.Right >= screen.X - 0.5f && frame.Bottom >= screen.Y - 0.5f;
        ClearBackground(ColorConvert.ToRaylib(whole ? camera!.Background : camera?.LetterboxColor ?? Core.Color.Black));
        if (camera != null && !whole)
        {
            DrawRectangleRec(ToRaylib(frame), ColorConvert.ToRaylib(camera.Background));
        }

        if (withWorld)
        {
            world.SetCamera(camera!);
        }

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Gather(roots[i], withWorld);
        }

        if (withWorld)
        {
            world.Render(camera!, screen, frame);
        }

        if (camera != null)
        {
            Letterbox.Paint(screen, frame, camera.LetterboxColor);
        }

        // Later canvases of equal order draw on top, as in the hierarchy.
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var letterboxed = map.Viewport.Width < screen.X - 0.5f || map.Viewport.Height < screen.Y - 0.5f;
        foreach (var c in canvases)
        {
            canvas.Draw(c, map, letterboxed);
        }
    }

    private static Raylib_cs.Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() => world.Dispose();

    private void Gather(GameObject go, bool withWorld)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.IsActiveAndEnabled:
                    // Widgets are the canvas pass's; nothing under a canvas is drawn in the world.
                    canvases.Add(c);
                    return;
                case MeshRenderer m when withWorld && m.IsDrawn:
                    world.Add(m);
                    break;
                case SpriteRenderer s when withWorld && s.IsDrawn:
                    world.Add(s);
                    break;
                case ParticleSystem p when withWorld && p.IsActiveAndEnabled:
                    world.Add(p);
                    break;
                case TrailRenderer t when withWorld && t.IsActiveAndEnabled:
                    world.Add(t);
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i].GameObject, withWorld);
        }
    }
}
