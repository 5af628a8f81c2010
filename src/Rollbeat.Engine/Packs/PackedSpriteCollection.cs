namespace Rollbeat.Engine.Packs;

/// <summary>A named collection of pictures taken out of a theme pack, in manifest order.</summary>
public sealed record PackedSpriteCollection(string ObjectName, IReadOnlyList<PackedSprite> Sprites)
{
    /// <summary>The sprite of that name, or null.</summary>
    public PackedSprite? Find(string name)
    {
        foreach (var sprite in Sprites)
        {
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal))
            {
                return sprite;
            }
        }

        return null;
    }
}
