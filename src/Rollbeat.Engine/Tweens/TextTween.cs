using System.Text;

namespace Rollbeat.Engine.Tweens;

/// <summary>
/// Types a new text in over the tween's time. With scrambling, the characters not yet in place show
/// as random digits; without, the old text's remaining characters show through.
/// </summary>
public sealed class TextTween : Tween
{
    private readonly ITextTarget target;
    private readonly string end;
    private readonly bool scramble;
    private readonly StringBuilder builder = new();
    private string start = string.Empty;

    internal TextTween(TweenManager manager, ITextTarget target, string end, float duration, bool scramble)
        : base(manager, target, duration)
    {
        this.target = target;
        this.end = end;
        this.scramble = scramble;
    }

    protected override void CaptureStart() => start = target.Text ?? string.Empty;

    protected override void Apply(int loopIndex, float progress)
    {
        var k = Eased(progress);
        if (k >= 1f)
        {
            target.Text = end;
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
}
