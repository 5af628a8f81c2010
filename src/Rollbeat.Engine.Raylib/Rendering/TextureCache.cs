using System.Collections.Concurrent;
using Raylib_cs;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// GPU textures for the engine's pictures, held and freed by <see cref="TextureResidency{THandle}"/>:
/// a picture is uploaded when first drawn, kept while a scene or an overlay holds it, freed when
/// the last lets go, and uploaded again when asked for again.
/// Decoding a picture and making its mipmaps is the heavy part: <see cref="Prefetch"/> does both on
/// a worker as soon as a picture is loaded (a few at a time), so the main thread only uploads the
/// finished levels when the picture is first drawn; a decode nobody holds by the next scene change is
/// dropped. A picture that does not decode is drawn as plain white and logged once.
/// A smooth picture larger than the window is decoded at the window's size (a backdrop made for a
/// tall phone costs the memory of the window it is shown in, not of its file); the texture keeps
/// the picture's own size as its declared size, so sprites' source rectangles still address the
/// picture's pixels. A window grown past that size has the picture uploaded again at the new size.
/// A draw also says how large it shows the picture and whether it needs mipmaps: a picture is
/// decoded no larger than its largest draw (a canvas icon at the canvas's scale, not its file's
/// size), and gets mipmaps only once something draws it minified in perspective (the track); a
/// larger draw later has it decoded again at that size.
/// A sprite in the world (a backdrop frame, the track's loop picture) is held only while it is
/// drawn: one that has gone undrawn for a second is freed, so a run that moves on from a frame does
/// not keep it (the scene says which frame comes next through <see cref="ITexturePrefetch"/>).
/// </summary>
public sealed class TextureCache : ITextureDevice<Texture2D>, ITexturePrefetch, IDisposable
{
    /// <summary>Frames a world sprite's picture stays after its last draw (a second at 120 fps).</summary>
    public const int WorldLapseFrames = 120;

    /// <summary>How long a first draw waits for its picture's worker before decoding it itself.</summary>
    private static readonly TimeSpan DecodeWait = TimeSpan.FromSeconds(5);

    // Decode scales are kept in 64ths of the picture's own size.
    private const int FullScale = 64;
    private const int SideBits = 0xFFFF;
    private const int MipmapBit = 1 << 16;
    private const int ScaleShift = 17;

    private readonly ConcurrentDictionary<Texture, PendingDecode> decoding = new(ReferenceEqualityComparer.Instance);

    // Decodes at once: each holds a picture at the window's size until it is drawn.
    private readonly SemaphoreSlim decoders = new(Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
    private readonly TextureResidency<Texture2D> residency;
    private readonly EngineLog? log;
    private Texture2D white;
    private bool disposed;
    private int maxSide;

    // What the draw being served asks for (main thread): the scale of the picture's own size it is
    // drawn at, in 64ths, and whether it needs mipmaps.
    private int askedScale = FullScale;
    private bool askedMipmaps;

    // World sprites' pictures and the frame each was last drawn in; their holder is not a scene.
    private readonly Dictionary<Texture, int> worldDrawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> lapsed = [];
    private readonly object worldHolder = new();

    // What each freed world picture was uploaded for, so a decode ahead of its return matches it.
    private readonly ConcurrentDictionary<Texture, int> lastStamps = new(ReferenceEqualityComparer.Instance);
    private int frame;

    // The stamp of an upload found stale, so its replacement keeps what the old one served.
    private Texture? staleOf;
    private int staleStamp;

    public TextureCache(EngineLog? log = null)
    {
        this.log = log;
        residency = new TextureResidency<Texture2D>(this);
        Holder = this;
    }

    /// <summary>Pictures uploaded now.</summary>
    public int Count => residency.Resident;

    /// <summary>Pictures uploaded so far (re-uploads included): a window can tell when loading has settled.</summary>
    public int Uploads => residency.Uploads;

    /// <summary>Uploads freed so far: a window can tell when memory was let go.</summary>
    public int Frees => residency.Frees;

    /// <summary>Who holds what is drawn now: the scene, or the overlay over it (the cache itself until one is set).</summary>
    public object Holder { get; set; }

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

    /// <summary>Starts decoding a picture on a worker (as its last upload was made, if it had one); any thread may call it.</summary>
    public void Prefetch(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!disposed && picture.EncodedPng is { Length: > 0 })
        {
            var side = MaxSide;
            var scale = FullScale;
            var mipmaps = false;
            if (lastStamps.TryGetValue(picture, out var last))
            {
                scale = StampScale(last);
                mipmaps = (last & MipmapBit) != 0;
            }

            decoding.GetOrAdd(picture, p => new PendingDecode(p, side, scale, mipmaps, decoders));
        }
    }

    void ITexturePrefetch.Prefetch(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!residency.IsResident(picture))
        {
            Prefetch(picture);
            if (decoding.TryGetValue(picture, out var pending))
            {
                pending.Wanted = true;
            }
        }
    }

    /// <summary>
    /// The GPU texture of a world sprite's picture, held while it is drawn: <see cref="EndFrame"/>
    /// frees it once it has gone undrawn for <see cref="WorldLapseFrames"/> frames.
    /// </summary>
    public Texture2D GetWorld(Texture picture, bool mipmaps)
    {
        ArgumentNullException.ThrowIfNull(picture);
        askedScale = FullScale;
        askedMipmaps = mipmaps;
        worldDrawn[picture] = frame;
        return residency.Get(picture, worldHolder);
    }

    /// <summary>Ends a drawn frame: world pictures no longer drawn are let go (a scene or overlay holding one keeps it).</summary>
    public void EndFrame()
    {
        frame++;
        if ((frame & 31) != 0)
        {
            return;
        }

        foreach (var (picture, seen) in worldDrawn)
        {
            if (frame - seen > WorldLapseFrames)
            {
                lapsed.Add(picture);
            }
        }

        foreach (var picture in lapsed)
        {
            worldDrawn.Remove(picture);
            if (residency.LastStamp(picture) is { } stamp)
            {
                lastStamps[picture] = stamp;
            }

            residency.Release(worldHolder, picture);
        }

        lapsed.Clear();
    }

    /// <summary>
    /// Holds the scenes <paramref name="engine"/> loads: what a scene left behind and the next does
    /// not hold is freed, and pictures decoded for it but never drawn are let go.
    /// </summary>
    public void Follow(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        residency.Follow(engine);
        engine.SceneLoaded += _ => DropUnheldDecodes();
    }

    /// <summary>The GPU texture of an engine picture, uploaded on first use and again when its pixels change.</summary>
    /// <param name="picture">The picture.</param>
    /// <param name="scale">The largest scale of its own size the draw shows it at (1: its file's size or larger).</param>
    /// <param name="mipmaps">True when the draw shows it minified in perspective, where trilinear filtering needs the levels.</param>
    public Texture2D Get(Texture picture, float scale = 1f, bool mipmaps = false)
    {
        askedScale = ScaleStep(scale);
        askedMipmaps = mipmaps;
        return residency.Get(picture, Holder);
    }

    /// <summary>A draw's scale in 64ths, rounded up, between 1 and the picture's own size.</summary>
    internal static int ScaleStep(float scale) =>
        float.IsNaN(scale) || scale >= 1f ? FullScale : Math.Clamp((int)MathF.Ceiling(scale * FullScale), 1, FullScale);

    /// <summary><paramref name="holder"/> (an overlay that closed) lets go of what it drew.</summary>
    public void Release(object holder) => residency.Release(holder);

    Texture2D ITextureDevice<Texture2D>.Upload(Texture picture, out int stamp)
    {
        var scale = askedScale;
        var mipmaps = askedMipmaps;
        if (ReferenceEquals(staleOf, picture))
        {
            // Made again for a larger draw or for mipmaps: what the old upload served still stands.
            scale = Math.Max(scale, StampScale(staleStamp));
            mipmaps |= (staleStamp & MipmapBit) != 0;
        }

        staleOf = null;
        var side = Math.Min(MaxSide, SideBits);
        stamp = side | (mipmaps ? MipmapBit : 0) | (scale << ScaleShift);
        return Upload(picture, side, scale, mipmaps);
    }

    bool ITextureDevice<Texture2D>.IsStale(Texture picture, int stamp)
    {
        var stale = Grown(picture, stamp & SideBits)
            || (askedMipmaps && (stamp & MipmapBit) == 0)
            || Outgrown(picture, StampScale(stamp), askedScale);
        if (stale)
        {
            staleOf = picture;
            staleStamp = stamp;
        }

        return stale;
    }

    private static int StampScale(int stamp) => Math.Clamp(stamp >> ScaleShift, 1, FullScale);

    /// <summary>True when a draw shows a picture well past the size it was decoded at (and it has more pixels to give).</summary>
    internal static bool Outgrown(Texture picture, int decodedScale, int askedScale) =>
        decodedScale < FullScale && askedScale > decodedScale * 1.25 && picture.Smooth && picture.EncodedPng != null;

    void ITextureDevice<Texture2D>.Free(Texture2D handle)
    {
        if (handle.Id != 0 && handle.Id != white.Id)
        {
            UnloadTexture(handle);
        }
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var picture in decoding.Keys)
        {
            if (decoding.TryRemove(picture, out var pending))
            {
                pending.Drop();
            }
        }

        residency.Dispose();
        if (white.Id != 0)
        {
            UnloadTexture(white);
            white = default;
        }
    }

    /// <summary>
    /// Lets go of every picture decoded ahead and not drawn yet (a window calls it once the first
    /// frames of a scene have drawn what they show): each waits for its first draw, often never.
    /// What the scene asked for through <see cref="ITexturePrefetch"/> stays.
    /// </summary>
    public void DropDecodedAhead()
    {
        foreach (var (picture, ahead) in decoding)
        {
            if (!ahead.Wanted && decoding.TryRemove(picture, out var pending))
            {
                pending.Drop();
            }
        }
    }

    // What was decoded ahead for pictures the new scene does not hold goes: drawn later, they decode then.
    private void DropUnheldDecodes()
    {
        foreach (var picture in decoding.Keys)
        {
            if (!residency.IsHeld(picture) && decoding.TryRemove(picture, out var pending))
            {
                pending.Drop();
            }
        }
    }

    // Pure image work (no GL): safe on any thread.
    private static Decoded Decode(Texture picture, int maxSide, int scale, bool mipmaps)
    {
        Image image;
        if (picture.EncodedPng is { Length: > 0 } png)
        {
            image = LoadImageFromMemory(".png", png);
            if (!IsImageValid(image))
            {
                return new Decoded(null, picture.Version);
            }

            var (w, h) = Fitted(picture, maxSide, scale);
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

        if (picture.Smooth && mipmaps)
        {
            ImageMipmaps(ref image);
        }

        return new Decoded(image, picture.Version);
    }

    private Texture2D Upload(Texture picture, int maxSide, int scale, bool mipmaps)
    {
        Image? ready = null;
        var (w, h) = Fitted(picture, maxSide, scale);
        if (decoding.TryRemove(picture, out var pending))
        {
            ready = pending.Take();
            if (ready is { } early && (pending.Version != picture.Version || early.Width < w || (early.Mipmaps > 1 && !mipmaps)))
            {
                UnloadImage(early);
                ready = null;
            }
        }

        if (ready is { } ahead && (ahead.Width != w || ahead.Height != h) && ahead.Mipmaps <= 1)
        {
            // Decoded ahead at the window's size; the draw shows it smaller.
            ImageResize(ref ahead, w, h);
            ready = ahead;
        }

        if ((ready ?? Decode(picture, maxSide, scale, mipmaps).Image) is { } image)
        {
            if (picture.Smooth && mipmaps && image.Mipmaps <= 1)
            {
                // Decoded ahead without levels: trilinear filtering needs them.
                ImageMipmaps(ref image);
            }

            var tex = LoadTextureFromImage(image);
            UnloadImage(image);
            if (tex.Id != 0)
            {
                SetTextureFilter(tex, !picture.Smooth ? TextureFilter.Point : image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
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

    /// <summary>
    /// The size a picture is decoded at: its own, or scaled down to the draw's scale (in 64ths) and
    /// to fit the longest side.
    /// </summary>
    internal static (int Width, int Height) Fitted(Texture picture, int maxSide, int scale)
    {
        var longest = Math.Max(picture.Width, picture.Height);
        if (!picture.Smooth || picture.EncodedPng == null)
        {
            return (picture.Width, picture.Height);
        }

        var k = Math.Min(1.0, (double)Math.Clamp(scale, 1, FullScale) / FullScale);
        if (maxSide > 0 && longest * k > maxSide)
        {
            k = (double)maxSide / longest;
        }

        if (k >= 1.0)
        {
            return (picture.Width, picture.Height);
        }

        return (Math.Max(1, (int)Math.Round(picture.Width * k)), Math.Max(1, (int)Math.Round(picture.Height * k)));
    }

    /// <summary>True when the window has grown well past the size a picture was decoded for.</summary>
    private bool Grown(Texture picture, int side)
    {
        var now = MaxSide;
        return side > 0 && now > side * 1.25 && Math.Max(picture.Width, picture.Height) > side;
    }

    private readonly record struct Decoded(Image? Image, int Version);

    /// <summary>
    /// A decode handed to a worker. Whoever claims it first does it: the worker when its turn comes,
    /// or a draw that cannot wait (which then decodes the picture itself), or a drop that frees it.
    /// </summary>
    private sealed class PendingDecode
    {
        private const int Waiting = 0;
        private const int Claimed = 1;
        private readonly Task<Decoded> task;
        private int state;

        public PendingDecode(Texture picture, int side, int scale, bool mipmaps, SemaphoreSlim decoders)
        {
            Version = picture.Version;
            task = Task.Run(async () =>
            {
                await decoders.WaitAsync().ConfigureAwait(false);
                try
                {
                    // A first decode is at the window's size without levels: the draw says what more it needs.
                    return Interlocked.CompareExchange(ref state, Claimed, Waiting) == Waiting ? Decode(picture, side, scale, mipmaps) : default;
                }
                finally
                {
                    decoders.Release();
                }
            });
        }

        public int Version { get; }

        /// <summary>Asked for by the scene: kept when what was decoded ahead at loading is let go.</summary>
        public bool Wanted { get; set; }

        /// <summary>The decoded picture for a draw, or null: not decodable, or not started (the draw decodes it itself).</summary>
        public Image? Take()
        {
            if (Interlocked.CompareExchange(ref state, Claimed, Waiting) == Waiting)
            {
                return null;
            }

            try
            {
                return task.Wait(DecodeWait) ? task.Result.Image : null;
            }
            catch (AggregateException)
            {
                return null;
            }
        }

        /// <summary>Frees the decoded picture (once the worker is done with it), or stops it from being made.</summary>
        public void Drop()
        {
            if (Interlocked.CompareExchange(ref state, Claimed, Waiting) == Waiting)
            {
                return;
            }

            _ = task.ContinueWith(
                static t =>
                {
                    if (t.IsCompletedSuccessfully && t.Result.Image is { } image)
                    {
                        UnloadImage(image);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
    }
}
