namespace Rollbeat.Game.Settings;

/// <summary>What a key or a gamepad button does in a run; the numbers are saved with the bindings.</summary>
public enum ControlAction
{
    Left = 0,
    Right = 1,
    Tap = 2,
    Pause = 3,
}
