using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// The window as the game sees it: whether it fills the screen and its size when it does not. The
/// window backend reports both every frame and carries out what the game asks for; headless, the
/// requests simply come true.
/// </summary>
public sealed class DisplayState
{
    private bool? fullscreenRequest;

    /// <summary>The window fills the screen now.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The window's size in pixels when it is not full screen (the last such size seen).</summary>
    public Vector2 WindowedSize { get; private set; } = new(540, 960);

    /// <summary>True once a window backend reports: the size is then a real window's.</summary>
    public bool HasWindow { get; private set; }

    /// <summary>The display of an engine, made on first use.</summary>
    public static DisplayState Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var display = engine.GetService<DisplayState>();
        if (display == null)
        {
            display = new DisplayState();
            engine.SetService(display);
        }

        return display;
    }

    /// <summary>Asks for full screen on or off; without a window it comes true at once.</summary>
    public void RequestFullscreen(bool on)
    {
        if (!HasWindow)
        {
            IsFullscreen = on;
            return;
        }

        fullscreenRequest = on;
    }

    /// <summary>The backend takes the pending request, if any.</summary>
    public bool TakeFullscreenRequest(out bool on)
    {
        on = fullscreenRequest ?? IsFullscreen;
        var any = fullscreenRequest.HasValue;
        fullscreenRequest = null;
        return any;
    }

    /// <summary>The backend tells what the window is now.</summary>
    public void Report(bool fullscreen, Vector2 windowedSize)
    {
        HasWindow = true;
        IsFullscreen = fullscreen;
        if (!fullscreen && windowedSize.X > 0 && windowedSize.Y > 0)
        {
            WindowedSize = windowedSize;
        }
    }
}
