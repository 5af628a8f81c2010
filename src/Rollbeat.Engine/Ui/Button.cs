using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// A click target on a widget with a graphic. It clicks when the primary pointer is pressed and
/// released over it without being dragged beyond the slop, and only while interactable. It tints
/// its graphic for its state and shrinks a little while held.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private Graphic? target;
    private Vector3 restScale = Vector3.One;
    private bool pressed;

    // True while the press feedback owns the scale (shrunk, or easing back): the rest scale is not
    // re-read then, or a quick second press would take a half-eased size as the button's own.
    private bool scaled;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; } = new();

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Scale while held, relative to the rest scale; 1 turns the feedback off.</summary>
    public float PressScale { get; set; } = 0.93f;

    /// <summary>The graphic that shows the state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => target != null && !target.IsDestroyed ? target : target = GameObjectOrNull?.GetComponent<Graphic>();
        set => target = value;
    }

    public bool IsPressed => pressed;

    /// <summary>Clicks it as a press would, if it is interactable and on.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke(Log);
        }
    }

    void IPointerHandler.OnPointerDown()
    {
        if (!Interactable)
        {
            return;
        }

        pressed = true;
        if (PressScale != 1f)
        {
            Transform.KillTweens(complete: false);
            if (!scaled)
            {
                restScale = Transform.LocalScale;
                scaled = true;
            }

            Transform.TweenScale(restScale * PressScale, 0.06f);
        }
    }

    void IPointerHandler.OnPointerUp(bool inside)
    {
        var wasPressed = pressed;
        Release();
        if (wasPressed && inside)
        {
            Click();
        }
    }

    void IPointerHandler.OnPointerCancel() => Release();

    protected override void Update()
    {
        var graphic = TargetGraphic;
        if (graphic != null)
        {
            graphic.Tint = !Interactable ? DisabledTint : pressed ? PressedTint : NormalTint;
        }
    }

    protected override void OnDisable()
    {
        if (pressed || scaled)
        {
            pressed = false;
            scaled = false;
            Transform.KillTweens(complete: false);
            Transform.LocalScale = restScale;
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy calls what the template called, but listeners added to it later stay its own.
        OnClick = OnClick.Copy();
        target = null;
        pressed = false;
        scaled = false;
    }

    private void Release()
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        if (PressScale != 1f)
        {
            Transform.KillTweens(complete: false);
            Transform.TweenScale(restScale, 0.1f).OnComplete(() => scaled = false);
        }
    }
}
