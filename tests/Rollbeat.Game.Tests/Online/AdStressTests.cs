/*
 * Plays 100,000 rewarded shows against a network that reports from eight worker threads, and
 * checks that the broker pays once for each earned one. The test thread steps frames and calls the
 * broker, which makes a StressAd and calls its Load and Show; these hand over to StressNetwork,
 * which draws the outcome and queues the ad's events as jobs. Workers take jobs from the shared
 * queue and raise the events, so reports overlap and overtake one another. The random draws, the
 * list of old ads and the show counts have no lock and need those calls to come from one thread.
 */
using System.Collections.Concurrent;
using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using static Rollbeat.Game.Tests.Online.AdFixture;

namespace Rollbeat.Game.Tests.Online;

[Collection(NetworkCollection.Name)]
public sealed class AdStressTests
{
    private const int Shows = 100_000;

    [Fact]
    public void EachEarnedShowIsPaidExactlyOnceAndOnlyOnTheMainThreadWhateverEightThreadsReport()
    {
        // Declared before the fixture, so it is disposed after it: the game goes first, then the
        // workers are joined.
        using var network = new StressNetwork(workers: 8, seed: 4242);
        using var f = WithNetwork(engine =>
        {
            network.Attach(engine);
            return network;
        });
        f.Game.BootToMenu();
        var data = DATAMANAGER.instance;
        var start = data.GetDiamond();
        var host = f.Game.Host;
        for (var i = 0; i < Shows; i++)
        {
            // A failed load is repeated only after a wait, so the limit leaves room for many
            // frames.
            host.StepUntil(() => Broker.rewardedAd?.IsLoaded() == true, 100_000, $"a video loaded for show {i}");
            var shown = Broker.rewardedAd;
            Broker.ShowAdsReward_Menu_Diamond();

            // A show ends, paid or not, with the broker asking for the next video.
            host.StepUntil(() => !ReferenceEquals(Broker.rewardedAd, shown), 100_000, $"the end of show {i}");
        }

        // Queued jobs may still report; they must finish, and a few frames must run, before the
        // totals can be compared.
        network.Drain();
        host.Step(3);
        Assert.Equal(Shows, network.ShowsMade);
        // Half the shows earn, about 50,000, and 40,000 to 60,000 are allowed. This and the next
        // two checks make sure that the run had the mix it is meant to test.
        Assert.InRange(network.EarnedShows, Shows * 2 / 5, Shows * 3 / 5);
        Assert.True(network.RepeatedReports > Shows / 10, "the network repeated rewards from other threads");
        Assert.True(network.StaleReports > Shows / 20, "ads that were replaced kept reporting");
        Assert.Equal(network.EarnedShows, Broker.RewardsGranted);
        Assert.Equal(start + (20 * network.EarnedShows), data.GetDiamond());
        Assert.Equal(0, f.Store.OffThreadWrites);
        Assert.True(network.ThreadsUsed >= 8);
    }

    /// <summary>
    /// A network whose every callback comes from one of its eight worker threads: each show's own
    /// events in order from one worker (a reward, when earned, before the close), repeats of the
    /// reward from the others at any moment, and old ads' events thrown in from anywhere.
    /// </summary>
    private sealed class StressNetwork : IAdNetwork, IDisposable
    {
        /// <summary>
        /// First in, first out, but with several takers two jobs can run at once or finish in
        /// either order. Only the steps within one job have a fixed order.
        /// </summary>
        private readonly ConcurrentQueue<Action> jobs = new();
        private readonly Thread[] threads;
        private readonly ConcurrentDictionary<int, bool> threadIds = new();
        private readonly Random random;
        private readonly List<StressAd> old = [];
        private GameEngine? engine;
        /// <summary>
        /// Jobs queued or running: raised before a job is queued and lowered after it has run, so 0
        /// means that nothing is left.
        /// </summary>
        private int pending;
        private volatile bool stopping;
        private int repeated;
        private int stale;

        public StressNetwork(int workers, int seed)
        {
            // Random is not thread-safe, so it is used only before a job is queued; the jobs
            // capture the drawn values.
            random = new Random(seed);
            // Whichever worker is free takes the next job; workers spin (yielding, never sleeping) so
            // that a callback follows its cause within microseconds even on a loaded machine.
            threads = [.. Enumerable.Range(0, workers).Select(_ => new Thread(() =>
            {
                threadIds.TryAdd(Environment.CurrentManagedThreadId, true);
                var spin = new SpinWait();
                while (!stopping)
                {
                    if (jobs.TryDequeue(out var job))
                    {
                        job();
                        Interlocked.Decrement(ref pending);
                        spin.Reset();
                    }
                    else
                    {
                        spin.SpinOnce(sleep1Threshold: -1);
                    }
                }
            }) { IsBackground = true })];
            foreach (var t in threads)
            {
                t.Start();
            }
        }

        public bool PauseAppWhileAdShows { get; set; }

        public int ShowsMade { get; private set; }

        public int EarnedShows { get; private set; }

        public int RepeatedReports => Volatile.Read(ref repeated);

        public int StaleReports => Volatile.Read(ref stale);

        public int ThreadsUsed => threadIds.Count;

        public void Attach(GameEngine gameEngine) => engine = gameEngine;

        public void SetRequestConfiguration(AdRequestConfiguration configuration)
        {
        }

        public void Initialize(Action<AdInitStatus> onComplete) => On(() => onComplete(new AdInitStatus(true, "stress")));

        /// <summary>
        /// Needs Attach to have been called first, since the engine is null until then.
        /// </summary>
        public void RunOnNextFrame(Action action) => engine!.MainThread.Post(action);

        public IRewardedAd CreateRewardedAd(string unitId)
        {
            var ad = new StressAd(this, unitId);
            // Trimmed before the new ad is added, so the list holds at most 65.
            if (old.Count > 64)
            {
                old.RemoveAt(0);
            }

            old.Add(ad);
            return ad;
        }

        /// <summary>Waits until every worker has run out of work.</summary>
        public void Drain()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref pending) > 0)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        public void Dispose()
        {
            // Each worker finishes the job in hand and leaves; jobs still queued are not run.
            stopping = true;

            foreach (var t in threads)
            {
                t.Join(TimeSpan.FromSeconds(5));
            }
        }

        internal void Loading(StressAd ad)
        {
            // One load in ten fails and is repeated by the broker.
            var fails = random.Next(10) == 0;
            if (!fails)
            {
                // Ready at once, as a network that answers from a cache; the callback follows.
                ad.MarkLoaded();
            }

            On(() => ad.AnswerLoad(!fails));
            Noise();
        }

        internal void Showing(StressAd ad)
        {
            ShowsMade++;
            // Of the rolls 0 to 99, 0 to 49 earn the reward, 50 to 79 close without it and 80 to
            // 99 fail to show.
            var roll = random.Next(100);
            if (roll < 50)
            {
                EarnedShows++;
                ad.Earns = true;
                var repeats = random.Next(3);
                // One job for both, so that the reward comes before the close; as two jobs,
                // another worker could close first.
                On(() =>
                {
                    ad.Earn();
                    ad.Close();
                });
                // Zero to two repeats, each a job of its own, which may run before, during or
                // after the first report.
                for (var r = 1; r <= repeats; r++)
                {
                    On(() =>
                    {
                        Interlocked.Increment(ref repeated);
                        ad.Earn();
                    });
                }
            }
            else if (roll < 80)
            {
                On(ad.Close);
            }
            else
            {
                On(ad.FailShow);
            }

            Noise();
        }

        private void Noise()
        {
            if (random.Next(4) != 0 || old.Count < 2)
            {
                return;
            }

            // The upper bound is exclusive, so the last entry, the newest ad, is never drawn; with
            // two ads only index 0 can be.
            var ad = old[random.Next(old.Count - 1)];
            var what = random.Next(4);
            // Whether the ad has been destroyed is looked at when the job runs, since that may
            // change while the job waits.
            On(() =>
            {
                // An old ad's reward may be reported again, but never one its show did not earn.
                if (!ad.Destroyed || (what == 0 && ad.WasShown && !ad.Earns))
                {
                    return;
                }

                Interlocked.Increment(ref stale);
                switch (what)
                {
                    case 0:
                        ad.Earn();
                        break;
                    case 1:
                        ad.Close();
                        break;
                    case 2:
                        ad.AnswerLoad(true);
                        break;
                    default:
                        ad.AnswerLoad(false);
                        break;
                }
            });
        }

        private void On(Action job)
        {
            Interlocked.Increment(ref pending);
            jobs.Enqueue(job);
        }
    }

    private sealed class StressAd(StressNetwork network, string unitId) : IRewardedAd
    {
        /// <summary>
        /// Volatile because workers look at flags that the broker's calls set. None goes back to
        /// false, so an ad can be ready for one show only.
        /// </summary>
        private volatile bool loaded;
        private volatile bool shown;
        private volatile bool destroyed;

        public event Action? Loaded;

        public event Action<AdError>? FailedToLoad;

        public event Action<AdError>? FailedToShow;

        public event Action? Closed;

        public event Action<AdReward>? UserEarnedReward;

        public string UnitId { get; } = unitId;

        public bool Destroyed => destroyed;

        public bool WasShown => shown;

        /// <summary>Its show earns the reward (set before the show's events are raised).</summary>
        public bool Earns { get; set; }

        public void Load(AdRequest request) => network.Loading(this);

        public bool IsLoaded() => loaded && !shown && !destroyed;

        public void Show()
        {
            shown = true;
            network.Showing(this);
        }

        public void Destroy() => destroyed = true;

        public void MarkLoaded() => loaded = true;

        /// <summary>
        /// Only raises the event and leaves the loaded flag alone, so a late success from an old ad
        /// does not make it ready.
        /// </summary>
        public void AnswerLoad(bool ok)
        {
            if (ok)
            {
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(new AdError("no fill"));
            }
        }

        public void Earn() => UserEarnedReward?.Invoke(new AdReward("reward", 1));

        public void Close() => Closed?.Invoke();

        public void FailShow() => FailedToShow?.Invoke(new AdError("cannot show"));
    }
}
