using System.Numerics;
using Raylib_cs;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Text;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using static Raylib_cs.Raylib;
using ERect = Rollbeat.Engine.Rendering.Rect;
using Image = Rollbeat.Engine.Ui.Image;
using RRect = Raylib_cs.Rectangle;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// The canvas pass: every visible widget of each canvas in hierarchy order, the reference canvas
/// scaled into the window with letterboxing; clipping for scroll views.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly TextureCache textures;
    private readonly TextLayout text;
    /// <summary>
    /// Each entry is already intersected with the one below it, so the last entry alone is the
    /// scissor in force and a pop needs no recalculation.
    /// </summary>
    private readonly List<RRect> clips = [];
    private CanvasMapping mapping;

    // Alpha of the alpha groups above the object being drawn, multiplied together.
    private float groupAlpha = 1f;

    public CanvasRenderer(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        text = new TextLayout(fonts);
    }

    public int WidgetsDrawn { get; private set; }

    /// <summary>
    /// The count runs on across Draw calls until this is called again.
    /// </summary>
    public void Begin() => WidgetsDrawn = 0;

    /// <summary>Draws a canvas; with <paramref name="clipToFrame"/> nothing shows outside its letterboxed frame.</summary>
    public void Draw(Canvas canvas, CanvasMapping map, bool clipToFrame)
    {
        mapping = map;
        clips.Clear();
        groupAlpha = 1f;
        if (clipToFrame)
        {
            // Pushed first, so it sits at the bottom of the stack and every clip inside the canvas
            // is cut to the frame.
            PushClip(map.Viewport);
        }

        DrawTree(canvas.GameObject);
        // The frame clip has no matching pop in DrawTree; it is ended here so it does not cut what
        // is drawn after this canvas.
        if (clips.Count > 0)
        {
            EndScissorMode();
            clips.Clear();
        }
    }

    private void DrawTree(GameObject go)
    {
        // Skips the whole subtree, not just this object.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        Widget? widget = null;
        AlphaGroup? group = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w)
            {
                widget ??= w;
            }
            else if (components[i] is AlphaGroup a)
            {
                group ??= a;
            }
        }

        // An invisible widget hides only its own graphics; its clip still applies and its children
        // are still visited.
        if (widget != null && widget.IsVisible)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    DrawGraphic(g, widget);
                }
            }
        }

        // Taken after the object's own graphics are drawn, so they are not cut by it. The flag is
        // kept in a local so that the push and the pop below stay paired.
        var clip = widget != null && widget.ClipChildren;
        if (clip)
        {
            PushClip(mapping.ToScreen(widget!.ScreenRect));
        }

        // The old value is saved rather than divided back out, since a group alpha of 0 could not
        // be undone. Nested groups multiply: 0.5 inside 0.5 draws at 0.25. Graphics on the group's
        // own object have already been drawn with the outer value.
        var outer = groupAlpha;
        if (group != null)
        {
            groupAlpha *= group.Alpha;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].GameObject);
        }

        groupAlpha = outer;
        if (clip)
        {
            PopClip();
        }
    }

    private void DrawGraphic(Graphic g, Widget widget)
    {
        var color = g.DrawColor;
        color = color with { A = color.A * groupAlpha };
        if (color.A <= 0.001f)
        {
            return;
        }

        var rect = mapping.ToScreen(widget.ScreenRect);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        WidgetsDrawn++;
        switch (g)
        {
            case Label label:
                text.Draw(label, rect, mapping.Scale * widget.CanvasScale.Y, groupAlpha);
                break;
            case RawImage raw:
                DrawRaw(raw, rect, color, Laid(widget));
                break;
            case Image image:
                DrawImage(image, rect, color, widget.Rotation, Laid(widget));
                break;
        }
    }

    // How much larger than drawn now the widget is laid out (a widget scaled down by a tween is
    // shown at its laid-out size a moment later): pictures are decoded for the larger of the two.
    private static float Laid(Widget widget)
    {
        var scale = widget.CanvasScale;
        var smallest = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return smallest >= 1f ? 1f : 1f / MathF.Max(smallest, 0.05f);
    }

    // The largest scale of a picture's own pixels this draw shows it at.
    private static float DrawScale(ERect rect, float sourceWidth, float sourceHeight, float laid) =>
        sourceWidth <= 0f || sourceHeight <= 0f ? 1f : MathF.Max(rect.Width / sourceWidth, rect.Height / sourceHeight) * laid;

    private void DrawRaw(RawImage raw, ERect rect, Core.Color color, float laid)
    {
        var uv = raw.UvRect;
        var tex = raw.Texture != null
            ? textures.Get(raw.Texture, DrawScale(rect, MathF.Abs(uv.Width) * raw.Texture.Width, MathF.Abs(uv.Height) * raw.Texture.Height, laid))
            : textures.White;
        var src = new RRect(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexturePro(tex, src, ToRl(rect), Vector2.Zero, 0f, ColorConvert.ToRaylib(color));
    }

    private void DrawImage(Image image, ERect rect, Core.Color color, float rotation, float laid)
    {
        var tint = ColorConvert.ToRaylib(color);
        var sprite = image.Sprite;
        if (sprite == null)
        {
            if (image.Type == ImageType.Filled)
            {
                DrawFan(image, textures.White, new RRect(0, 0, 1, 1), rect, tint);
            }
            else
            {
                DrawRectangleRec(ToRl(rect), tint);
            }

            return;
        }

        var s = sprite.Source;
        var src = new RRect(s.X, s.Y, s.Width, s.Height);
        if (image.PreserveAspect && s.Width > 0 && s.Height > 0)
        {
            var fit = MathF.Min(rect.Width / s.Width, rect.Height / s.Height);
            var w = s.Width * fit;
            var h = s.Height * fit;
            rect = new ERect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
        }

        // A sliced picture's borders keep one canvas unit a pixel; its middle only stretches.
        var sliced = image.Type == ImageType.Sliced && !sprite.Border.IsEmpty;
        var tex = textures.Get(sprite.Texture, sliced ? mapping.Scale * laid : DrawScale(rect, s.Width, s.Height, laid));

        switch (image.Type)
        {
            case ImageType.Sliced when !sprite.Border.IsEmpty:
                DrawSliced(tex, src, sprite.Border, rect, tint);
                break;
            case ImageType.Filled:
                DrawFan(image, tex, src, rect, tint);
                break;
            default:
                if (rotation != 0f)
                {
                    // Rotation about the middle; the widget's is counter-clockwise with Y up.
                    var c = rect.Center;
                    DrawTexturePro(tex, src, new RRect(c.X, c.Y, rect.Width, rect.Height), new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), -rotation, tint);
                }
                else
                {
                    DrawTexturePro(tex, src, ToRl(rect), Vector2.Zero, 0f, tint);
                }

                break;
        }
    }

    // Borders are in the sprite's pixels, one canvas unit each, so corners keep their size on the canvas.
    private void DrawSliced(Texture2D tex, RRect src, SpriteBorder b, ERect rect, Raylib_cs.Color tint)
    {
        var k = mapping.Scale;
        var l = b.Left * k;
        var r = b.Right * k;
        var t = b.Top * k;
        var bo = b.Bottom * k;

        // A rectangle smaller than its borders shrinks them in proportion.
        var fx = l + r > rect.Width ? rect.Width / (l + r) : 1f;
        var fy = t + bo > rect.Height ? rect.Height / (t + bo) : 1f;
        // Borders of 30 and 30 in a width of 40 scale by 40/60 to 20 each; the middle column is
        // then empty and skipped below.
        l *= fx;
        r *= fx;
        t *= fy;
        bo *= fy;
        // Source cuts use the unscaled borders, so a shrunken corner is squeezed rather than
        // cropped.
        ReadOnlySpan<float> sx = [src.X, src.X + b.Left, src.X + src.Width - b.Right, src.X + src.Width];
        ReadOnlySpan<float> sy = [src.Y, src.Y + b.Top, src.Y + src.Height - b.Bottom, src.Y + src.Height];
        ReadOnlySpan<float> dx = [rect.X, rect.X + l, rect.Right - r, rect.Right];
        ReadOnlySpan<float> dy = [rect.Y, rect.Y + t, rect.Bottom - bo, rect.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f)
                {
                    continue;
                }

                DrawTexturePro(tex, new RRect(sx[col], sy[row], sw, sh), new RRect(dx[col], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    // The filled part as a fan of triangles around the centre, textured with the sprite.
    private static void DrawFan(Image image, Texture2D tex, RRect src, ERect rect, Raylib_cs.Color tint)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        // Point 0 is the centre and the rest follow the rim, so n points give n - 2 triangles and
        // fewer than three leave nothing to draw.
        var n = image.BuildFillFan(fan);
        if (n < 3)
        {
            return;
        }

        var tw = MathF.Max(1f, tex.Width);
        var th = MathF.Max(1f, tex.Height);
        // After Begin: a change of draw mode starts a new draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < n - 1; i++)
        {
            // Clockwise on screen (Y down) is counter-clockwise for GL: centre, next, this.
            Vertex(fan[0]);
            Vertex(fan[i + 1]);
            Vertex(fan[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            // The same fraction places the point in the sprite and on the screen, so a partial
            // fill reveals the sprite without stretching it. Dividing by the texture size turns
            // pixels into the 0..1 coordinates that GL expects.
            Rlgl.TexCoord2f((src.X + (p.X * src.Width)) / tw, (src.Y + (p.Y * src.Height)) / th);
            Rlgl.Vertex2f(rect.X + (p.X * rect.Width), rect.Y + (p.Y * rect.Height));
        }
    }

    private void PushClip(ERect r)
    {
        var rect = ToRl(r);
        if (clips.Count > 0)
        {
            rect = Intersect(clips[^1], rect);
        }

        clips.Add(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0)
        {
            // Raylib keeps no scissor stack of its own, so the enclosing clip has to be set again.
            Scissor(clips[^1]);
        }
        else
        {
            EndScissorMode();
        }
    }

    private static void Scissor(RRect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

        // Without a first draw of the shapes texture in the new batch, the next textured draws
        // inside the scissor are lost on some drivers; an invisible pixel costs nothing.
        DrawRectangle(x, y, 1, 1, Raylib_cs.Color.Blank);
    }

    private static RRect Intersect(RRect a, RRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of zero, not a negative one: 0..10 against
        // 20..30 has x0 = 20 and x1 = 10, so width 0. The empty clip is still pushed, which keeps
        // pops balanced.
        return new RRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static RRect ToRl(ERect r) => new(r.X, r.Y, r.Width, r.Height);
}
