using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>A user-interface behaviour that works on the widget of its own object.</summary>
public abstract class WidgetBehaviour : Component
{
    private Widget? widget;

    /// <summary>The widget on the same object, or null.</summary>
    public Widget? OwnWidget => widget != null && !widget.IsDestroyed ? widget : widget = GameObjectOrNull?.GetComponent<Widget>();

    protected internal override void OnCloned(CloneMap map) => widget = null;
}
