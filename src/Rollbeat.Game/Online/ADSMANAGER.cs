using Rollbeat.Engine.Ads;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Online;

/// <summary>
/// The one way to rewarded videos. Eight buttons each ask for a reward kind (1 to 8); the broker
/// shows the video it keeps loaded, and grants the reward in its per-frame update, on the main
/// thread, by calling the receiver the kind names. The ad network's callbacks come on worker
/// threads: they only set <see cref="isRewardDone"/> or hand their event to the main thread.
/// </summary>
public sealed class ADSMANAGER : Component
{
    public static ADSMANAGER instance => Managers.Require<ADSMANAGER>();

    public bool isCode;
    public bool isIDTest;
    public string ID_Reward = GameConfig.DefaultAdUnitRewarded;
    public string IDTest_Reward_Android = GameConfig.DefaultAdUnitRewardedTest;
    public IRewardedAd? rewardedAd;
    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnUserEarnedRewardEvent = new();
    public UiEvent OnAdClosedEvent = new();
    public UiEvent OnAdFailedToShowEvent = new();
    public int maxRequestAd = 5;
    public int iTypeAd;

    // Set and cleared across threads: every access is an ordered (volatile or interlocked) one.
    public bool isInterDone;
    public int idReward;
    public bool isRewardDone;
    public bool isRequesting_Reward;
    public int countRequest_Reward;
    public InfoLevel? infoLevelUnlock;
    public InfoShopBall? infoShopBallUnlock;
    public InfoShopTheme? infoShopThemeUnlock;

    /// <summary>The longest wait before a failed load is repeated.</summary>
    public const double MaxRetryWait = 60;

    private IAdNetwork? network;
    private bool isRetryPending;
    private long retryFrom;
    private double retryAfter;
    private AdTicket? ticket;
    private string testDeviceRequest = GameConfig.DefaultAdTestDeviceRequest;
    private string testDeviceConfiguration = GameConfig.DefaultAdTestDeviceConfiguration;
    private string keyword = GameConfig.DefaultAdKeyword;

    /// <summary>The ad network the broker works with, or null when the program installed none.</summary>
    public IAdNetwork? Network => network;

    /// <summary>Rewards granted so far (tests and the log read it).</summary>
    public int RewardsGranted { get; private set; }

    public void ShowAdsReward_Menu_Diamond() => ShowAdsReward(1);

    public void ShowAdsReward_Menu_Level(InfoLevel infoLevelUnlock) => ShowAdsReward(2, () => this.infoLevelUnlock = infoLevelUnlock);

    public void ShowAdsReward_Menu_Ball(InfoShopBall infoShopBallUnlock) => ShowAdsReward(3, () => this.infoShopBallUnlock = infoShopBallUnlock);

    public void ShowAdsReward_Menu_Theme(InfoShopTheme infoShopThemeUnlock) => ShowAdsReward(4, () => this.infoShopThemeUnlock = infoShopThemeUnlock);

    public void ShowAdsReward_Menu_Diamond_Shop() => ShowAdsReward(5);

    public void ShowAdsReward_Play_Continues() => ShowAdsReward(6);

    public void ShowAdsReward_Play_x2Diamond() => ShowAdsReward(7);

    public void ShowAdsReward_Play_Win() => ShowAdsReward(8);

    public void ShowAdsInter_EndGame() => Volatile.Write(ref isInterDone, true);

    public void HandleInitCompleteAction(AdInitStatus initstatus) => network?.RunOnNextFrame(Request_Reward);

    public string getIDAds(string idtest, string idofc) => isIDTest ? idtest : idofc;

    public AdRequest CreateAdRequest() => AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice(testDeviceRequest)
        .AddKeyword(keyword)
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    public void Request_Reward()
    {
        isRetryPending = false;
        iTypeAd = 2;
        if (network == null)
        {
            return;
        }

        var ad = network.CreateRewardedAd(getIDAds(IDTest_Reward_Android, ID_Reward));
        var previous = rewardedAd;
        rewardedAd = ad;
        ticket = new AdTicket();

        // The ad it replaces says nothing more: a late callback of it must not steer this cycle.
        previous?.Destroy();
        Subscribe(ad, ticket);
        ad.Load(CreateAdRequest());
    }

    public void Show_Reward()
    {
        iTypeAd = 2;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            // A video to show ends its load cycle, even if the network's loaded event is still on
            // its way: its close (or failed show) must start the next cycle.
            isRequesting_Reward = false;
            ticket?.Open();
            rewardedAd.Show();
        }
        else
        {
            ShowFail_Reward();
        }
    }

    public void ShowFail_Reward()
    {
        if (!isRequesting_Reward)
        {
            StartLoadCycle();
        }

        if (idReward < 6)
        {
            GAMEMANAGER.instance.ShowConnectFail_Menu();
        }
        else
        {
            GAMEMANAGER.instance.ShowConnectFail_Play();
        }
    }

    public void Event_Ad_Loaded()
    {
        if (iTypeAd == 2)
        {
            isRequesting_Reward = false;
        }
    }

    public void Event_Ad_Failed_To_Load()
    {
        if (iTypeAd != 2)
        {
            return;
        }

        if (countRequest_Reward < maxRequestAd)
        {
            // A network that fails at once is asked again after a wait that doubles each time, so a
            // broken server is not hammered; the wait counts wall time, whatever the frames do.
            retryAfter = RetryWait(countRequest_Reward);
            countRequest_Reward++;
            retryFrom = Engine.WallClock.GetTimestamp();
            isRetryPending = true;
        }
        else
        {
            isRequesting_Reward = false;
        }
    }

    public void Event_Ad_Close()
    {
        if (iTypeAd == 2 && !isRequesting_Reward)
        {
            StartLoadCycle();
        }
    }

    public void Event_Ad_Earned_Reward() => Volatile.Write(ref isRewardDone, true);

    public void Event_Ad_Failed_To_Show() => ShowFail_Reward();

    protected override void Awake()
    {
        Managers.Register(this);

        if (Engine.GetService<GameConfig>() is { } config)
        {
            ID_Reward = config.AdUnitRewarded;
            IDTest_Reward_Android = config.AdUnitRewardedTest;
            testDeviceRequest = config.AdTestDeviceRequest;
            testDeviceConfiguration = config.AdTestDeviceConfiguration;
            keyword = config.AdKeyword;
        }
    }

    protected override void Start()
    {
        network = Engine.GetService<IAdNetwork>();
        if (network == null)
        {
            Log.Info("no ad network: rewarded videos cannot be shown");
            return;
        }

        network.PauseAppWhileAdShows = true;
        network.SetRequestConfiguration(new AdRequestConfiguration
        {
            TagForChildDirectedTreatment = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = [AdRequest.TestDeviceSimulator, testDeviceConfiguration],
        });
        network.Initialize(HandleInitCompleteAction);
    }

    protected override void Update()
    {
        if (isRetryPending && Engine.WallClock.GetElapsedTime(retryFrom).TotalSeconds >= retryAfter)
        {
            isRetryPending = false;
            Request_Reward();
        }

        if (Interlocked.Exchange(ref isInterDone, false))
        {
            EndGameManager.instance.ShowInterDone_ShowEndGame();
        }

        if (Interlocked.Exchange(ref isRewardDone, false))
        {
            Grant(idReward);
        }
    }

    // A press while a video is up (a second click of the same frame, or another video button)
    // asks for nothing: it must neither retarget the reward nor end the video with a new load.
    private void ShowAdsReward(int kind, Action? aim = null)
    {
        if (Engine.Overlay != null)
        {
            return;
        }

        aim?.Invoke();
        idReward = kind;
        if (isCode)
        {
            Volatile.Write(ref isRewardDone, true);
        }
        else
        {
            Show_Reward();
        }
    }

    /// <summary>Seconds before repeat <paramref name="repeat"/> (0 first) of a failed load: 1, 2, 4 ... up to 60.</summary>
    public static double RetryWait(int repeat) => Math.Min(MaxRetryWait, Math.Pow(2, Math.Clamp(repeat, 0, 16)));

    private void StartLoadCycle()
    {
        isRetryPending = false;
        countRequest_Reward = 0;
        isRequesting_Reward = true;
        Request_Reward();
    }

    private void Subscribe(IRewardedAd ad, AdTicket shown)
    {
        var net = network!;

        void OnMainThread(UiEvent scene) => net.RunOnNextFrame(() =>
        {
            // Only the ad of the running cycle counts; one it replaced is gone.
            if (ReferenceEquals(ad, rewardedAd))
            {
                scene.Invoke(Log);
            }
        });

        ad.Loaded += () => OnMainThread(OnAdLoadedEvent);
        ad.FailedToLoad += _ => OnMainThread(OnAdFailedToLoadEvent);
        ad.FailedToShow += _ => OnMainThread(OnAdFailedToShowEvent);
        ad.Closed += () => OnMainThread(OnAdClosedEvent);
        ad.UserEarnedReward += _ => shown.Earn(() => OnUserEarnedRewardEvent.Invoke(Log));
    }

    private void Grant(int kind)
    {
        RewardsGranted++;
        switch (kind)
        {
            case 1:
                MENUGAMEMANAGER.instance.AdsDone_RewardDiamond();
                break;
            case 2:
                UnlockLevel(infoLevelUnlock);
                break;
            case 3:
                UnlockBall(infoShopBallUnlock);
                break;
            case 4:
                UnlockTheme(infoShopThemeUnlock);
                break;
            case 5:
                ShopDiamondManager.instance.RewardDone_FreeDiamond();
                break;
            case 6:
                GAMEPLAYMANAGER.instance.ContinuesNow();
                break;
            case 7:
                EndGameManager.instance.ADS_X2Diamond_Done();
                break;
            case 8:
                GAMEPLAYMANAGER.instance.ADS_GetRewardWinDone();
                break;
            default:
                RewardsGranted--;
                break;
        }
    }

    // An unlock earned for an item that is gone (its row or cell destroyed) is still saved.
    private static void UnlockLevel(InfoLevel? row)
    {
        if (row == null)
        {
            return;
        }

        if (row.IsDestroyed)
        {
            DATAMANAGER.instance.SetLevel(row.idLevel);
            return;
        }

        row.UnlockLevel();
    }

    private static void UnlockBall(InfoShopBall? cell)
    {
        if (cell == null)
        {
            return;
        }

        if (cell.IsDestroyed)
        {
            var data = DATAMANAGER.instance;
            data.SaveTogether(() =>
            {
                data.SetBall(cell.id);
                data.SetBall_Selected(cell.id);
            });
            return;
        }

        cell.UnlockBall();
    }

    private static void UnlockTheme(InfoShopTheme? cell)
    {
        if (cell == null)
        {
            return;
        }

        if (cell.IsDestroyed)
        {
            var data = DATAMANAGER.instance;
            data.SaveTogether(() =>
            {
                data.SetTheme(cell.id);
                data.SetTheme_Selected(cell.id);
            });
            return;
        }

        cell.UnlockTheme();
    }

    /// <summary>
    /// What one ad may still pay: nothing until the broker shows it, then one reward, however often
    /// (or from however many threads) the network repeats its earned callback, and even after the
    /// ad has been replaced, since the player did watch it.
    /// </summary>
    private sealed class AdTicket
    {
        private const int NotEarned = 0;
        private const int Earning = 1;
        private const int Earned = 2;

        private int shown;
        private int earned;

        public void Open() => Volatile.Write(ref shown, 1);

        /// <summary>
        /// Raises the reward once. A repeat returns only once the first has raised it, so that a
        /// close the network reports after any earned callback always finds the flag set: a close
        /// that overtook the flag would let the next video's reward fold into this one.
        /// </summary>
        public void Earn(Action raise)
        {
            if (Volatile.Read(ref shown) != 1)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref earned, Earning, NotEarned) == NotEarned)
            {
                try
                {
                    raise();
                }
                finally
                {
                    Volatile.Write(ref earned, Earned);
                }

                return;
            }

            var spin = new SpinWait();
            while (Volatile.Read(ref earned) != Earned)
            {
                spin.SpinOnce();
            }
        }
    }
}
