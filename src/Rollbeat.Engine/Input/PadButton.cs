namespace Rollbeat.Engine.Input;

/// <summary>Buttons of the first gamepad, by their place on a standard pad (A is the bottom face button).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    Start, Back,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    LeftShoulder, RightShoulder,
}
