namespace Rollbeat.Engine.Raylib.Window;

/// <summary>The size and mode a window shows at.</summary>
public readonly record struct WindowPlacement(int Width, int Height, bool Fullscreen);
