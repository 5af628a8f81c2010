using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Text drawn in its widget's rectangle. With <see cref="RichText"/> on, colour, bold and size tags
/// split it into <see cref="Runs"/>; otherwise it is one run as written. An outline and a shadow,
/// off unless given, keep it readable over a busy or bright picture.
/// </summary>
public sealed class Label : Graphic, ITextTarget
{
    private string text = string.Empty;
    private IReadOnlyList<TextRun>? runs;
    private bool richText;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                runs = null;
            }
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public FontKind Font { get; set; } = FontKind.Body;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; off, text runs on in one line.</summary>
    public bool Wrap { get; set; }

    /// <summary>Text wider than the rectangle is drawn smaller until it fits (to half its size at most), so a long title keeps clear of what sits beside it.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Width of a dark edge around every glyph, in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.02f, 0.01f, 0.06f, 0.9f);

    /// <summary>Offset of a copy of the text drawn behind it, in canvas units (y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                runs = null;
            }
        }
    }

    /// <summary>The text as drawn, parsed once per change of text.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= richText ? RichTextParser.Parse(text) : [new TextRun(text)];

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            return r.Count == 1 ? r[0].Text : string.Concat(r.Select(x => x.Text));
        }
    }
}
