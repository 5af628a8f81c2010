using System.Numerics;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// A named part of a texture: its source rectangle in pixels (from the top-left), how many pixels
/// make one world unit, the pivot (0..1, from the bottom-left) and optional 9-slice borders in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? source = null, float pixelsPerUnit = 100f, Vector2? pivot = null, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit))
        {
            throw new ArgumentException("pixels per unit must be positive", nameof(pixelsPerUnit));
        }

        Name = name;
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Source { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
