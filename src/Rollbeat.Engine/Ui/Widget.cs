using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// The rectangle of a user-interface object, laid out inside its parent widget's rectangle (the
/// canvas at the root). Layout values use the canvas's units with Y growing upwards: anchors and
/// pivot run from (0, 0) at the bottom-left to (1, 1) at the top-right; the anchored position is
/// the offset of the pivot from the anchor point and lives in the transform's local X and Y, so
/// local-position tweens move widgets; the transform's local scale scales the widget about its
/// pivot, children included. <see cref="ScreenRect"/> gives the result in canvas units with Y down.
/// </summary>
public class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Width and height beyond the anchors' span: the full size when both anchors meet.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point (Y up); the transform's local X and Y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Children are drawn and hit only inside this rectangle (scroll views set it).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Rotation about the view axis in degrees (local Z), counter-clockwise.</summary>
    public float Rotation => Transform.LocalEulerAngles.Z;

    /// <summary>Switched on, enabled, and every ancestor on.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The widget's rectangle on the canvas, Y down from the canvas's top-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            Layout(out var up, out _);
            return new Rect(up.X, CanvasHeight - up.Y - up.Height, up.Width, up.Height);
        }
    }

    /// <summary>Canvas units per local unit of this widget (its own scale and every parent's).</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Layout(out _, out var scale);
            return scale;
        }
    }

    /// <summary>The nearest widget above this one, or null at the root.</summary>
    public Widget? ParentWidget
    {
        get
        {
            var parent = Transform.Parent;
            return parent?.GameObject.GetComponent<Widget>();
        }
    }

    /// <summary>The canvas this widget is under, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var w = this; w != null; w = w.ParentWidget)
            {
                if (w is Canvas c)
                {
                    return c;
                }
            }

            return null;
        }
    }

    private float CanvasHeight => GameObjectOrNull?.Engine.Settings.CanvasHeight ?? 1920;

    /// <summary>Fills the parent: anchors at the corners, no extra size, pivot in the middle.</summary>
    public Widget Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Sets anchors (both to <paramref name="anchor"/>), pivot, position and size in one go.</summary>
    public Widget Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>True when <paramref name="canvasPoint"/> (Y down) lies in the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => ScreenRect.Contains(canvasPoint);

    /// <summary>The rectangle in canvas units with Y up, and the scale of this widget's local units.</summary>
    internal virtual void Layout(out Rect up, out Vector2 scale)
    {
        Rect parentRect;
        Vector2 parentScale;
        var parent = ParentWidget;
        if (parent != null)
        {
            parent.Layout(out parentRect, out parentScale);
        }
        else
        {
            var settings = Engine.Settings;
            parentRect = new Rect(0, 0, settings.CanvasWidth, settings.CanvasHeight);
            parentScale = Vector2.One;
        }

        var own = Transform.LocalScale;
        var spanX = (AnchorMax.X - AnchorMin.X) * parentRect.Width;
        var spanY = (AnchorMax.Y - AnchorMin.Y) * parentRect.Height;
        var anchored = AnchoredPosition;
        var pivotX = parentRect.X + (AnchorMin.X * parentRect.Width) + (spanX * Pivot.X) + (anchored.X * parentScale.X);
        var pivotY = parentRect.Y + (AnchorMin.Y * parentRect.Height) + (spanY * Pivot.Y) + (anchored.Y * parentScale.Y);
        var width = (spanX + (Size.X * parentScale.X)) * own.X;
        var height = (spanY + (Size.Y * parentScale.Y)) * own.Y;
        up = new Rect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
        scale = new Vector2(parentScale.X * own.X, parentScale.Y * own.Y);
    }
}
