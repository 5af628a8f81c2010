using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Sends the primary pointer to widgets, once per frame, each press and release of the frame in
/// turn: a press goes to the topmost widget that
/// takes presses (canvases by sort order, then hierarchy order, later siblings on top), and from
/// there to the nearest press, drag and wheel handlers on it or above it. A press that moves beyond
/// the slop becomes a drag: the press handler is cancelled and the drag handler takes over.
/// </summary>
internal sealed class UiPointerRouter
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = [];
    private long processedFrame = -1;
    private IPointerHandler? pressHandler;
    private IDragHandler? dragHandler;
    private Vector2 pressAt;
    private Vector2 lastAt;
    private bool pressing;
    private bool dragging;

    private UiPointerRouter(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Canvas units a press may move and still click.</summary>
    public float DragSlop { get; set; } = 24f;

    /// <summary>The current press landed on a widget that takes presses.</summary>
    public bool PressTaken { get; private set; }

    public static UiPointerRouter For(GameEngine engine)
    {
        var router = engine.GetService<UiPointerRouter>();
        if (router == null)
        {
            router = new UiPointerRouter(engine);
            engine.SetService(router);
        }

        return router;
    }

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void Process()
    {
        var frame = engine.Time.FrameCount;
        if (frame == processedFrame)
        {
            return;
        }

        processedFrame = frame;
        var input = engine.Input;
        var mapping = Canvas.MappingOf(engine);

        // Every press and release of the frame in order: a click shorter than a frame clicks, and
        // two of them click twice.
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var eventAt = mapping.ToCanvas(e.Position);
            if (e.IsPress)
            {
                Press(eventAt);
            }
            else if (pressing)
            {
                Move(eventAt);
                Release(eventAt);
            }
        }

        var at = mapping.ToCanvas(input.PointerPosition);
        if (pressing)
        {
            Move(at);
        }

        if (input.Wheel != 0f)
        {
            var hit = Raycast(at);
            if (hit != null)
            {
                FindUp<IScrollHandler>(hit)?.OnScroll(input.Wheel);
            }
        }
    }

    /// <summary>The topmost object under <paramref name="canvasPoint"/> that takes presses, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        GameObject? best = null;
        var bestOrder = int.MinValue;

        // Later canvases of the same order are on top, so ">=" lets them win.
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.SortOrder < bestOrder)
            {
                continue;
            }

            var hit = HitInside(canvas.Transform, canvasPoint);
            if (hit != null)
            {
                best = hit;
                bestOrder = canvas.SortOrder;
            }
        }

        return best;
    }

    private static GameObject? HitInside(Transform node, Vector2 point)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var widget = go.GetComponent<Widget>();
        if (widget == null || !widget.Enabled)
        {
            return null;
        }

        var inside = widget.ScreenRect.Contains(point);
        if (inside || !widget.ClipChildren)
        {
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = HitInside(children[i], point);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return inside && TakesPresses(go) ? go : null;
    }

    private static bool TakesPresses(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if ((c is Graphic { RaycastTarget: true }) || c is ScrollView)
            {
                return true;
            }
        }

        return false;
    }

    private static T? FindUp<T>(GameObject from)
        where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void Press(Vector2 at)
    {
        if (pressing)
        {
            Cancel();
        }

        var hit = Raycast(at);
        pressing = true;
        dragging = false;
        pressAt = at;
        lastAt = at;
        PressTaken = hit != null;
        pressHandler = hit != null ? FindUp<IPointerHandler>(hit) : null;
        dragHandler = hit != null ? FindUp<IDragHandler>(hit) : null;
        (dragHandler as ScrollView)?.Catch();
        pressHandler?.OnPointerDown();
    }

    private void Move(Vector2 at)
    {
        if (!dragging && Vector2.Distance(at, pressAt) > DragSlop)
        {
            dragging = true;
            pressHandler?.OnPointerCancel();
            pressHandler = null;
            if (dragHandler != null && IsAlive(dragHandler))
            {
                dragHandler.OnBeginDrag(pressAt);
                lastAt = pressAt;
            }
            else
            {
                dragHandler = null;
            }
        }

        if (dragging && dragHandler != null && at != lastAt)
        {
            if (IsAlive(dragHandler))
            {
                dragHandler.OnDrag(at - lastAt);
            }
            else
            {
                dragHandler = null;
            }
        }

        lastAt = at;
    }

    private void Release(Vector2 at)
    {
        if (dragging)
        {
            if (dragHandler != null && IsAlive(dragHandler))
            {
                dragHandler.OnEndDrag();
            }
        }
        else if (pressHandler != null)
        {
            if (IsAlive(pressHandler))
            {
                // A press that never left the slop clicks, unless another button now lies under the
                // pointer: a button shrunk by its own press no longer covers a press near its edge.
                var hit = Raycast(at);
                var under = hit != null ? FindUp<IPointerHandler>(hit) : null;
                var inside = ReferenceEquals(under, pressHandler) || (under == null && Vector2.Distance(at, pressAt) <= DragSlop);
                pressHandler.OnPointerUp(inside);
            }
        }

        pressing = false;
        dragging = false;
        pressHandler = null;
        dragHandler = null;
        PressTaken = false;
    }

    private void Cancel()
    {
        if (pressHandler != null && IsAlive(pressHandler))
        {
            pressHandler.OnPointerCancel();
        }

        if (dragging && dragHandler != null && IsAlive(dragHandler))
        {
            dragHandler.OnEndDrag();
        }

        pressing = dragging = false;
        pressHandler = null;
        dragHandler = null;
    }

    private static bool IsAlive(object handler) => handler is not Component c || c.IsActiveAndEnabled;
}
