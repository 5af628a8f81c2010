using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture, and how strongly it glows.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? texture = null, float emission = 0f)
    {
        Name = name;
        Color = color;
        Texture = texture;
        Emission = emission;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Glow strength: 0 is a plain lit surface, 1 a strong halo in its own colour.</summary>
    public float Emission { get; set; }

    /// <summary>An independent copy: changing it leaves this one alone (the texture itself is shared).</summary>
    public Material Copy() => new(Name, Color, Texture, Emission);

    public override string ToString() => Name;
}
