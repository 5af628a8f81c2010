using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Colour keys over 0..1, blended linearly between neighbours and held past the first and last key.
/// Immutable, so one gradient can be shared by trails and particle systems.
/// </summary>
public sealed class ColorGradient
{
    private readonly ColorKey[] keys;

    public ColorGradient(params ColorKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        }

        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>One colour throughout.</summary>
    public static ColorGradient Solid(Color color) => new(new ColorKey(0f, color));

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Blend(Color from, Color to) => new(new ColorKey(0f, from), new ColorKey(1f, to));

    public IReadOnlyList<ColorKey> Keys => keys;

    public Color Evaluate(float t)
    {
        if (float.IsNaN(t) || t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}
