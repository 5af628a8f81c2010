/*
 * Turns resource paths and pack entries into clips, textures, materials and sprite collections. A
 * load by path goes through Cached, which runs the reading code on the first request and keeps the
 * outcome; Read finds the file and applies the size cap, and the type's own code then decodes or
 * parses the bytes. Materials and folder collections fetch their pictures through LoadTexture, so
 * they share textures with each other and with direct callers. Collections from packs skip both
 * the cache and the file reading. No lock guards the caches, so loads must not overlap on several
 * threads.
 */
using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Assets;

/// <summary>
/// Loads clips, textures, materials and sprite collections from the resources folder by path without
/// extension, and sprite collections from theme packs. Each asset is loaded once per path and then
/// shared. Whatever is missing or broken is absent (null) with one log line; nothing here throws on
/// bad input.
/// </summary>
public sealed class AssetLoader
{
    private static readonly string[] AudioExtensions = [".ogg", ".wav"];
    private static readonly string[] PngExtension = [".png"];
    private static readonly string[] JsonExtension = [".json"];

    /// <summary>
    /// A null value means the path was tried and found absent. Keys compare ordinally, so paths
    /// that differ only in case are separate entries.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material?> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteCollection?> collections = new(StringComparer.Ordinal);

    public AssetLoader(ResourceStore store, EngineLog log, AssetLimits? limits = null)
    {
        Store = store;
        Log = log;
        Limits = limits ?? AssetLimits.Default;
    }

    public ResourceStore Store { get; }

    public EngineLog Log { get; }

    public AssetLimits Limits { get; }

    /// <summary>
    /// Raised on the loading thread for every picture made (resources and packs alike), before
    /// anything draws it: a backend can start decoding it on a worker then.
    /// </summary>
    public event Action<Texture>? TextureLoaded;

    /// <summary>A clip from "Music/song_1" (.ogg, else .wav).</summary>
    public AudioClip? LoadAudioClip(string path) => Cached(clips, path, () =>
    {
        var bytes = Read(path, AudioExtensions, Limits.Audio.MaxBytes, "audio");
        return bytes == null ? null : AudioDecoder.Decode(NameOf(path), bytes, Log, Limits.Audio);
    });

    /// <summary>A texture from a PNG resource; its size comes from the header, nothing is decoded.</summary>
    public Texture? LoadTexture(string path) => Cached(textures, path, () =>
    {
        var bytes = Read(path, PngExtension, Limits.Pictures.MaxBytes, "picture");
        return bytes == null ? null : TextureFromPng(NameOf(path), bytes, path);
    });

    /// <summary>
    /// A material from a JSON resource: {"name": "m_1_1", "color": "#RRGGBBAA", "texture": "Balls/Textures/1_1",
    /// "emission": 0.5}. Only the colour is required; a texture that is missing leaves the material plain.
    /// </summary>
    public Material? LoadMaterial(string path) => Cached(materials, path, () =>
    {
        var bytes = Read(path, JsonExtension, Limits.MaxMaterialBytes, "material");
        if (bytes == null)
        {
            return null;
        }

        JsonValueNode node;
        try
        {
            // The parser gets the same byte cap as the file read, so a file that Read accepts is
            // not refused for its size here.
            node = JsonValueNode.Parse(bytes, new JsonLimits { MaxDepth = 8, MaxBytes = Limits.MaxMaterialBytes });
        }
        catch (JsonParseException e)
        {
            Log.Warning($"material '{path}' is absent: not JSON ({e.Message})");
            return null;
        }

        // The kind is tested first, so fields are looked up for the colour only on an object.
        if (node.Kind != JsonNodeKind.Object || !Color.TryParseHex(node["color"].AsText, out var color))
        {
            Log.Warning($"material '{path}' is absent: no colour of the form #RRGGBB or #RRGGBBAA");
            return null;
        }

        // A missing, empty or non-text name falls back to the last part of the path.
        var name = node["name"].Kind == JsonNodeKind.Text && node["name"].AsText.Length > 0 ? node["name"].AsText : NameOf(path);
        // Held to 0..10: 12 becomes 10 and -1 becomes 0.
        var emission = Math.Clamp(node["emission"].AsFloat, 0f, 10f);
        Texture? texture = null;
        var texturePath = node["texture"].AsText;
        if (texturePath.Length > 0)
        {
            // Materials naming the same path share one texture. If it is absent, LoadTexture has
            // logged that and the material is still made, with a null texture.
            texture = LoadTexture(texturePath);
        }

        return new Material(name, color, texture, emission);
    });

    /// <summary>
    /// A sprite collection from a resource folder: the folder's manifest.json when it has one (the
    /// same form as a theme pack's), otherwise every PNG in it, named by its file name.
    /// </summary>
    public SpriteCollection? LoadSpriteCollection(string folder) => Cached(collections, folder, () => ReadFolder(folder));

    /// <summary>The picture collection <paramref name="objectName"/> of a theme pack.</summary>
    public SpriteCollection? LoadSpriteCollection(ContentPack pack, string objectName)
    {
        ArgumentNullException.ThrowIfNull(pack);
        try
        {
            // Nothing is cached on this way: each call asks the pack again and makes new textures,
            // so a caller that wants to share the collection must keep it.
            return FromPacked(pack.TakeSpriteCollection(objectName));
        }
        catch (ContentPackException e)
        {
            Log.Warning($"sprite collection '{objectName}' of pack '{Path.GetFileName(pack.Path)}' is absent: {e.Message}");
            return null;
        }
    }

    /// <summary>A collection of the pictures a pack gave out, one sprite per picture.</summary>
    public SpriteCollection FromPacked(PackedSpriteCollection packed)
    {
        ArgumentNullException.ThrowIfNull(packed);
        var collection = new SpriteCollection(packed.ObjectName);
        foreach (var p in packed.Sprites)
        {
            // The size is the one the pack gives, so the header is not read here. The object name
            // goes in front of the sprite name to tell apart textures of different collections.
            var texture = Texture.FromPng($"{packed.ObjectName}/{p.Name}", p.Png, p.Width, p.Height);
            TextureLoaded?.Invoke(texture);
            collection.Add(new Sprite(p.Name, texture, pixelsPerUnit: Limits.PixelsPerUnit, pivot: new Vector2(0.5f, 0.5f)));
        }

        return collection;
    }

    /// <summary>
    /// The part after the last slash: "Music/song_1" gives "song_1", and a path without a slash
    /// comes back whole.
    /// </summary>
    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>
    /// Runs the load on the first request for a path and stores whatever it returns, null included.
    /// An absent asset is therefore logged once and not looked for again, even if its file appears
    /// later. A null path gives null with no log line and no entry.
    /// </summary>
    private T? Cached<T>(Dictionary<string, T?> cache, string path, Func<T?> load)
        where T : class
    {
        if (path == null)
        {
            return null;
        }

        // Tests for the key, not for a value, because a stored null is a valid answer.
        if (!cache.TryGetValue(path, out var value))
        {
            value = load();
            cache[path] = value;
        }

        return value;
    }

    /// <summary>
    /// Gives the file's bytes, or null after logging why not; the callers just pass the null on.
    /// </summary>
    private byte[]? Read(string path, IReadOnlyList<string> extensions, int maxBytes, string what)
    {
        if (!Store.TryResolve(path, extensions, out var full))
        {
            Log.Warning($"{what} '{path}' is absent: no such resource");
            return null;
        }

        try
        {
            // The length is checked before reading, so an oversized file is never brought into
            // memory. A file of exactly the cap passes: for a material, 65536 bytes by default. A
            // file deleted since it was resolved throws an IOException here and also ends up
            // absent.
            var length = new FileInfo(full).Length;
            if (length > maxBytes)
            {
                Log.Warning($"{what} '{path}' is absent: {length} bytes is over the cap of {maxBytes}");
                return null;
            }

            return File.ReadAllBytes(full);
        }
        catch (IOException e)
        {
            Log.Warning($"{what} '{path}' is absent: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"{what} '{path}' is absent: {e.Message}");
            return null;
        }
    }

    private Texture? TextureFromPng(string name, byte[] bytes, string source)
    {
        // Check returns null when the picture is accepted, otherwise the reason; info is relied on
        // only after a null.
        var refused = PictureHeader.Check(bytes, Limits.Pictures, out var info, pngOnly: true);
        if (refused != null)
        {
            Log.Warning($"picture '{source}' is absent: {refused}");
            return null;
        }

        var texture = Texture.FromPng(name, bytes, info!.Width, info.Height);
        // Raised before Cached has stored the texture, so a handler must not call LoadTexture for
        // the same path: it would start the load again.
        TextureLoaded?.Invoke(texture);
        return texture;
    }

    private SpriteCollection? ReadFolder(string folder)
    {
        // The folder is joined to the root directly below, and Path.Combine drops the root when
        // the second path is rooted, so the form of the path has to be checked first.
        if (!ResourceStore.IsSafeRelativePath(folder))
        {
            Log.Warning($"sprite collection '{folder}' is absent: not a plain resource path");
            return null;
        }

        var directory = Path.Combine(Store.Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(directory))
        {
            Log.Warning($"sprite collection '{folder}' is absent: no such folder");
            return null;
        }

        var collection = new SpriteCollection(NameOf(folder));
        var manifestPath = folder + "/manifest";
        // A manifest that exists decides alone: if it is unreadable or wrong the collection is
        // absent, and the folder is not scanned instead.
        if (Store.Exists(manifestPath, JsonExtension))
        {
            var bytes = Read(manifestPath, JsonExtension, Limits.MaxManifestBytes, "manifest");
            // Both failures have logged their cause, and the partly filled collection is dropped.
            if (bytes == null || !ReadManifest(folder, bytes, collection))
            {
                return null;
            }
        }
        else
        {
            string[] files;
            try
            {
                files = Directory.GetFiles(directory, "*.png");
            }
            catch (IOException e)
            {
                Log.Warning($"sprite collection '{folder}' is absent: {e.Message}");
                return null;
            }

            // GetFiles promises no order. Sorting fixes the sprite order and which files the cap
            // cuts off; it is ordinal, so "10.png" comes before "2.png".
            Array.Sort(files, StringComparer.Ordinal);
            // The cap counts files, not sprites: one that is skipped or fails to load still uses
            // up a place.
            foreach (var file in files.Take(Limits.MaxSprites))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!ResourceStore.IsSafeRelativePath(name))
                {
                    continue;
                }

                var texture = LoadTexture(folder + "/" + name);
                // A broken picture only leaves a gap here, whereas in a manifest it makes the
                // whole collection absent.
                if (texture != null)
                {
                    collection.Add(new Sprite(name, texture, pixelsPerUnit: Limits.PixelsPerUnit));
                }
            }
        }

        // Also reached by a manifest whose sprite list is empty, which ReadManifest accepts.
        if (collection.Count == 0)
        {
            Log.Warning($"sprite collection '{folder}' is absent: it holds no pictures");
            return null;
        }

        return collection;
    }

    /// <summary>
    /// Adds the listed sprites in manifest order and returns false at the first bad entry. Sprites
    /// added before it stay in the collection, so the caller must discard it.
    /// </summary>
    private bool ReadManifest(string folder, byte[] bytes, SpriteCollection into)
    {
        JsonValueNode node;
        try
        {
            node = JsonValueNode.Parse(bytes, new JsonLimits { MaxDepth = 8, MaxBytes = Limits.MaxManifestBytes });
        }
        catch (JsonParseException e)
        {
            Log.Warning($"sprite collection '{folder}' is absent: manifest is not JSON ({e.Message})");
            return false;
        }

        var list = node["sprites"];
        // Too long a list is refused whole rather than cut: with the default cap, 256 entries pass
        // and 257 do not.
        if (list.Kind != JsonNodeKind.Array || list.Count > Limits.MaxSprites)
        {
            Log.Warning($"sprite collection '{folder}' is absent: the manifest lists no sprites or too many");
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var name = list[i]["name"].AsText;
            var file = list[i]["file"].AsText;
            // LoadTexture adds the extension itself, so "ball.PNG" is cut to "ball" while "ball"
            // stays as it is.
            var stem = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
            if (name.Length == 0 || !ResourceStore.IsSafeRelativePath(stem))
            {
                Log.Warning($"sprite collection '{folder}' is absent: sprite {i} of the manifest lacks a name or a plain file name");
                return false;
            }

            var texture = LoadTexture(folder + "/" + stem);
            if (texture == null)
            {
                // No log line is needed: LoadTexture gave the cause when it first tried this path.
                return false;
            }

            into.Add(new Sprite(name, texture, pixelsPerUnit: Limits.PixelsPerUnit));
        }

        return true;
    }
}
