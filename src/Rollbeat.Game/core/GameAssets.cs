using Rollbeat.Engine.Audio;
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
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private Dictionary<string, SpriteBorder>? borders;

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

    /// <summary>A widget sprite "UI/name", with its 9-slice border from the sprite list.</summary>
    public Sprite? LoadUiSprite(string name)
    {
        if (sprites.TryGetValue(name, out var cached))
        {
            return cached;
        }

        borders ??= ReadBorders();
        var texture = LoadTexture("UI/" + name);
        var sprite = texture == null ? null : new Sprite(name, texture, border: borders.GetValueOrDefault(name));
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>A picture resource as a sprite named after its file (world sprites: backdrops, loops).</summary>
    public Sprite? LoadSprite(string path, string name, float pixelsPerUnit = 1f)
    {
        var key = path + "|" + name;
        if (sprites.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var texture = LoadTexture(path);
        var sprite = texture == null ? null : new Sprite(name, texture, pixelsPerUnit: pixelsPerUnit);
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The built-in theme: its four frames and four track-loop pictures from a resource folder.</summary>
    public SpriteCollection LoadThemeFolder(string folder, string name)
    {
        var collection = new SpriteCollection(name);
        foreach (var n in ThemeSpriteNames)
        {
            var sprite = LoadSprite(folder + "/" + n, n);
            if (sprite != null)
            {
                collection.Add(sprite);
            }
        }

        return collection;
    }

    /// <summary>The names of a theme's pictures: frames "1" to "4" and "raceloop_1" to "raceloop_4".</summary>
    public static IReadOnlyList<string> ThemeSpriteNames { get; } = ["1", "2", "3", "4", "raceloop_1", "raceloop_2", "raceloop_3", "raceloop_4"];

    /// <summary>An audio clip resource (OGG or WAV), decoded once.</summary>
    public AudioClip? LoadClip(string path, Rollbeat.Engine.Diagnostics.EngineLog? engineLog = null)
    {
        if (clips.TryGetValue(path, out var cached))
        {
            return cached;
        }

        AudioClip? clip = null;
        if (resources.TryLoadBytes(path, [".ogg", ".wav"], out var bytes))
        {
            clip = AudioDecoder.Decode(Path.GetFileName(path), bytes, engineLog);
        }

        if (clip == null)
        {
            log($"audio clip '{path}' is missing or unreadable");
        }

        clips[path] = clip;
        return clip;
    }

    private Dictionary<string, SpriteBorder> ReadBorders()
    {
        var result = new Dictionary<string, SpriteBorder>(StringComparer.Ordinal);
        if (!resources.TryLoadText("UI/sprites", out var text) || !JsonValueNode.TryParse(text, out var node, out _))
        {
            return result;
        }

        var list = node["sprites"];
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var b = e["border"];
            if (b.Kind == JsonNodeKind.Object)
            {
                result[e["name"].AsText] = new SpriteBorder(b["left"].AsFloat, b["top"].AsFloat, b["right"].AsFloat, b["bottom"].AsFloat);
            }
        }

        return result;
    }
}
