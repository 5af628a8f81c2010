using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.MySongs;

/// <summary>The BEAT panel's pad: a tap counts when the press lands, not when it lets go.</summary>
public sealed class BeatTapPad : Component, IPointerHandler
{
    public BEATPANEL? panel;

    void IPointerHandler.OnPointerDown() => panel?.Tap();

    void IPointerHandler.OnPointerUp(bool inside)
    {
    }

    void IPointerHandler.OnPointerCancel()
    {
    }
}
