using System.Collections.Concurrent;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Web;

namespace Rollbeat.Engine.Ads;

/// <summary>
/// The game's own rewarded-video network: a load fetches the manifest of the content server's ads
/// folder (the request's values go along as query parameters) and the chosen creative; a show puts
/// a <see cref="RewardedAdOverlay"/> above the game. Every callback is raised on a worker thread, as
/// a third-party network would, so the game's threading rules are exercised for real.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    public const string ManifestPath = "ads/manifest.json";

    private readonly ConcurrentDictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    private int rotation = -1;

    public HouseAdNetwork(GameEngine engine, HouseAdSettings settings)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (!Settings.ServerUrl.IsAbsoluteUri || (Settings.ServerUrl.Scheme != Uri.UriSchemeHttp && Settings.ServerUrl.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("the content server must be an http or https address", nameof(settings));
        }

        if (!double.IsFinite(Settings.CountdownSeconds) || Settings.CountdownSeconds < 0)
        {
            throw new ArgumentException("the countdown must be 0 s or longer", nameof(settings));
        }
    }

    public GameEngine Engine { get; }

    public HouseAdSettings Settings { get; }

    public WebRequestClient Client => Settings.Client ?? WebRequestClient.Shared;

    /// <summary>The house network always holds the game while a video is up; the setting is kept for what the game asked.</summary>
    public bool PauseAppWhileAdShows { get; set; } = true;

    public AdRequestConfiguration Configuration { get; private set; } = new();

    public bool IsInitialized { get; private set; }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        IsInitialized = true;
        _ = Task.Run(() =>
        {
            try
            {
                onComplete(new AdInitStatus(true, "house network over " + Settings.ServerUrl));
            }
            catch (Exception e)
            {
                Engine.Log.Error($"ad network start callback failed: {e.GetType().Name}: {e.Message}");
            }
        });
    }

    public void RunOnNextFrame(Action action) => Engine.MainThread.Post(action);

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new HouseRewardedAd(this, unitId);
    }

    /// <summary>The manifest's address for one load, the request's values as query parameters.</summary>
    public Uri ManifestUrl(string unitId, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var query = new List<string> { Pair("unit", unitId) };
        foreach (var device in Configuration.TestDeviceIds.Concat(request.TestDevices).Distinct(StringComparer.Ordinal))
        {
            query.Add(Pair("test_device", device));
        }

        foreach (var keyword in request.Keywords)
        {
            query.Add(Pair("keyword", keyword));
        }

        var childDirected = request.TagForChildDirectedTreatment switch
        {
            true => "1",
            false => "0",
            null => Configuration.TagForChildDirectedTreatment switch
            {
                ChildDirectedTreatment.True => "1",
                ChildDirectedTreatment.False => "0",
                _ => "unspecified",
            },
        };
        query.Add(Pair("child_directed", childDirected));
        foreach (var (key, value) in request.Extras)
        {
            // An extra may not pass itself off as one of the network's own parameters.
            if (key is not ("unit" or "test_device" or "keyword" or "child_directed"))
            {
                query.Add(Pair(key, value));
            }
        }

        return new Uri(new Uri(Settings.ServerUrl, ManifestPath) + "?" + string.Join('&', query));
    }

    /// <summary>The address of a creative's picture, beside the manifest.</summary>
    public Uri PictureUrl(AdCreative creative) => new(Settings.ServerUrl, "ads/" + creative.Picture);

    /// <summary>Creatives take turns, so that the same unit shows a different video each time.</summary>
    internal AdCreative Choose(IReadOnlyList<AdCreative> creatives) =>
        creatives[(int)((uint)Interlocked.Increment(ref rotation) % (uint)creatives.Count)];

    /// <summary>One texture per picture while its bytes stay the same, so repeated videos upload nothing new.</summary>
    internal Texture PictureFor(Uri url, byte[] png, int width, int height)
    {
        var key = url.ToString();
        if (pictures.TryGetValue(key, out var known) && known.Width == width && known.Height == height && known.EncodedPng.AsSpan().SequenceEqual(png))
        {
            return known;
        }

        var texture = Texture.FromPng("ad " + Path.GetFileNameWithoutExtension(url.AbsolutePath), png, width, height);
        pictures[key] = texture;
        return texture;
    }

    private static string Pair(string key, string value) => Uri.EscapeDataString(key) + "=" + Uri.EscapeDataString(value);
}
