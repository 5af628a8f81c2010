using System.Diagnostics;
using Raylib_cs;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Audio;
using Rollbeat.Engine.Raylib.Rendering;
using Rollbeat.Engine.Raylib.Text;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Window;

/// <summary>
/// Runs the engine in a window: input in, the engine's frame, the world and canvas drawn, at the
/// game's frame-rate cap. Owns the window, the audio device, the fonts and the texture cache.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly RaylibInput input = new();
    private readonly FrameGraph graph = new();
    private int appliedFps = -1;
    private bool open;

    public WindowHost(WindowOptions options)
    {
        this.options = options;
        graph.Visible = options.ShowFrameGraph;
    }

    public RaylibAudioDevice? AudioDevice { get; private set; }

    public FontLibrary? Fonts { get; private set; }

    public TextureCache? Textures { get; private set; }

    public SceneRenderer? Renderer { get; private set; }

    public OverlayPainter? Overlays { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Opens the window and the audio device (or notes that there is none).</summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public void Open(GameEngine engine, bool withAudio = true)
    {
        // Without a display the native window code fails hard instead of reporting it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("there is no display to open a window on (DISPLAY is not set)");
        }

        using var probe = X11Display.Open(out var problem);
        if (problem != null)
        {
            throw new WindowUnavailableException(problem);
        }

        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened");
        }

        open = true;
        if (!Native.GlfwMouseButtons.TryHook())
        {
            engine.Log.Info("window: the mouse is read once per frame here, so a click shorter than a frame may be missed");
        }

        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null);
        if (options.IconPng is { Length: > 0 } icon)
        {
            var image = LoadImageFromMemory(".png", icon);
            if (IsImageValid(image))
            {
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                SetWindowIcon(image);
            }

            UnloadImage(image);
        }
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }

        Fonts = new FontLibrary(FontLibrary.DefaultFolder, engine.Log);
        Textures = new TextureCache(engine.Log);
        Renderer = new SceneRenderer(Fonts, Textures);
        Overlays = new OverlayPainter(Textures, Fonts);
        engine.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
        if (withAudio)
        {
            AudioDevice = RaylibAudioDevice.TryOpen(engine.Log);
        }
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached.</summary>
    public void Run(GameEngine engine)
    {
        if (!open || Renderer == null)
        {
            throw new InvalidOperationException("open the window first");
        }

        var work = new Stopwatch();
        var first = true;
        while (!WindowShouldClose())
        {
            ApplyFrameRate(engine);

            // The first frame has no measured predecessor: give it one frame of the target.
            var dt = first ? 1.0 / Math.Max(1, appliedFps) : GetFrameTime();
            first = false;
            work.Restart();
            input.Poll(engine.Input);
            HandleWindowKeys();
            engine.Frame(dt);
            engine.GetService<IAudioBackend>()?.Update();

            BeginDrawing();
            Renderer.Draw(engine.Scene, engine.Settings);
            if (engine.Overlay is { } overlay)
            {
                Overlays?.Draw(overlay, engine.Settings);
            }

            graph.Record((float)dt, (float)work.Elapsed.TotalSeconds, engine.Time.FixedStepsThisFrame);
            graph.Draw(engine.Time, appliedFps);
            FramesDrawn++;
            var last = (options.MaxFrames is { } max && FramesDrawn >= max) || (options.QuitWhen?.Invoke() ?? false);
            if (last && options.ScreenshotPath != null)
            {
                SaveScreenshot(options.ScreenshotPath);
            }

            EndDrawing();
            if (last)
            {
                break;
            }
        }
    }

    public void Dispose()
    {
        AudioDevice?.Dispose();
        AudioDevice = null;
        if (open)
        {
            Renderer?.Dispose();
            Textures?.Dispose();
            Fonts?.Dispose();
            Native.GlfwMouseButtons.Forget();
            CloseWindow();
            open = false;
        }
    }

    // Read back before the buffers swap, so the picture is the frame just drawn.
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        ExportImage(image, full);
        UnloadImage(image);
    }

    private void ApplyFrameRate(GameEngine engine)
    {
        var fps = Math.Clamp(options.FrameRate ?? engine.TargetFrameRate, 1, 1000);
        if (fps != appliedFps)
        {
            SetTargetFPS(fps);
            appliedFps = fps;
        }
    }

    private void HandleWindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.F3))
        {
            graph.Visible = !graph.Visible;
        }

        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
        }
    }
}
