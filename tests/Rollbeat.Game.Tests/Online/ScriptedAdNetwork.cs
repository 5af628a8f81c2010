using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// An ad network a test drives. Every callback is raised on a thread of its own, which the call
/// waits for, so a test knows it has happened and that it came from off the main thread.
/// </summary>
public sealed class ScriptedAdNetwork(GameEngine engine) : IAdNetwork
{
    public bool PauseAppWhileAdShows { get; set; }

    public AdRequestConfiguration? Configuration { get; private set; }

    public bool Initialized { get; private set; }

    /// <summary>Loads answer at once: loaded when true, failed when false, nothing when null.</summary>
    public bool? LoadsSucceed { get; set; } = true;

    /// <summary>Shows report failure instead of showing.</summary>
    public bool ShowsFail { get; set; }

    public List<ScriptedAd> Ads { get; } = [];

    public ScriptedAd Last => Ads[^1];

    public int Shows => Ads.Sum(a => a.Shows);

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        Initialized = true;
        OnWorker(() => onComplete(new AdInitStatus(true, "scripted")));
    }

    public void RunOnNextFrame(Action action) => engine.MainThread.Post(action);

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        var ad = new ScriptedAd(this, unitId);
        Ads.Add(ad);
        return ad;
    }

    public static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }
}
