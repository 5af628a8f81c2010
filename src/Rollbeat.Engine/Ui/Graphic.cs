using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Something a widget draws, tinted by <see cref="Color"/>. Buttons set <see cref="Tint"/>, which
/// multiplies the colour at draw time, so a fade of the colour and a press tint do not fight.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private Widget? widget;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; white leaves it as it is.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Takes pointer presses (and so hides what is beneath from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with: colour times tint.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The widget on the same object; a graphic without one is not drawn.</summary>
    public Widget? Widget => widget != null && !widget.IsDestroyed ? widget : widget = GameObjectOrNull?.GetComponent<Widget>();

    public bool IsDrawn => IsActiveAndEnabled && Widget is { IsVisible: true };

    protected internal override void OnCloned(CloneMap map) => widget = null;
}
