using System.Collections.Concurrent;
using Raylib_cs;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// GPU textures for the engine's pictures, made once per picture instance and kept until shutdown.
/// Decoding a picture and making its mipmaps is the heavy part: <see cref="Prefetch"/> does both on
/// a worker as soon as a picture is loaded, so the main thread only uploads the finished levels when
/// the picture is first drawn. A picture that does not decode is drawn as plain white and logged once.
/// A smooth picture larger than the window is decoded at the window's size (a backdrop made for a
/// tall phone costs the memory of the window it is shown in, not of its file); the texture keeps
/// the picture's own size as its declared size, so sprites' source rectangles still address the
/// picture's pixels. A window grown past that size has the picture uploaded again at the new size.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>How long a first draw waits for its picture's worker before decoding it itself.</summary>
    private static readonly TimeSpan DecodeWait = TimeSpan.FromSeconds(5);

    private readonly Dictionary<Texture, (Texture2D Texture, int Version, int Side)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentDictionary<Texture, Task<Decoded>> decoding = new(ReferenceEqualityComparer.Instance);
    private readonly EngineLog? log;
    private Texture2D white;
    private bool disposed;
    private int maxSide;

    public TextureCache(EngineLog? log = null)
    {
        this.log = log;
    }

    public int Count => textures.Count;

    /// <summary>Pictures uploaded so far (re-uploads included): a window can tell when loading has settled.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The longest side, in pixels, a smooth picture is decoded at: the window's longer side, set by
    /// the window as it opens and as it is resized (0: every picture at its own size).
    /// </summary>
    public int MaxSide
    {
        get => Volatile.Read(ref maxSide);
        set => Volatile.Write(ref maxSide, Math.Max(0, value));
    }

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

    /// <summary>Starts decoding a picture (and making its mipmaps) on a worker; any thread may call it.</summary>
    public void Prefetch(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!disposed && picture.EncodedPng is { Length: > 0 })
        {
            var side = MaxSide;
            decoding.GetOrAdd(picture, p => Task.Run(() => Decode(p, side)));
        }
    }

    /// <summary>The GPU texture of an engine picture, uploaded on first use and again when its pixels change.</summary>
    public Texture2D Get(Texture picture)
    {
        if (textures.TryGetValue(picture, out var entry) && entry.Version == picture.Version && !Grown(picture, entry.Side))
        {
            return entry.Texture;
        }

        if (entry.Texture.Id != 0 && entry.Texture.Id != white.Id)
        {
            UnloadTexture(entry.Texture);
        }

        var side = MaxSide;
        var t = Upload(picture, side);
        Uploads++;
        textures[picture] = (t, picture.Version, side);
        return t;
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var (picture, task) in decoding)
        {
            // Images a worker made but nobody drew are freed here (after it is done with them).
            if (Finished(task) is { } image)
            {
                UnloadImage(image);
            }

            decoding.TryRemove(picture, out _);
        }

        foreach (var (t, _, _) in textures.Values)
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

    // Pure image work (no GL): safe on any thread.
    private static Decoded Decode(Texture picture, int maxSide)
    {
        Image image;
        if (picture.EncodedPng is { Length: > 0 } png)
        {
            image = LoadImageFromMemory(".png", png);
            if (!IsImageValid(image))
            {
                return new Decoded(null, picture.Version);
            }

            var (w, h) = Fitted(picture, maxSide);
            if (w != image.Width || h != image.Height)
            {
                ImageResize(ref image, w, h);
            }
        }
        else if (picture.Pixels is { } pixels && pixels.Length == picture.Width * picture.Height * 4)
        {
            image = GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
            unsafe
            {
                pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
            }
        }
        else
        {
            return new Decoded(null, picture.Version);
        }

        if (picture.Smooth)
        {
            ImageMipmaps(ref image);
        }

        return new Decoded(image, picture.Version);
    }

    private Texture2D Upload(Texture picture, int maxSide)
    {
        Image? ready = null;
        if (decoding.TryRemove(picture, out var task) && task.Status != TaskStatus.Faulted)
        {
            ready = Finished(task);
            if (ready is { } stale && (task.Result.Version != picture.Version || stale.Width != Fitted(picture, maxSide).Width))
            {
                UnloadImage(stale);
                ready = null;
            }
        }

        if ((ready ?? Decode(picture, maxSide).Image) is { } image)
        {
            if (picture.Smooth && image.Mipmaps <= 1)
            {
                // Made smooth after its worker had started: trilinear filtering needs the levels.
                ImageMipmaps(ref image);
            }

            var tex = LoadTextureFromImage(image);
            UnloadImage(image);
            if (tex.Id != 0)
            {
                SetTextureFilter(tex, picture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
                SetTextureWrap(tex, TextureWrap.Clamp);

                // Drawing normalises source rectangles by the declared size: the picture's own.
                tex.Width = picture.Width;
                tex.Height = picture.Height;
                return tex;
            }
        }

        log?.Warning($"picture '{picture.Name}' could not be decoded: drawn plain");
        return White;
    }

    /// <summary>The size a picture is decoded at: its own, or scaled down to fit the longest side.</summary>
    private static (int Width, int Height) Fitted(Texture picture, int maxSide)
    {
        var longest = Math.Max(picture.Width, picture.Height);
        if (maxSide <= 0 || longest <= maxSide || !picture.Smooth || picture.EncodedPng == null)
        {
            return (picture.Width, picture.Height);
        }

        var scale = (double)maxSide / longest;
        return (Math.Max(1, (int)Math.Round(picture.Width * scale)), Math.Max(1, (int)Math.Round(picture.Height * scale)));
    }

    /// <summary>True when the window has grown well past the size a picture was decoded for.</summary>
    private bool Grown(Texture picture, int side)
    {
        var now = MaxSide;
        return side > 0 && now > side * 1.25 && Math.Max(picture.Width, picture.Height) > side;
    }

    private static Image? Finished(Task<Decoded> task)
    {
        try
        {
            return task.Wait(DecodeWait) ? task.Result.Image : null;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    private readonly record struct Decoded(Image? Image, int Version);
}
