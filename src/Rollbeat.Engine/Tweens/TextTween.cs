using System.Text;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// Types a new text in over the tween's time. A number (with a sign or a unit around it, such as
/// "+4" or "38") counts from the old number to the new one through the values between, its sign and
/// unit kept, so a counter never shows a number that is not on its way. Any other text types in:
/// with scrambling, the characters not yet in place show as random digits; without, the old text's
/// remaining characters show through.
/// </summary>
public sealed class TextTween : Tween
{
    private readonly ITextTarget target;
    private readonly string end;
    private readonly bool scramble;
    private readonly StringBuilder builder = new();
    private string start = string.Empty;
    private bool counts;
    private long from;
    private long to;
    private string prefix = string.Empty;
    private string suffix = string.Empty;

    internal TextTween(TweenManager manager, ITextTarget target, string end, float duration, bool scramble)
        : base(manager, target, duration)
    {
        this.target = target;
        this.end = end;
        this.scramble = scramble;
    }

    protected override void CaptureStart()
    {
        start = target.Text ?? string.Empty;

        // A number counts from the old one (none, or a text that is no number, counts from 0).
        counts = TryNumber(end, out prefix, out to, out suffix) && !prefix.Contains('-', StringComparison.Ordinal);
        if (counts)
        {
            from = TryNumber(start, out var startPrefix, out var old, out _) && !startPrefix.Contains('-', StringComparison.Ordinal) ? old : 0;
        }
    }

    protected override void Apply(int loopIndex, float progress)
    {
        var k = Eased(progress);
        if (k >= 1f)
        {
            target.Text = end;
            return;
        }

        if (counts)
        {
            var value = from + (long)Math.Round((to - from) * (double)Math.Clamp(k, 0f, 1f));
            builder.Clear();
            builder.Append(prefix).Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(suffix);
            target.Text = builder.ToString();
            return;
        }

        if (k <= 0f && !scramble)
        {
            target.Text = start;
            return;
        }

        var shown = Math.Clamp((int)Math.Round(end.Length * k), 0, end.Length);
        builder.Clear();
        builder.Append(end, 0, shown);
        if (scramble)
        {
            for (var i = shown; i < end.Length; i++)
            {
                builder.Append((char)('0' + Manager.Random.Range(0, 10)));
            }
        }
        else if (start.Length > shown)
        {
            builder.Append(start, shown, start.Length - shown);
        }

        target.Text = builder.ToString();
    }

    /// <summary>A text of one run of up to 15 digits with anything but digits before and after it.</summary>
    private static bool TryNumber(string text, out string before, out long value, out string after)
    {
        before = after = string.Empty;
        value = 0;
        var first = -1;
        var last = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                if (first < 0)
                {
                    first = i;
                }
                else if (last != i - 1)
                {
                    return false;
                }

                last = i;
            }
        }

        if (first < 0 || last - first >= 15)
        {
            return false;
        }

        before = text[..first];
        after = text[(last + 1)..];
        return long.TryParse(text.AsSpan(first, last - first + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
