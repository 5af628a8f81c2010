using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Web;

namespace Rollbeat.Game.Online;

/// <summary>
/// Song and theme packs between the content server and the cache folder, with no screen of its own.
/// A pack is fetched whole (the web client holds it to its caps, deadlines and redirect rules), kept
/// in the cache only whole (written aside, flushed, renamed), and checked by taking its one asset out
/// (the entries' CRC-32s, the theme's manifest, the clip's decoding); a pack that cannot give its
/// asset is removed again, so it is never found later. What went wrong comes back as a
/// <see cref="DownloadProblem"/> for the screen to tell; the file's own trouble goes to the log.
/// </summary>
public sealed class PackDownloader
{
    private readonly string baseUrl;
    private readonly WebRequestClient client;
    private readonly EngineLog log;

    /// <param name="baseUrl">The content server's address, ending in "/"; a pack's name follows it.</param>
    public PackDownloader(string baseUrl, string cacheFolder, WebRequestClient client, EngineLog log)
    {
        this.baseUrl = baseUrl ?? throw new ArgumentNullException(nameof(baseUrl));
        CacheFolder = cacheFolder ?? throw new ArgumentNullException(nameof(cacheFolder));
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The folder the packs are kept in (made when a pack is first written).</summary>
    public string CacheFolder { get; }

    /// <summary>Writes a pack into the cache; a host never changes it, a test makes the disk full.</summary>
    internal Action<string, byte[]> WriteFile { get; init; } = (path, body) => SafeFile.WriteAllBytes(path, body);

    /// <summary>A download's progress as the percentage shown, 0..100, cut toward zero (0.999 shows 99).</summary>
    public static int Percent(float progress) => (int)MathF.Truncate(Math.Clamp(progress, 0f, 1f) * 100f);

    /// <summary>One line for the log that says why a pack could not be had; no request for a cached pack.</summary>
    public static string Cause(WebRequest? request, string what) =>
        request == null ? $"the cached {what} pack cannot be used"
        : request.IsHttpError ? $"download of {request.Url} failed: the server answered HTTP {request.StatusCode}"
        : request.IsNetworkError ? $"download of {request.Url} failed: {(request.Error is { Length: > 0 } why ? why : "no answer")}"
        : $"the {what} pack from {request.Url} cannot be used";

    public string PathOf(string name) => Path.Combine(CacheFolder, name);

    /// <summary>Whether the pack is in the cache: its presence alone decides that nothing is fetched.</summary>
    public bool IsCached(string name) => File.Exists(PathOf(name));

    /// <summary>Removes what writes cut short by a kill left in the cache; they are never finished later.</summary>
    public int RemoveLeftovers() => SafeFile.RemoveLeftovers(CacheFolder);

    /// <summary>Starts the download of one pack; the caller polls it each frame and releases it.</summary>
    public WebRequest Fetch(string name) => client.Get(baseUrl + name);

    /// <summary>
    /// The clip of a cached song pack ("NAME.ogg" inside it), or null when it cannot be had; the pack
    /// is then removed unless <paramref name="removeBroken"/> is false (the menu music only looks).
    /// </summary>
    public AudioClip? TakeSong(string name, bool removeBroken = true) => Take(name, "song", removeBroken, pack =>
    {
        var clip = AudioDecoder.Decode(name + ".ogg", pack.TakeEntryBytes(name + ".ogg"), log);
        if (clip == null)
        {
            log.Error($"the clip of {name} cannot be played");
        }

        return clip;
    });

    /// <summary>The pictures of a cached theme pack (its object "NAME"), or null, the pack removed, when they cannot be had.</summary>
    public PackedSpriteCollection? TakeTheme(string name) => Take(name, "theme", removeBroken: true, pack => pack.TakeSpriteCollection(name));

    /// <summary>A finished song download kept in the cache and its clip taken, or why not.</summary>
    public (AudioClip? Clip, DownloadProblem Problem) KeepSong(WebRequest request, string name) => Keep(request, name, () => TakeSong(name));

    /// <summary>A finished theme download kept in the cache and its pictures taken, or why not.</summary>
    public (PackedSpriteCollection? Sprites, DownloadProblem Problem) KeepTheme(WebRequest request, string name) => Keep(request, name, () => TakeTheme(name));

    private static DownloadProblem ProblemOf(WebRequest request) => request.IsHttpError ? DownloadProblem.ServerRefused
        : request.Failure == WebRequestFailure.Content ? DownloadProblem.Damaged
        : DownloadProblem.NoConnection;

    private (T? Asset, DownloadProblem Problem) Keep<T>(WebRequest request, string name, Func<T?> take)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsDone)
        {
            throw new InvalidOperationException($"the download of {name} is still running");
        }

        if (request.IsNetworkError || request.IsHttpError || request.Bytes is not { } body)
        {
            return (null, ProblemOf(request));
        }

        var path = PathOf(name);
        try
        {
            WriteFile(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot keep {name} in the cache: {e.Message}");
            return (null, SafeFile.IsDiskFull(e) ? DownloadProblem.NoSpace : DownloadProblem.CannotSave);
        }

        return (take(), DownloadProblem.Damaged);
    }

    private T? Take<T>(string name, string what, bool removeBroken, Func<ContentPack, T?> take)
        where T : class
    {
        var path = PathOf(name);
        try
        {
            using var pack = ContentPack.Open(path);
            if (take(pack) is { } asset)
            {
                return asset;
            }
        }
        catch (ContentPackException e)
        {
            log.Error($"{name} is not a usable {what} pack: {e.Message}");
        }
        catch (IOException e)
        {
            log.Error($"{name} cannot be read: {e.Message}");
        }

        if (removeBroken)
        {
            Remove(path);
        }

        return null;
    }

    private void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot remove the broken {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
