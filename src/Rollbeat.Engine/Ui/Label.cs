using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Text drawn in its widget's rectangle. With <see cref="RichText"/> on, colour, bold and size tags
/// split it into <see cref="Runs"/>; otherwise it is one run as written.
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
