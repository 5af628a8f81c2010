namespace Rollbeat.Engine.Rendering;

/// <summary>A named set of sprites (a theme's backdrop frames and track-loop pictures), looked up by name.</summary>
public sealed class SpriteCollection
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = [];

    public SpriteCollection(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites != null)
        {
            foreach (var s in sprites)
            {
                Add(s);
            }
        }
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public int Count => sprites.Count;

    /// <summary>Adds a sprite; one with the same name is replaced.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (byName.TryGetValue(sprite.Name, out var old))
        {
            sprites[sprites.IndexOf(old)] = sprite;
        }
        else
        {
            sprites.Add(sprite);
        }

        byName[sprite.Name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? Get(string name) => byName.GetValueOrDefault(name);

    public bool Contains(string name) => byName.ContainsKey(name);

    public override string ToString() => $"{Name} ({Count} sprites)";
}
