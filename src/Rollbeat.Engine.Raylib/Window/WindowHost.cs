using System.Diagnostics;
using Raylib_cs;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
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
    // Frames without an upload after which loading counts as settled (a quarter of a second at the usual rates).
    private const int SettleFrames = 30;

    private readonly FrameGraph graph = new();
    private bool open;
    private int uploadsSeen;
    private int settledFrames;
    private bool trimDue;
    private Task<RaylibAudioDevice?>? audioOpening;
    private bool mouseHooked;
    private Core.IScreenOverlay? shownOverlay;

    /// <summary>The window waits hidden for its first frame: shown before it, it stood black for a tenth of a second.</summary>
    private bool showAtFirstFrame;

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

    /// <summary>
    /// Opens the native window alone, before there is an engine: a program can make its engine on
    /// another thread meanwhile. The audio device opens on a worker beside it. <see cref="Open"/>
    /// does this when it has not been done.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public void Prepare(bool withAudio = true)
    {
        if (open)
        {
            return;
        }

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

        audioOpening = withAudio ? Task.Run(() => RaylibAudioDevice.TryOpen(null)) : null;

        SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib would stop in its event poll while the window is minimised: the frame must go on,
        // so that the game sees the window go and holds a run (the music plays on by itself).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        SetConfigFlags(options.Placement == null ? flags : flags | ConfigFlags.HiddenWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened");
        }

        var placement = new WindowPlacement(options.Width, options.Height, options.Fullscreen);
        if (options.Placement != null)
        {
            // Opening the native window is slow; what it shows at was learnt meanwhile. It is shown
            // only once sized, so nobody sees it change.
            placement = options.Placement();
            if (placement.Width > 0 && placement.Height > 0 && (placement.Width != options.Width || placement.Height != options.Height))
            {
                var monitor = GetCurrentMonitor();
                SetWindowSize(placement.Width, placement.Height);
                SetWindowPosition(Math.Max(0, (GetMonitorWidth(monitor) - placement.Width) / 2), Math.Max(0, (GetMonitorHeight(monitor) - placement.Height) / 2));
            }

            if (placement.Fullscreen)
            {
                ClearWindowState(ConfigFlags.HiddenWindow);
            }
            else
            {
                showAtFirstFrame = true;
            }
        }

        open = true;
        mouseHooked = Native.GlfwMouseButtons.TryHook();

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
        if (placement.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }
    }

    /// <summary>Opens the window (unless <see cref="Prepare"/> did), its fonts and textures, and the audio device (or notes that there is none).</summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public void Open(GameEngine engine, bool withAudio = true)
    {
        Prepare(withAudio);
        if (!mouseHooked)
        {
            engine.Log.Info("window: the mouse is read once per frame here, so a click shorter than a frame may be missed");
        }

        Fonts = new FontLibrary(FontLibrary.DefaultFolder, engine.Log);
        Textures = new TextureCache(engine.Log) { MaxSide = Math.Max(GetRenderWidth(), GetRenderHeight()) };
        Textures.Follow(engine);
        engine.SetService<Rollbeat.Engine.Rendering.ITexturePrefetch>(Textures);
        Renderer = new SceneRenderer(Fonts, Textures);
        Overlays = new OverlayPainter(Textures, Fonts);
        engine.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
        SyncDisplay(engine);
        if (audioOpening != null)
        {
            AudioDevice = audioOpening.GetAwaiter().GetResult();
            audioOpening = null;
            if (AudioDevice == null)
            {
                engine.Log.Warning(RaylibAudioDevice.NoDeviceMessage);
            }
        }
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached.</summary>
    /// <remarks>
    /// The host paces the frames itself rather than through Raylib's limiter, so that it can wait
    /// before the input is polled (a press during the wait still reaches the next frame) and start
    /// frames on the music's steps during a run (<see cref="FramePacer"/>).
    /// </remarks>
    public void Run(GameEngine engine)
    {
        if (!open || Renderer == null)
        {
            throw new InvalidOperationException("open the window first");
        }

        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var pacer = new FrameWait();
        var frameStart = 0.0;
        var first = true;
        while (!WindowShouldClose())
        {
            var period = FramePeriod(engine);
            var now = clock.Elapsed.TotalSeconds;

            // The first frame has no measured predecessor: give it one frame of the target.
            var dt = first ? (period > 0 ? period : 1.0 / 120) : now - frameStart;
            frameStart = now;
            first = false;
            work.Restart();
            input.Poll(engine.Input);
            HandleWindowKeys();
            SyncDisplay(engine);
            Textures!.MaxSide = Math.Max(GetRenderWidth(), GetRenderHeight());
            engine.Frame(dt);
            engine.GetService<IAudioBackend>()?.Update();

            BeginDrawing();

            // A minimised window shows nothing: its frames go on without the drawing.
            if (!IsWindowMinimized())
            {
                Textures.Holder = engine.Scene;
                Renderer.Draw(engine.Scene, engine.Settings);
            }

            DrawOverlay(engine);
            Textures.EndFrame();

            graph.Record((float)dt, (float)work.Elapsed.TotalSeconds, engine.Time.FixedStepsThisFrame);
            graph.Draw(engine.Time, period > 0 ? (int)Math.Round(1.0 / period) : 0);
            FramesDrawn++;
            GiveBackFreeOnceSettled();
            var last = (options.MaxFrames is { } max && FramesDrawn >= max) || (options.QuitWhen?.Invoke() ?? false);
            if (last && options.ScreenshotPath != null)
            {
                SaveScreenshot(options.ScreenshotPath);
            }

            Rlgl.DrawRenderBatchActive();
            SwapScreenBuffer();
            if (showAtFirstFrame)
            {
                showAtFirstFrame = false;
                ClearWindowState(ConfigFlags.HiddenWindow);
            }

            options.FrameShown?.Invoke();
            if (last)
            {
                break;
            }

            var deadline = frameStart + period + FramePacer.Shift(engine.AudioClock, period, engine.Settings.FixedStep);
            pacer.WaitUntil(clock, deadline);
            PollInputEvents();
        }
    }

    // An overlay holds the pictures it draws until it closes.
    private void DrawOverlay(GameEngine engine)
    {
        var overlay = engine.Overlay;
        if (shownOverlay != null && !ReferenceEquals(shownOverlay, overlay))
        {
            Textures!.Release(shownOverlay);
        }

        shownOverlay = overlay;
        if (overlay != null)
        {
            Textures!.Holder = overlay;
            Overlays?.Draw(overlay, engine.Settings);
        }
    }

    /// <summary>
    /// Once pictures have stopped uploading for a quarter of a second, what was decoded ahead and not
    /// drawn is let go and the allocator's free pages go back to the system on a worker (loading
    /// leaves tens of megabytes free in the C library's arenas).
    /// </summary>
    private void GiveBackFreeOnceSettled()
    {
        // Pictures freed during a run (a backdrop frame left behind) leave free pages too.
        var uploads = (Textures?.Uploads ?? 0) + (Textures?.Frees ?? 0);
        if (uploads != uploadsSeen)
        {
            uploadsSeen = uploads;
            settledFrames = 0;
            trimDue = true;
        }
        else if (trimDue && ++settledFrames >= SettleFrames)
        {
            trimDue = false;
            Textures?.DropDecodedAhead();
            _ = Task.Run(NativeHeap.GiveBackFree);
        }
    }

    public void Dispose()
    {
        AudioDevice ??= audioOpening?.GetAwaiter().GetResult();
        audioOpening = null;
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

    // Seconds from one frame's start to the next; 0 for no cap (a target of 0 or less).
    private double FramePeriod(GameEngine engine)
    {
        var target = options.FrameRate ?? engine.TargetFrameRate;
        return target <= 0 ? 0 : 1.0 / Math.Clamp(target, 1, 1000);
    }

    // Carries out the game's full-screen request and tells it what the window is now.
    private static void SyncDisplay(GameEngine engine)
    {
        var display = Platform.DisplayState.Of(engine);
        var fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (display.TakeFullscreenRequest(out var wanted) && wanted != fullscreen)
        {
            ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
        }

        display.Report(fullscreen, new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight()));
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
