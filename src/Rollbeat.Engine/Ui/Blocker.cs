using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// A full-screen image that takes every press while it is on, so nothing beneath it reacts (behind
/// a panel, under a loading cover). It fills its parent when it wakes.
/// </summary>
public sealed class Blocker : Image, IPointerHandler
{
    public Blocker()
    {
        Color = new Color(0f, 0f, 0f, 0.6f);
        RaycastTarget = true;
    }

    /// <summary>Called when a press lands on the blocker (a tap beside a panel).</summary>
    public UiEvent OnPressed { get; private set; } = new();

    void IPointerHandler.OnPointerDown() => OnPressed.Invoke(Log);

    void IPointerHandler.OnPointerUp(bool inside)
    {
    }

    void IPointerHandler.OnPointerCancel()
    {
    }

    protected override void Awake()
    {
        var widget = Widget ?? GameObject.AddComponent<Widget>();
        widget.Stretch();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnPressed = OnPressed.Copy();
    }
}
