using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Settings;

/// <summary>The calibration's pad: a tap counts when the press lands, not when it lets go.</summary>
public sealed class TapPad : Component, IPointerHandler
{
    public OffsetCalibration? calibration;

    void IPointerHandler.OnPointerDown() => calibration?.Tap();

    void IPointerHandler.OnPointerUp(bool inside)
    {
    }

    void IPointerHandler.OnPointerCancel()
    {
    }
}
