namespace Rollbeat.Engine.Raylib.Window;

/// <summary>How the window opens and when the loop ends.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Asked once the native window is open, still hidden, for the size and mode it shows at (which
    /// may take a while to learn, a saved size say: the window opens meanwhile); null shows it at
    /// <see cref="Width"/> x <see cref="Height"/> and <see cref="Fullscreen"/>.
    /// </summary>
    public Func<WindowPlacement>? Placement { get; init; }

    public string Title { get; init; } = "Rollbeat";

    /// <summary>Frame-rate cap that overrides the game's target; null follows the game.</summary>
    public int? FrameRate { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>PNG written from the last frame drawn.</summary>
    public string? ScreenshotPath { get; init; }

    public bool ShowFrameGraph { get; init; }

    /// <summary>PNG bytes of the window's icon, or null for the system's default.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>Asked after every frame; true ends the run (with the screenshot, if one was asked for).</summary>
    public Func<bool>? QuitWhen { get; init; }

    /// <summary>Told after each frame has been handed to the screen (for start-up marks).</summary>
    public Action? FrameShown { get; init; }
}
