using Rollbeat.Engine.Core;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Game.Core;

/// <summary>
/// Materials and pictures from the game's resources, read once and kept. A resource that is missing
/// or broken is absent (null) with one log line; callers fall back to a plain look.
/// </summary>
public sealed class GameAssets
{
    private readonly ResourceStore resources;
    private readonly Action<string> log;
    private readonly Dictionary<string, Material?> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public GameAssets(ResourceStore resources, Action<string> log)
    {
        this.resources = resources;
        this.log = log;
    }

    public ResourceStore Resources => resources;

    /// <summary>The game's assets of an engine, made on first use from its resource store.</summary>
    public static GameAssets Of(GameEngine engine)
    {
        var assets = engine.GetService<GameAssets>();
        if (assets == null)
        {
            assets = new GameAssets(engine.RequireService<ResourceStore>(), engine.Log.Error);
            engine.SetService(assets);
        }

        return assets;
    }

    /// <summary>A material resource ({"name","color","texture"}); the same instance on every call.</summary>
    public Material? LoadMaterial(string path)
    {
        if (materials.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Material? material = null;
        if (resources.TryLoadText(path, out var text) && JsonValueNode.TryParse(text, out var node, out _))
        {
            var name = node["name"].AsText;
            Color.TryParseHex(node["color"].AsText, out var color);
            var texturePath = node["texture"].AsText;
            material = new Material(name.Length > 0 ? name : path, color, texturePath.Length > 0 ? LoadTexture(texturePath) : null);
        }
        else
        {
            log($"material '{path}' is missing or unreadable");
        }

        materials[path] = material;
        return material;
    }

    /// <summary>A PNG picture resource; its size is read from the header, pixels are decoded by the window.</summary>
    public Texture? LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Texture? texture = null;
        if (resources.TryLoadBytes(path, [".png"], out var bytes) && PictureHeader.TryRead(bytes, out var format, out var w, out var h) && format == PictureFormat.Png)
        {
            texture = Texture.FromPng(path, bytes, w, h);
        }
        else
        {
            log($"picture '{path}' is missing or unreadable");
        }

        textures[path] = texture;
        return texture;
    }
}
