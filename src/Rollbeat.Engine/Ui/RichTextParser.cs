/*
 * Turns marked-up text into runs in a single left-to-right scan. Parse gathers characters in a
 * buffer and hands each candidate tag to TryApply, which changes the style state only when it
 * accepts the tag. Colours, sizes and bold are tracked separately, so tags of different kinds may
 * overlap without nesting properly. The local Flush closes a run using the style in force at that
 * moment.
 */
using System.Globalization;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// Splits text with &lt;color=#RRGGBB&gt; (or #RRGGBBAA), &lt;b&gt; and &lt;size=N&gt; tags into runs.
/// Tags nest; a closing tag with nothing open, an unknown tag or a malformed one stays as literal
/// text, and a tag left open runs to the end.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Applies to each kind of tag separately: a 17th open bold tag is refused and stays as text.
    /// </summary>
    private const int MaxDepth = 16;

    public static IReadOnlyList<TextRun> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var current = new System.Text.StringBuilder();

        void Flush()
        {
            if (current.Length == 0)
            {
                return;
            }

            // The innermost open colour and size win; null means none is open.
            runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                current.Append(c);
                i++;
                continue;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            if (TryApply(tag, colors, sizes, ref bold, Flush))
            {
                i = close + 1;
            }
            else
            {
                // Only the '<' is kept as text, so scanning resumes inside the refused tag. In
                // "<<b>x" the first '<' is literal and the bold tag after it still applies.
                current.Append(c);
                i++;
            }
        }

        Flush();
        // Empty text, or tags with nothing between them, still yields one empty run.
        if (runs.Count == 0)
        {
            runs.Add(new TextRun(string.Empty));
        }

        return runs;
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            if (colors.Count >= MaxDepth || !Color.TryParseHex(value, out var color))
            {
                return false;
            }

            // Flush before the push, or the text already gathered would take the new colour.
            flush();
            colors.Push(color);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[5..].Trim().Trim('"');
            // Written as !(size > 0f) so that NaN is refused too; the upper bound refuses
            // infinity.
            if (sizes.Count >= MaxDepth || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || size > 1000f)
            {
                return false;
            }

            flush();
            sizes.Push(size);
            return true;
        }

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold >= MaxDepth)
            {
                return false;
            }

            flush();
            bold++;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return Pop(colors, flush);
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return Pop(sizes, flush);
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
            {
                return false;
            }

            flush();
            bold--;
            return true;
        }

        return false;
    }

    private static bool Pop<T>(Stack<T> stack, Action flush)
    {
        if (stack.Count == 0)
        {
            return false;
        }

        // Flush while the closing style is still on the stack, since it belongs to the text before
        // the tag.
        flush();
        stack.Pop();
        return true;
    }
}
