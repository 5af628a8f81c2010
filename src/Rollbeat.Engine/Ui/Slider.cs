using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// A horizontal slider on a track widget: a press sets the value where it lands, a drag moves it,
/// and the fill and the knob follow. The value runs from 0 to 1, in <see cref="Steps"/> steps when
/// set. <see cref="OnValueChanged"/> runs at each change, <see cref="OnRelease"/> when the press ends.
/// </summary>
public sealed class Slider : Component, IPointerHandler, IDragHandler
{
    private float value;
    private float dragX;
    private bool holding;

    /// <summary>Widened from the left edge of the track to the value (anchored at the track's left).</summary>
    public Widget? Fill { get; set; }

    /// <summary>Placed along the track at the value (anchored at the track's left).</summary>
    public Widget? Knob { get; set; }

    /// <summary>Distinct values from 0 to 1 (101 gives whole percents); 0 or 1 leaves the value free.</summary>
    public int Steps { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent OnValueChanged { get; private set; } = new();

    public UiEvent OnRelease { get; private set; } = new();

    public bool IsHeld => holding;

    /// <summary>The value, 0 to 1. Setting it moves the knob and calls nothing.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Snap(value);
            Place();
        }
    }

    void IPointerHandler.OnPointerDown()
    {
        if (!Interactable || GameObjectOrNull == null)
        {
            return;
        }

        holding = true;
        var at = Canvas.MappingOf(Engine).ToCanvas(Engine.Input.PointerPosition);
        dragX = at.X;
        SetFromCanvasX(at.X);
    }

    void IPointerHandler.OnPointerUp(bool inside) => Let();

    // A press that becomes a drag is handed over to the drag: the value stays the slider's.
    void IPointerHandler.OnPointerCancel()
    {
    }

    void IDragHandler.OnBeginDrag(Vector2 canvasPosition)
    {
        if (!Interactable)
        {
            return;
        }

        holding = true;
        dragX = canvasPosition.X;
        SetFromCanvasX(dragX);
    }

    void IDragHandler.OnDrag(Vector2 canvasDelta)
    {
        if (!holding)
        {
            return;
        }

        dragX += canvasDelta.X;
        SetFromCanvasX(dragX);
    }

    void IDragHandler.OnEndDrag() => Let();

    protected override void Start() => Place();

    protected override void OnDisable() => holding = false;

    protected internal override void OnCloned(CloneMap map)
    {
        OnValueChanged = OnValueChanged.Copy();
        OnRelease = OnRelease.Copy();
        holding = false;
    }

    private void Let()
    {
        if (!holding)
        {
            return;
        }

        holding = false;
        OnRelease.Invoke(Log);
    }

    private void SetFromCanvasX(float canvasX)
    {
        var track = GameObject.GetComponent<Widget>();
        if (track == null)
        {
            return;
        }

        var rect = track.ScreenRect;
        var next = Snap(rect.Width > 0 ? (canvasX - rect.X) / rect.Width : 0f);
        if (next == value)
        {
            return;
        }

        value = next;
        Place();
        OnValueChanged.Invoke(Log);
    }

    private float Snap(float v)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        return Steps > 1 ? MathF.Round(v * (Steps - 1)) / (Steps - 1) : v;
    }

    private void Place()
    {
        var track = GameObjectOrNull?.GetComponent<Widget>();
        if (track == null)
        {
            return;
        }

        var width = track.Size.X;
        if (Fill != null)
        {
            Fill.Size = Fill.Size with { X = width * value };
        }

        if (Knob != null)
        {
            Knob.AnchoredPosition = Knob.AnchoredPosition with { X = width * value };
        }
    }
}
