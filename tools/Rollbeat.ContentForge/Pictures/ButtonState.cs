namespace Rollbeat.ContentForge.Pictures;

/// <summary>The three looks of a button.</summary>
internal enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}
