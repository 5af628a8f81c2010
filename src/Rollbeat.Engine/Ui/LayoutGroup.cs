using System.Numerics;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Stacks the switched-on child widgets of its object from the top (vertical) or the left
/// (horizontal), <see cref="Spacing"/> apart inside <see cref="Padding"/>, and with
/// <see cref="FitContent"/> sizes its own widget along the axis to hold them all. Children keep
/// their own size and their placement across the axis.
/// </summary>
public sealed class LayoutGroup : WidgetBehaviour
{
    public UiAxis Axis { get; set; } = UiAxis.Vertical;

    public float Spacing { get; set; }

    public Padding Padding { get; set; }

    public bool FitContent { get; set; } = true;

    /// <summary>Places the children now; the frame also does it every frame.</summary>
    public void Rebuild()
    {
        var vertical = Axis == UiAxis.Vertical;
        var cursor = vertical ? Padding.Top : Padding.Left;
        var placed = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var w = child.GetComponent<Widget>();
            if (w == null || !w.Enabled)
            {
                continue;
            }

            if (placed > 0)
            {
                cursor += Spacing;
            }

            placed++;
            var scale = child.Transform.LocalScale;
            if (vertical)
            {
                w.AnchorMin = new Vector2(w.AnchorMin.X, 1f);
                w.AnchorMax = new Vector2(w.AnchorMax.X, 1f);
                w.Pivot = new Vector2(w.Pivot.X, 1f);
                w.AnchoredPosition = new Vector2(w.AnchoredPosition.X, -cursor);
                cursor += w.Size.Y * scale.Y;
            }
            else
            {
                w.AnchorMin = new Vector2(0f, w.AnchorMin.Y);
                w.AnchorMax = new Vector2(0f, w.AnchorMax.Y);
                w.Pivot = new Vector2(0f, w.Pivot.Y);
                w.AnchoredPosition = new Vector2(cursor, w.AnchoredPosition.Y);
                cursor += w.Size.X * scale.X;
            }
        }

        cursor += vertical ? Padding.Bottom : Padding.Right;
        var own = OwnWidget;
        if (FitContent && own != null)
        {
            own.Size = vertical ? new Vector2(own.Size.X, cursor) : new Vector2(cursor, own.Size.Y);
        }

        ContentLength = cursor;
    }

    /// <summary>The length the children and padding take along the axis, in the group's units.</summary>
    public float ContentLength { get; private set; }

    protected override void Update() => Rebuild();
}
