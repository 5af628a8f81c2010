using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Game.Core;

/// <summary>
/// The game's assets from its resources, read once and kept: materials, pictures and clips through the
/// engine's asset loader, plus the widget sprites with their 9-slice borders and the built-in theme.
/// A resource that is missing or broken is absent (null) with one log line; callers fall back to a plain look.
/// </summary>
public sealed class GameAssets
{
    private readonly ResourceStore resources;
    private readonly AssetLoader loader;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private Dictionary<string, SpriteBorder>? borders;

    public GameAssets(ResourceStore resources, AssetLoader loader)
    {
        this.resources = resources;
        this.loader = loader;
    }

    public ResourceStore Resources => resources;

    /// <summary>The engine's loader behind these assets (theme packs are read through it too).</summary>
    public AssetLoader Loader => loader;

    /// <summary>The game's assets of an engine, made on first use from its resource store.</summary>
    public static GameAssets Of(GameEngine engine)
    {
        var assets = engine.GetService<GameAssets>();
        if (assets == null)
        {
            var resources = engine.RequireService<ResourceStore>();
            assets = new GameAssets(resources, engine.GetService<AssetLoader>() ?? new AssetLoader(resources, engine.Log));
            engine.SetService(assets);
        }

        return assets;
    }

    /// <summary>A material resource ({"name","color","texture"}); the same instance on every call.</summary>
    public Material? LoadMaterial(string path) => loader.LoadMaterial(path);

    /// <summary>A PNG picture resource; its size is read from the header, pixels are decoded by the window.</summary>
    public Texture? LoadTexture(string path) => loader.LoadTexture(path);

    /// <summary>An audio clip resource (OGG or WAV), decoded once.</summary>
    public AudioClip? LoadClip(string path) => loader.LoadAudioClip(path);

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
