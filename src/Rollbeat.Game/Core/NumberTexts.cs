using System.Globalization;

namespace Rollbeat.Game.Core;

/// <summary>
/// The texts of the whole numbers 0 to a top, made at once, so that showing a counter in the middle
/// of a run allocates nothing; a number past the top is formatted as usual.
/// </summary>
public sealed class NumberTexts
{
    private readonly string[] texts;

    public NumberTexts(int top)
    {
        texts = new string[Math.Max(0, top) + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int Top => texts.Length - 1;

    public string Of(int n) => n >= 0 && n < texts.Length ? texts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>These texts when they reach <paramref name="top"/>, else a longer set.</summary>
    public NumberTexts AtLeast(int top) => top <= Top ? this : new NumberTexts(top);
}
