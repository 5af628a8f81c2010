namespace Rollbeat.Game.Core;

/// <summary>How the window was left: its size (0 when never saved) and whether it filled the screen.</summary>
public readonly record struct SavedWindow(int Width, int Height, bool Fullscreen)
{
    /// <summary>A size was saved and is one a window can take.</summary>
    public bool HasSize => Width > 0 && Height > 0;
}
