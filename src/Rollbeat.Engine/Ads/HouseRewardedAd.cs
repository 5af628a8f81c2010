/*
 * Carries one ad from its manifest request to its closing, with a single integer state deciding
 * which step may happen next. Load starts a background fetch that picks a creative and its
 * picture, then marks the ad ready; Show takes that ready state and hands both to an overlay,
 * whose reward and close signals come back here. Outcomes reach the subscribers through Raise,
 * which queues them on one chain of tasks. Load must have succeeded before Show can work, and
 * destroying the ad silences whatever is still queued.
 */
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Ads;

/// <summary>
/// One rewarded video of the house network. Its state moves forward only (new, loading, loaded or
/// failed, showing, done; destroyed from anywhere), each step taken atomically, so a callback can
/// never be raised twice for one step. Callbacks run one after another on worker threads.
/// </summary>
internal sealed class HouseRewardedAd : IRewardedAd
{
    private const int New = 0;
    private const int Loading = 1;
    private const int Ready = 2;
    private const int Failed = 3;
    private const int Showing = 4;
    private const int Done = 5;
    private const int Destroyed = 6;

    private readonly HouseAdNetwork network;
    private readonly Lock laneLock = new();
    /// <summary>
    /// Tail of the callback queue; read and replaced only under laneLock.
    /// </summary>
    private Task lane = Task.CompletedTask;
    private int state = New;
    /// <summary>
    /// Creative and picture are written before the state becomes Ready, so code that has seen Ready
    /// can rely on both being set.
    /// </summary>
    private AdCreative? creative;
    private Texture? picture;
    private RewardedAdOverlay? overlay;

    public HouseRewardedAd(HouseAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action<AdError>? FailedToShow;

    public event Action? Closed;

    public event Action<AdReward>? UserEarnedReward;

    public string UnitId { get; }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Only the call that finds New starts a fetch. A repeated call reports a failure but
        // leaves the state alone, so an ad already Ready can still be shown.
        if (Interlocked.CompareExchange(ref state, Loading, New) != New)
        {
            Raise(() => FailedToLoad?.Invoke(new AdError("this ad was loaded before")));
            return;
        }

        _ = Task.Run(() => LoadAsync(request));
    }

    public bool IsLoaded() => Volatile.Read(ref state) == Ready;

    public void Show()
    {
        var engine = network.Engine;
        // Tested before the state is taken: an ad refused here stays Ready and can be shown once
        // the other overlay is gone.
        if (engine.Overlay != null)
        {
            Raise(() => FailedToShow?.Invoke(new AdError("another video is up")));
            return;
        }

        // Returns the state found, changed or not: Ready (2) becomes Showing (4), while Loading
        // (1) stays as it is and yields "the ad is not loaded".
        var was = Interlocked.CompareExchange(ref state, Showing, Ready);
        if (was != Ready)
        {
            var why = was switch
            {
                Destroyed => "the ad was destroyed",
                Showing or Done => "the ad was shown already",
                _ => "the ad is not loaded",
            };
            Raise(() => FailedToShow?.Invoke(new AdError(why)));
            return;
        }

        var shown = creative!;
        overlay = new RewardedAdOverlay(engine, shown, picture!, network.Settings.CountdownSeconds, () => Raise(() => UserEarnedReward?.Invoke(shown.Reward)), OnClosed);
        engine.ShowOverlay(overlay);
    }

    public void Destroy()
    {
        // The exchange overwrites any state and tells which one it replaced; only Showing can have
        // an overlay to take down.
        if (Interlocked.Exchange(ref state, Destroyed) == Showing && overlay != null)
        {
            network.Engine.CloseOverlay(overlay);
        }
    }

    private void OnClosed()
    {
        // After Destroy the state is no longer Showing, so a late close signal raises nothing.
        if (Interlocked.CompareExchange(ref state, Done, Showing) == Showing)
        {
            Raise(() => Closed?.Invoke());
        }
    }

    private async Task LoadAsync(AdRequest request)
    {
        string? problem;
        try
        {
            // Null means success and text gives the reason; exceptions become text too, so both
            // kinds of failure share the path below.
            problem = await FetchAsync(request).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
        }

        if (problem == null)
        {
            // If Destroy came during the fetch, the state is Destroyed rather than Loading, and
            // the result is dropped silently.
            if (Interlocked.CompareExchange(ref state, Ready, Loading) == Loading)
            {
                Raise(() => Loaded?.Invoke());
            }

            return;
        }

        if (Interlocked.CompareExchange(ref state, Failed, Loading) == Loading)
        {
            // A load cut short because the game is closing is no failure of the video: nothing to say.
            if (!network.Client.IsClosed)
            {
                network.Engine.Log.Info($"ad unit {UnitId}: no video ({problem})");
            }

            Raise(() => FailedToLoad?.Invoke(new AdError(problem)));
        }
    }

    private async Task<string?> FetchAsync(AdRequest request)
    {
        var client = network.Client;
        // The cap goes with the request: a manifest over it is refused on its announced length or
        // as soon as the streamed body passes it, never read whole first.
        var text = client.GetText(network.ManifestUrl(UnitId, request).AbsoluteUri, network.Settings.MaxManifestBytes);
        await text.Finished.ConfigureAwait(false);
        // The results are copied out before the request is released, and only the copies are used
        // afterwards.
        var json = text.Text;
        var failed = text.IsNetworkError || text.IsHttpError;
        var size = text.BytesReceived;
        var error = text.Error;
        text.Release();
        if (failed)
        {
            return $"manifest: {error}";
        }

        if (size > network.Settings.MaxManifestBytes)
        {
            return $"manifest of {size} bytes is over the cap of {network.Settings.MaxManifestBytes}";
        }

        if (!AdManifest.TryParse(json, out var manifest, out var bad))
        {
            return bad;
        }

        var creatives = manifest!.CreativesOf(UnitId);
        if (creatives.Count == 0)
        {
            return $"the manifest has no rewarded video for unit {UnitId}";
        }

        // The turn counter belongs to the network, so ads made by it share one rotation: three
        // creatives give indexes 0, 1, 2, then 0 again.
        var chosen = network.Choose(creatives);
        var url = network.PictureUrl(chosen);
        var fetch = client.GetPicture(url.AbsoluteUri);
        await fetch.Finished.ConfigureAwait(false);
        var info = fetch.Picture;
        // An HTTP error is reported by its status, such as "HTTP 404"; otherwise the request's own
        // error is used, null when there was none.
        var fetchError = fetch.IsHttpError ? $"HTTP {fetch.StatusCode}" : fetch.Error;
        fetch.Release();
        if (info == null || fetchError != null)
        {
            return $"creative {chosen.Picture}: {fetchError ?? "no picture"}";
        }

        // The picture request has checked the caps and that a PNG decodes; the player draws PNGs only.
        if (info.Format != PictureFormat.Png)
        {
            return $"creative {chosen.Picture}: not a PNG picture";
        }

        creative = chosen;
        picture = network.PictureFor(url, info.Bytes, info.Width, info.Height);
        return null;
    }

    private void Raise(Action callback)
    {
        // Without the lock, two threads could chain onto the same tail and their callbacks would
        // run side by side.
        lock (laneLock)
        {
            lane = lane.ContinueWith(
                _ =>
                {
                    // Checked when the callback's turn comes, not when it is queued, so Destroy
                    // also silences those still waiting.
                    if (Volatile.Read(ref state) == Destroyed)
                    {
                        return;
                    }

                    try
                    {
                        callback();
                    }
                    catch (Exception e)
                    {
                        network.Engine.Log.Error($"ad callback failed: {e.GetType().Name}: {e.Message}");
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }
}
