/*
 * Plays one rewarded ad on command: Load and Show are the ad's side of the contract, while a test
 * calls Earn, Close and the succeed or fail methods to raise the events. These go through
 * ScriptedAdNetwork.OnWorker, which returns only after the handlers have run on another thread.
 * The network's LoadsSucceed and ShowsFail decide whether Load and Show answer by themselves.
 */
using Rollbeat.Engine.Ads;

namespace Rollbeat.Game.Tests.Online;

/// <summary>One ad of the <see cref="ScriptedAdNetwork"/>. It keeps raising what the test asks even after it is destroyed.</summary>
public sealed class ScriptedAd(ScriptedAdNetwork network, string unitId) : IRewardedAd
{
    private bool loaded;

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action<AdError>? FailedToShow;

    public event Action? Closed;

    public event Action<AdReward>? UserEarnedReward;

    public string UnitId { get; } = unitId;

    /// <summary>The thread the broker made this ad on.</summary>
    public int MadeOnThread { get; } = Environment.CurrentManagedThreadId;

    public AdRequest? Request { get; private set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public void Load(AdRequest request)
    {
        Request = request;
        // Null matches neither case, so the load stays open until the test calls SucceedLoad or
        // FailLoad.
        switch (network.LoadsSucceed)
        {
            case true:
                SucceedLoad();
                break;
            case false:
                FailLoad();
                break;
        }
    }

    /// <summary>
    /// An ad is good for one show, and a failed show uses it up too.
    /// </summary>
    public bool IsLoaded() => loaded && Shows == 0 && !Destroyed;

    public void Show()
    {
        Shows++;
        if (network.ShowsFail)
        {
            FailShow();
        }
    }

    public void Destroy() => Destroyed = true;

    public void SucceedLoad()
    {
        // Set before the event, so a handler that asks IsLoaded already gets true.
        loaded = true;
        ScriptedAdNetwork.OnWorker(() => Loaded?.Invoke());
    }

    public void FailLoad() => ScriptedAdNetwork.OnWorker(() => FailedToLoad?.Invoke(new AdError("no fill")));

    public void FailShow() => ScriptedAdNetwork.OnWorker(() => FailedToShow?.Invoke(new AdError("cannot show")));

    public void Earn() => ScriptedAdNetwork.OnWorker(() => UserEarnedReward?.Invoke(new AdReward("reward", 1)));

    public void Close() => ScriptedAdNetwork.OnWorker(() => Closed?.Invoke());
}
