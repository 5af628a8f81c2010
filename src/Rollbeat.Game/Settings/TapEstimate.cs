namespace Rollbeat.Game.Settings;

/// <summary>
/// What a calibration's taps say: how late they come on average (seconds, positive: after the beat),
/// how widely they scatter (a standard deviation, robustly estimated), and how many taps were used
/// and left out as stray.
/// </summary>
public readonly record struct TapEstimate(double Offset, double Spread, int Used, int LeftOut)
{
    public static readonly TapEstimate None = new(0, 0, 0, 0);
}
