using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world as a flat quad at its object's transform (facing the local -Z axis,
/// the camera's side of the track), tinted by <see cref="Color"/>. With a collection, sprites are
/// chosen by name.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget
{
    private string? missingLogged;

    public SpriteCollection? Collection { get; set; }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units before the transform's scale; null takes the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    /// <summary>Higher orders draw later (on top) among sprites.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The size drawn, in world units before scale.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    public bool IsDrawn => Sprite != null && Color.A > 0f && IsActiveAndEnabled;

    /// <summary>
    /// Shows the sprite named <paramref name="name"/> from the collection. Without a collection or
    /// such a sprite the current one stays and the miss is logged once per name.
    /// </summary>
    public bool SelectSprite(string name)
    {
        var found = Collection?.Get(name);
        if (found == null)
        {
            if (!string.Equals(missingLogged, name, StringComparison.Ordinal) && GameObjectOrNull != null)
            {
                missingLogged = name;
                Log.Warning($"sprite '{name}' is not in {(Collection == null ? "any collection" : $"collection '{Collection.Name}'")} ({GameObject.Name})");
            }

            return false;
        }

        Sprite = found;
        return true;
    }
}
