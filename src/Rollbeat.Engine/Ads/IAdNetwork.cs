namespace Rollbeat.Engine.Ads;

/// <summary>
/// A rewarded-video ad network as the game sees it. Every callback, of the network and of the ads
/// it makes, may arrive on a worker thread: code that changes the game hands its work to the main
/// thread with <see cref="RunOnNextFrame"/> or through flags the main thread reads.
/// </summary>
public interface IAdNetwork
{
    /// <summary>While an ad is up the app is paused: its frame time stands still, its sounds hold.</summary>
    bool PauseAppWhileAdShows { get; set; }

    /// <summary>Settings every later request carries (set once, before <see cref="Initialize"/>).</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the network; <paramref name="onComplete"/> is called once, on a worker thread.</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame's updates. Safe from any thread.</summary>
    void RunOnNextFrame(Action action);

    /// <summary>A new rewarded ad for an ad unit; nothing is fetched until it is loaded.</summary>
    IRewardedAd CreateRewardedAd(string unitId);
}
