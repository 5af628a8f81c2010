namespace Rollbeat.Engine.Ads;

/// <summary>
/// One rewarded video: loaded once with a request, shown once. Its callbacks come on worker threads,
/// in the order they happen; an earned reward is reported before the ad closes.
/// </summary>
public interface IRewardedAd
{
    /// <summary>The video is ready to show.</summary>
    event Action? Loaded;

    /// <summary>No video could be had for the unit (unknown unit, no connection, broken creative).</summary>
    event Action<AdError>? FailedToLoad;

    /// <summary>The video could not be shown (not loaded, already shown, destroyed).</summary>
    event Action<AdError>? FailedToShow;

    /// <summary>The player closed the video, whether or not the reward was earned.</summary>
    event Action? Closed;

    /// <summary>The player watched long enough to earn the reward.</summary>
    event Action<AdReward>? UserEarnedReward;

    string UnitId { get; }

    /// <summary>Fetches a video for <paramref name="request"/>; once per ad.</summary>
    void Load(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded video above the game. Call on the main thread.</summary>
    void Show();

    /// <summary>Lets go of the ad: it raises nothing more, and a show that is up closes.</summary>
    void Destroy();
}
