using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Which pictures have an upload on the graphics device, and who holds each one. A scene holds every
/// picture its objects name when it is loaded (on inactive objects too: a panel opened later shows at
/// once) and every picture drawn while it is the scene, but not world sprites' (a backdrop's frames
/// come and go as a run moves on: their device holds them while they are drawn); other holders (an overlay) hold what they
/// draw. When the last holder lets go (a scene at the latest when the next one has loaded) the
/// upload is freed, and a picture asked for again is uploaded again. Main thread only.
/// </summary>
/// <typeparam name="THandle">What the device names an upload by.</typeparam>
public sealed class TextureResidency<THandle> : IDisposable
    where THandle : struct
{
    private readonly ITextureDevice<THandle> device;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, HashSet<Texture>> holdings = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> walked = [];
    private Scene? scene;

    public TextureResidency(ITextureDevice<THandle> device)
    {
        ArgumentNullException.ThrowIfNull(device);
        this.device = device;
    }

    /// <summary>Pictures that have an upload now.</summary>
    public int Resident { get; private set; }

    /// <summary>Uploads made so far, again-uploads included.</summary>
    public int Uploads { get; private set; }

    /// <summary>Uploads freed so far.</summary>
    public int Frees { get; private set; }

    /// <summary>The scene whose holds are kept now (the one <see cref="Follow"/> saw load last).</summary>
    public Scene? Scene => scene;

    /// <summary>Holds each scene <paramref name="engine"/> loads from now on (its current one at once) and lets the one before go.</summary>
    public void Follow(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SceneLoaded += SceneChanged;
        SceneChanged(engine.Scene);
    }

    /// <summary>
    /// <paramref name="next"/> holds the pictures its objects name; then the scene before lets go of
    /// its own, and those no one else holds are freed.
    /// </summary>
    public void SceneChanged(Scene next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, scene))
        {
            return;
        }

        walked.Clear();
        var roots = next.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], walked);
        }

        foreach (var picture in walked)
        {
            _ = HoldEntry(next, picture);
        }

        walked.Clear();
        var previous = scene;
        scene = next;
        if (previous != null)
        {
            Release(previous);
        }
    }

    /// <summary>The upload of <paramref name="picture"/>, made now if it has none or its pixels changed; <paramref name="holder"/> holds it.</summary>
    public THandle Get(Texture picture, object holder)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var entry = HoldEntry(holder, picture);
        if (!entry.Uploaded || entry.Version != picture.Version || device.IsStale(picture, entry.Stamp))
        {
            if (entry.Uploaded)
            {
                device.Free(entry.Handle);
                entry.Uploaded = false;
                Resident--;
            }

            entry.Handle = device.Upload(picture, out entry.Stamp);
            entry.Version = picture.Version;
            entry.Uploaded = true;
            Resident++;
            Uploads++;
        }

        return entry.Handle;
    }

    /// <summary>True while anyone holds <paramref name="picture"/>.</summary>
    public bool IsHeld(Texture picture) => entries.TryGetValue(picture, out var e) && e.Holders > 0;

    /// <summary>True while <paramref name="picture"/> has an upload.</summary>
    public bool IsResident(Texture picture) => entries.TryGetValue(picture, out var e) && e.Uploaded;

    /// <summary><paramref name="holder"/> holds <paramref name="picture"/> until it is released (without uploading it).</summary>
    public void Hold(object holder, Texture picture) => _ = HoldEntry(holder, picture);

    /// <summary>The device's stamp of <paramref name="picture"/>'s upload, or null when it has none.</summary>
    public int? LastStamp(Texture picture) => entries.TryGetValue(picture, out var e) && e.Uploaded ? e.Stamp : null;

    /// <summary><paramref name="holder"/> lets go of <paramref name="picture"/>; freed when no one else holds it.</summary>
    public void Release(object holder, Texture picture)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(picture);
        if (holdings.TryGetValue(holder, out var held) && held.Remove(picture))
        {
            LetGo(holder, picture);
        }
    }

    /// <summary><paramref name="holder"/> lets go of everything it held; what no one else holds is freed.</summary>
    public void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!holdings.Remove(holder, out var held))
        {
            return;
        }

        foreach (var picture in held)
        {
            LetGo(holder, picture);
        }
    }

    private void LetGo(object holder, Texture picture)
    {
        var entry = entries[picture];
        entry.Holders--;
        if (ReferenceEquals(entry.LastHolder, holder))
        {
            entry.LastHolder = null;
        }

        if (entry.Holders == 0)
        {
            entries.Remove(picture);
            if (entry.Uploaded)
            {
                device.Free(entry.Handle);
                Resident--;
                Frees++;
            }
        }
    }

    /// <summary>Frees every upload.</summary>
    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Uploaded)
            {
                device.Free(entry.Handle);
                Frees++;
            }
        }

        entries.Clear();
        holdings.Clear();
        Resident = 0;
        scene = null;
    }

    // Every picture an object of the tree names, drawn or not.
    private static void Walk(GameObject go, List<Texture> into)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var picture = components[i] switch
            {
                MeshRenderer m => m.Material?.Texture,
                Image im => im.Sprite?.Texture,
                RawImage r => r.Texture,
                _ => null,
            };
            if (picture != null)
            {
                into.Add(picture);
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, into);
        }
    }

    private Entry HoldEntry(object holder, Texture picture)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!entries.TryGetValue(picture, out var entry))
        {
            entry = new Entry();
            entries[picture] = entry;
        }

        // A frame draws the same pictures for the same holder over and over: only a new pair is counted.
        if (!ReferenceEquals(entry.LastHolder, holder))
        {
            if (!holdings.TryGetValue(holder, out var held))
            {
                held = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
                holdings[holder] = held;
            }

            if (held.Add(picture))
            {
                entry.Holders++;
            }

            entry.LastHolder = holder;
        }

        return entry;
    }

    private sealed class Entry
    {
        public THandle Handle;
        public int Stamp;
        public int Version;
        public bool Uploaded;
        public int Holders;
        public object? LastHolder;
    }
}
