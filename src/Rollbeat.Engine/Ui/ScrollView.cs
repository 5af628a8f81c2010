using System.Numerics;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// A viewport (its own widget, which clips) over a content widget that the pointer drags and the
/// wheel moves along one axis. Past either end a drag stretches elastically and eases back on
/// release; a flick carries on with inertia, as far as a desktop list goes (a row or two, its speed
/// capped, soon stopped), and a press on a coasting list stops it so the press lands on what is under
/// the pointer. Movement is in canvas units.
/// </summary>
public sealed class ScrollView : WidgetBehaviour, IDragHandler, IScrollHandler
{
    private bool dragging;
    private float elasticVelocity;

    public Widget? Content { get; set; }

    public UiAxis Axis { get; set; } = UiAxis.Vertical;

    /// <summary>Past the ends a drag stretches and eases back; off, it stops hard at the ends.</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>Seconds the content takes to ease back after an over-drag.</summary>
    public float ElasticDuration { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.003f;

    /// <summary>The fastest a flick sets the content coasting, in canvas units per second.</summary>
    public float MaxFlingSpeed { get; set; } = 2400f;

    /// <summary>Below this speed (canvas units per second) coasting stops.</summary>
    public float StopSpeed { get; set; } = 40f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Speed of the content along the axis, in canvas units per second (positive: down or right).</summary>
    public float Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>How far the content lies past its allowed range, in canvas units (0 inside it).</summary>
    public float Overshoot => Offset();

    /// <summary>0 with the start of the content showing, 1 with its end showing.</summary>
    public float NormalizedPosition
    {
        get
        {
            var (content, view) = Rects();
            var range = Length(content) - Length(view);
            if (range <= 0f)
            {
                return 0f;
            }

            return Math.Clamp((Start(view) - Start(content)) / range, 0f, 1f);
        }

        set
        {
            var (content, view) = Rects();
            var range = MathF.Max(0f, Length(content) - Length(view));
            var want = Start(view) - (Math.Clamp(value, 0f, 1f) * range);
            Move(want - Start(content));
            Velocity = 0f;
        }
    }

    /// <summary>Stops any coasting or easing back.</summary>
    public void StopMovement()
    {
        Velocity = 0f;
        elasticVelocity = 0f;
    }

    /// <summary>A press on the list: coasting stops there (easing back past an end goes on).</summary>
    internal void Catch() => Velocity = 0f;

    void IDragHandler.OnBeginDrag(Vector2 canvasPosition)
    {
        dragging = true;
        StopMovement();
    }

    void IDragHandler.OnDrag(Vector2 canvasDelta)
    {
        if (Content == null)
        {
            return;
        }

        var d = Axis == UiAxis.Vertical ? canvasDelta.Y : canvasDelta.X;
        var before = Offset();
        if (Elastic && before != 0f && MathF.Sign(d) == -MathF.Sign(before))
        {
            // Past an end the content follows the pointer less the farther out it is.
            var view = Length(Rects().View);
            d *= view > 0f ? 1f / (1f + (MathF.Abs(before) * 3f / view)) : 0f;
        }

        Move(d);
        if (!Elastic)
        {
            Move(Offset());
        }

        var dt = Engine.Time.DeltaTime;
        if (dt > 0f)
        {
            var speed = d / dt;
            Velocity += (speed - Velocity) * MathF.Min(1f, dt * 10f);
        }
    }

    void IDragHandler.OnEndDrag()
    {
        dragging = false;
        Velocity = Inertia ? Math.Clamp(Velocity, -MaxFlingSpeed, MaxFlingSpeed) : 0f;
    }

    void IScrollHandler.OnScroll(float notches)
    {
        if (Content == null || notches == 0f)
        {
            return;
        }

        // Positive notches show what lies before: the content moves down (or right).
        StopMovement();
        Move(notches * WheelStep);
        Move(Offset());
    }

    protected override void Awake()
    {
        var own = OwnWidget;
        if (own != null)
        {
            own.ClipChildren = true;
        }
    }

    protected override void Update()
    {
        Content?.GetComponent<LayoutGroup>()?.Rebuild();
        if (Content == null || dragging)
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var offset = Offset();
        if (offset != 0f && Elastic)
        {
            // Ease back towards the end; a flick past the end is stopped by the spring.
            var target = offset;
            var step = SmoothDamp(0f, target, ref elasticVelocity, MathF.Max(ElasticDuration, 0.01f), dt);
            if (MathF.Abs(target - step) < 0.5f)
            {
                step = target;
                elasticVelocity = 0f;
            }

            Move(step);
            Velocity = 0f;
            return;
        }

        elasticVelocity = 0f;
        if (Inertia && Velocity != 0f)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (MathF.Abs(Velocity) < MathF.Max(StopSpeed, 1f))
            {
                Velocity = 0f;
            }

            Move(Velocity * dt);
        }
        else
        {
            Velocity = 0f;
        }

        if (!Elastic)
        {
            var hard = Offset();
            if (hard != 0f)
            {
                Move(hard);
                Velocity = 0f;
            }
        }
    }

    private static float Start(Rect r) => r.Y;

    private static float Length(Rect r) => r.Height;

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        return target + ((change + temp) * exp);
    }

    private (Rect Content, Rect View) Rects()
    {
        var content = Content?.ScreenRect ?? default;
        var view = OwnWidget?.ScreenRect ?? default;
        return Axis == UiAxis.Vertical
            ? (content, view)
            : (new Rect(content.Y, content.X, content.Height, content.Width), new Rect(view.Y, view.X, view.Height, view.Width));
    }

    /// <summary>Canvas units the content must move (positive: down or right) to be back in range.</summary>
    private float Offset()
    {
        if (Content == null)
        {
            return 0f;
        }

        var (content, view) = Rects();
        if (content.Height <= view.Height)
        {
            // Shorter than the view: it rests at the start.
            return view.Y - content.Y;
        }

        if (content.Y > view.Y)
        {
            return view.Y - content.Y;
        }

        if (content.Bottom < view.Bottom)
        {
            return view.Bottom - content.Bottom;
        }

        return 0f;
    }

    /// <summary>Moves the content by canvas units along the axis (positive: down or right).</summary>
    private void Move(float canvasUnits)
    {
        if (Content == null || canvasUnits == 0f || !float.IsFinite(canvasUnits))
        {
            return;
        }

        var parentScale = Content.ParentWidget?.CanvasScale ?? Vector2.One;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Axis == UiAxis.Vertical
            ? new Vector2(p.X, p.Y - (canvasUnits / MathF.Max(parentScale.Y, 1e-6f)))
            : new Vector2(p.X + (canvasUnits / MathF.Max(parentScale.X, 1e-6f)), p.Y);
    }
}
