namespace Rollbeat.Game.Gameplay;

/// <summary>How the autoplay driver plays: through the pointer, the keys or the gamepad.</summary>
public enum AutoplayMode
{
    Pointer,
    Keys,
    Pad,
}
