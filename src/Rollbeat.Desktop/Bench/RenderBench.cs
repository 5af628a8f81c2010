/*
 * Times the game's renderer against direct Raylib drawing of the same BenchScene data and prints
 * one table row per scene size. Run opens one window and, for each size, measures the engine's
 * frame plus its draw, then BareLoop.Draw. Both go through Measure, which owns the frame loop, the
 * warm-up and the statistics, so the two sets of numbers can be compared. BareLoop borrows the
 * window's fonts and textures, so it is made after the window opens and disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Rendering;
using Rollbeat.Engine.Raylib.Text;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Rollbeat.Desktop.Bench;

/// <summary>
/// Frame times of the game renderer against a bare Raylib loop drawing the same shapes, text and
/// sprites, for a few scene sizes, in one run on one machine. Frames are uncapped.
/// </summary>
internal static class RenderBench
{
    private static readonly int[] Sizes = [50, 200, 1000];

    public static int Run(DesktopOptions options, TextWriter output)
    {
        // A frame count is turned into time at 120 a second: 600 gives 5 s, while 30 would give
        // 0.25 s and is raised to 0.5 s.
        var seconds = options.Frames is { } f ? Math.Max(0.5, f / 120.0) : 3.0;
        var engine = new GameEngine(new EngineSettings { Seed = options.Seed ?? 1 });
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        var assets = new AssetLoader(resources, engine.Log);
        var backdrop = assets.LoadTexture("Themes/1/1");
        var button = assets.LoadTexture("UI/button_play");
        using var window = new WindowHost(new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight, Title = "Rollbeat render benchmark" });
        window.Open(engine, withAudio: false);
        SetTargetFPS(0);

        // LP_NUM_THREADS sets the thread count of Mesa's software renderer, so results are only
        // comparable where it matches.
        output.WriteLine(Invariant($"window {GetScreenWidth()} x {GetScreenHeight()}, {seconds:F1} s per run, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}"));
        output.WriteLine("tiles | game median  p99   | bare median  p99   | ratio | game fps | bytes/frame");
        foreach (var n in Sizes)
        {
            engine.RegisterScene($"bench{n}", s => BenchScene.Build(s, n, backdrop, button));
            engine.LoadSceneNow($"bench{n}");
            var game = Measure(seconds, dt =>
            {
                engine.Frame(dt);
                window.Renderer!.Draw(engine.Scene, engine.Settings);
            }, out var bytes);

            using var bare = new BareLoop(n, window.Fonts!, window.Textures!, backdrop, button);
            var plain = Measure(seconds, _ => bare.Draw(), out _);
            // A ratio above 1 means the game is slower: medians of 3 ms and 2 ms show as 1.50, and
            // 1000 / 3 as 333 fps.
            output.WriteLine(Invariant(
                $"{n,5} | {game.Median,8:F2} ms {game.P99,6:F2} | {plain.Median,8:F2} ms {plain.P99,6:F2} | {game.Median / plain.Median,5:F2} | {1000 / game.Median,8:F0} | {bytes,6:F0}"));
        }

        return 0;
    }

    private static (double Median, double P99) Measure(double seconds, Action<double> frame, out double bytesPerFrame)
    {
        // Room for 4096 samples up front keeps the list's own growth out of the allocation count
        // in runs up to that length.
        var times = new List<double>(4096);
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed.TotalSeconds;
        var warmUntil = 0.5;
        var end = warmUntil + seconds;
        long allocStart = 0;
        while (!WindowShouldClose())
        {
            // A sample runs from the top of one pass to the top of the next, so it covers the
            // frame drawn in the pass before, EndDrawing included.
            var now = sw.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            if (now >= warmUntil)
            {
                if (times.Count == 0)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }

                times.Add(dt * 1000);
            }

            if (now >= end)
            {
                break;
            }

            BeginDrawing();
            // Only the step handed to the scene is capped: a 0.4 s stall is recorded as 400 ms but
            // moves the scene by 0.1 s.
            frame(Math.Min(dt, 0.1));
            EndDrawing();
        }

        // The baseline is read at the first sample and the loop breaks before drawing at the last,
        // so a run that ends on time drew one frame fewer than it has samples.
        bytesPerFrame = times.Count > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(times.Count - 1) : 0;

        // The first sample spans the switch from warm-up; drop it.
        if (times.Count > 1)
        {
            times.RemoveAt(0);
        }

        times.Sort();
        // With 150 sorted samples the median is index 75 and p99 index 148. A window closed during
        // warm-up leaves no samples and gives NaN.
        return times.Count == 0 ? (double.NaN, double.NaN) : (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plain Raylib calls, one per thing, for the same picture.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly int tiles;
        private readonly FontLibrary fonts;
        private readonly Texture2D backdrop;
        private readonly Texture2D button;
        private readonly Texture2D dot;
        private readonly Raylib_cs.Color[] colors;

        public BareLoop(int tiles, FontLibrary fonts, TextureCache textures, Engine.Rendering.Texture? backdrop, Engine.Rendering.Texture? button)
        {
            this.tiles = tiles;
            this.fonts = fonts;
            this.backdrop = backdrop != null ? textures.Get(backdrop) : textures.White;
            this.button = button != null ? textures.Get(button) : textures.White;
            var img = GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            dot = LoadTextureFromImage(img);
            UnloadImage(img);
            // Draw picks colours by i % 3, so TileColors must hold at least three.
            colors = [.. BenchScene.TileColors.Select(c => ColorConvert.ToRaylib(c))];
        }

        public void Draw()
        {
            ClearBackground(ColorConvert.ToRaylib(Showcase.ShowcaseLook.Night));
            var eye = WorldSpace.ToRaylib(BenchScene.CameraPosition);
            // Up is the part of -Z at right angles to the view: looking along +Y, the two cross
            // products give (0, 0, -1). A view straight along Z would make it zero.
            var cam = new Camera3D
            {
                Position = eye,
                Target = WorldSpace.ToRaylib(BenchScene.CameraPosition + BenchScene.CameraForward),
                Up = WorldSpace.ToRaylib(Vector3.Cross(BenchScene.CameraForward, Vector3.Cross(-Vector3.UnitZ, BenchScene.CameraForward))),
                FovY = 60f,
                Projection = CameraProjection.Perspective,
            };
            Rlgl.SetClipPlanes(1, 20000);
            BeginMode3D(cam);
            var size = BenchScene.TileSize;
            for (var i = 0; i < tiles; i++)
            {
                // DrawCube takes width, height, length; the scene's vertical axis is Z, so Z goes
                // in as the height.
                DrawCube(WorldSpace.ToRaylib(BenchScene.TilePosition(i)), size.X, size.Z, size.Y, colors[i % 3]);
            }

            DrawBillboard(cam, backdrop, WorldSpace.ToRaylib(BenchScene.BackdropPosition), BenchScene.BackdropSize.Y, Raylib_cs.Color.White);
            BeginBlendMode(BlendMode.Additive);
            for (var i = 0; i < tiles; i++)
            {
                DrawBillboard(cam, dot, WorldSpace.ToRaylib(BenchScene.TilePosition(i)), 150f, colors[i % 3]);
            }

            EndBlendMode();
            EndMode3D();
            var map = CanvasMapping.For(new Vector2(GetScreenWidth(), GetScreenHeight()));
            for (var i = 0; i < BenchScene.Texts.Length; i++)
            {
                var p = map.ToScreen(BenchScene.TextPosition(i));
                fonts.Draw(i % 2 == 0 ? FontFace.Display : FontFace.Body, 64f * map.Scale, BenchScene.Texts[i].Replace("<color=#FF4FA3FF>", string.Empty, StringComparison.Ordinal).Replace("<color=#4FE3FFFF>", string.Empty, StringComparison.Ordinal).Replace("</color>", string.Empty, StringComparison.Ordinal), p, Raylib_cs.Color.White);
            }

            for (var i = 0; i < 6; i++)
            {
                // Left edges run from 60 in steps of 165, so the sixth button spans 885 to 1025,
                // with its top at 1700.
                var r = map.ToScreen(new Engine.Rendering.Rect(60f + (i * 165f), 1920f - 80f - 140f, 140f, 140f));
                DrawTexturePro(button, new Rectangle(0, 0, button.Width, button.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, colors[i % 3]);
            }
        }

        /// <summary>
        /// Only the dot is made here; the other textures belong to the cache and must not be
        /// unloaded.
        /// </summary>
        public void Dispose() => UnloadTexture(dot);
    }
}
