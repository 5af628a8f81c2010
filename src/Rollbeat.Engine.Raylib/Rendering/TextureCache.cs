using Raylib_cs;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// GPU textures for the engine's pictures, decoded once per picture instance and kept until
/// shutdown. A picture that does not decode is drawn as plain white and logged once.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly EngineLog? log;
    private Texture2D white;

    public TextureCache(EngineLog? log = null)
    {
        this.log = log;
    }

    public int Count => textures.Count;

    /// <summary>A 1 x 1 white texture for untextured shapes.</summary>
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var img = GenImageColor(1, 1, Raylib_cs.Color.White);
                white = LoadTextureFromImage(img);
                UnloadImage(img);
            }

            return white;
        }
    }

    /// <summary>The GPU texture of an engine picture, uploaded on first use and again when its pixels change.</summary>
    public Texture2D Get(Texture picture)
    {
        if (textures.TryGetValue(picture, out var entry) && entry.Version == picture.Version)
        {
            return entry.Texture;
        }

        if (entry.Texture.Id != 0 && entry.Texture.Id != white.Id)
        {
            UnloadTexture(entry.Texture);
        }

        var t = Upload(picture);
        textures[picture] = (t, picture.Version);
        return t;
    }

    public void Dispose()
    {
        foreach (var (t, _) in textures.Values)
        {
            if (t.Id != 0 && t.Id != white.Id)
            {
                UnloadTexture(t);
            }
        }

        textures.Clear();
        if (white.Id != 0)
        {
            UnloadTexture(white);
            white = default;
        }
    }

    private Texture2D Upload(Texture picture)
    {
        Image image = default;
        var ok = false;
        if (picture.EncodedPng is { Length: > 0 } png)
        {
            image = LoadImageFromMemory(".png", png);
            ok = IsImageValid(image);
        }
        else if (picture.Pixels is { } pixels && pixels.Length == picture.Width * picture.Height * 4)
        {
            image = GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
            unsafe
            {
                pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
            }

            ok = true;
        }

        if (ok)
        {
            var tex = LoadTextureFromImage(image);
            UnloadImage(image);
            if (tex.Id != 0)
            {
                if (picture.Smooth)
                {
                    GenTextureMipmaps(ref tex);
                    SetTextureFilter(tex, TextureFilter.Trilinear);
                }
                else
                {
                    SetTextureFilter(tex, TextureFilter.Point);
                }

                SetTextureWrap(tex, TextureWrap.Clamp);
                return tex;
            }
        }

        log?.Warning($"picture '{picture.Name}' could not be decoded: drawn plain");
        return White;
    }
}
