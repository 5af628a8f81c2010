using System.Numerics;
using Rollbeat.Engine.Ui;
using ERect = Rollbeat.Engine.Rendering.Rect;

namespace Rollbeat.Engine.Raylib.Text;

/// <summary>
/// Lays a label's runs out in lines inside a rectangle (breaking at spaces when it wraps) and
/// draws them, each run in its own face, size and colour, lines aligned as the label asks. The
/// lists are reused from label to label, so drawing text allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly FontLibrary fonts;
    private readonly List<Segment> segments = [];
    private readonly List<Line> lines = [];

    public TextLayout(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Draws <paramref name="label"/> in the pixel rectangle, text sizes multiplied by <paramref name="pixelsPerUnit"/>.</summary>
    public void Draw(Label label, ERect rect, float pixelsPerUnit, float alpha)
    {
        var runs = label.Runs;
        var baseSize = label.FontSize * pixelsPerUnit;
        if (baseSize < 1f || runs.Count == 0)
        {
            return;
        }

        Build(label, runs, rect.Width, pixelsPerUnit);
        var scale = pixelsPerUnit;
        if (label.ShrinkToFit && !label.Wrap)
        {
            var widest = 0f;
            foreach (var l in lines)
            {
                widest = MathF.Max(widest, l.Width);
            }

            if (widest > rect.Width && rect.Width > 0f)
            {
                scale = pixelsPerUnit * MathF.Max(0.5f, rect.Width / widest);
                Build(label, runs, rect.Width, scale);
            }
        }

        var total = 0f;
        foreach (var l in lines)
        {
            total += l.Height;
        }

        var (hx, vy) = Anchor(label.Alignment);
        var y = rect.Y + ((rect.Height - total) * vy);
        var tint = label.DrawColor;

        // Behind the text: its shadow, then its outline as copies set round it in a ring.
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f)
        {
            DrawLines(label, runs, rect, y, hx, label.ShadowOffset * scale, label.ShadowColor, tint, alpha);
        }

        var outline = label.OutlineWidth * scale;
        if (outline >= 0.5f && label.OutlineColor.A > 0f)
        {
            var steps = outline > 3f ? 16 : 8;
            for (var k = 0; k < steps; k++)
            {
                var a = k * MathF.Tau / steps;
                DrawLines(label, runs, rect, y, hx, new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, label.OutlineColor, tint, alpha);
            }
        }

        DrawLines(label, runs, rect, y, hx, Vector2.Zero, null, tint, alpha);
    }

    /// <summary>Draws the laid-out lines moved by <paramref name="offset"/> pixels, in <paramref name="only"/> when given (its alpha times the text's), else in each run's colour.</summary>
    private void DrawLines(Label label, IReadOnlyList<TextRun> runs, ERect rect, float y, float hx, Vector2 offset, Core.Color? only, Core.Color tint, float alpha)
    {
        var seg = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x0 = rect.X + ((rect.Width - line.Width) * hx);
            for (; seg < segments.Count && segments[seg].Line == li; seg++)
            {
                var s = segments[seg];
                var run = runs[s.Run];
                var c = run.Color ?? tint;
                if (run.Color != null)
                {
                    // A run's own colour still fades and tints with its label.
                    c = new Core.Color(c.R * label.Tint.R, c.G * label.Tint.G, c.B * label.Tint.B, c.A * tint.A);
                }

                if (only is { } o)
                {
                    c = o with { A = o.A * c.A };
                }

                // Runs of different sizes share a baseline near the bottom of the line.
                var top = y + ((line.Height - s.Size) * 0.8f);
                fonts.Draw(s.Face, s.Size, run.Text.AsSpan(s.Start, s.Length), new Vector2(MathF.Round(x0 + s.X + offset.X), MathF.Round(top + offset.Y)), Rendering.ColorConvert.ToRaylib(c, alpha));
            }

            y += line.Height;
        }
    }

    /// <summary>Width and height in pixels the label's text takes.</summary>
    public Vector2 Measure(Label label, float maxWidth, float pixelsPerUnit)
    {
        Build(label, label.Runs, maxWidth, pixelsPerUnit);
        var w = 0f;
        var h = 0f;
        foreach (var l in lines)
        {
            w = MathF.Max(w, l.Width);
            h += l.Height;
        }

        return new Vector2(w, h);
    }

    /// <summary>Where in its rectangle a block of text sits: 0 left or top, 1 right or bottom.</summary>
    internal static (float X, float Y) Anchor(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private void Build(Label label, IReadOnlyList<TextRun> runs, float maxWidth, float pixelsPerUnit)
    {
        segments.Clear();
        lines.Clear();
        var x = 0f;
        var lineHeight = 0f;
        var wrap = label.Wrap && maxWidth > 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = (run.Size ?? label.FontSize) * pixelsPerUnit;
            var face = label.Font == FontKind.Display ? FontFace.Display : run.Bold ? FontFace.BodyBold : FontFace.Body;
            var text = run.Text;
            var i = 0;
            lineHeight = MathF.Max(lineHeight, size);
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    lines.Add(new Line(x, lineHeight));
                    x = 0f;
                    lineHeight = size;
                    i++;
                    continue;
                }

                var j = i;
                while (j < text.Length && text[j] != ' ' && text[j] != '\n')
                {
                    j++;
                }

                var k = j;
                while (k < text.Length && text[k] == ' ')
                {
                    k++;
                }

                var wordWidth = fonts.Measure(face, size, text.AsSpan(i, j - i));
                if (wrap && x > 0f && x + wordWidth > maxWidth)
                {
                    lines.Add(new Line(x, lineHeight));
                    x = 0f;
                    lineHeight = size;
                }

                segments.Add(new Segment(r, i, k - i, x, lines.Count, face, size));
                x += wordWidth;

                // Spaces at the end of a line do not count towards its width.
                var spaces = fonts.Measure(face, size, text.AsSpan(j, k - j));
                if (k < text.Length || r < runs.Count - 1)
                {
                    x += spaces;
                }

                i = k;
            }
        }

        lines.Add(new Line(x, lineHeight));
    }

    private readonly record struct Segment(int Run, int Start, int Length, float X, int Line, FontFace Face, float Size);

    private readonly record struct Line(float Width, float Height);
}
