namespace Rollbeat.Game.Settings;

/// <summary>The way the player last played: the hints speak of it.</summary>
public enum InputDevice
{
    Pointer,
    Keys,
    Pad,
}
