/*
 * Checks the ad broker against a scripted network whose loads, shows and rewards the tests
 * control: requests, repeats, payments and the connect-fail panels. A test sets the network up
 * before the game boots, boots to the menu, taps or calls a broker entry, then steps frames, since
 * what the network reports takes effect in a later frame. Scripted.Ads holds the ads requested so
 * far, so its count is the number of loads, and Scripted.Last is the newest of them.
 */
using Rollbeat.Engine.Ads;
using Rollbeat.Game.Core;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Online;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;
using static Rollbeat.Game.Tests.Online.AdFixture;

namespace Rollbeat.Game.Tests.Online;

[Collection(NetworkCollection.Name)]
public sealed class AdBrokerTests
{
    // The five repeats of a failing load wait 1, 2, 4, 8 and 16 s; a second more for the last answer.
    private const double AllRetryWaits = 1 + 2 + 4 + 8 + 16 + 1;

    /// <summary>
    /// The first load and its five repeats make six requests; after them nothing goes out until a
    /// tap.
    /// </summary>
    [Fact]
    public void AFailedLoadIsRepeatedAfterWaitsOfWallTimeThatDouble()
    {
        using var f = WithScripted(n => n.LoadsSucceed = false);
        f.Game.BootToMenu();
        var host = f.Game.Host;
        var clock = host.WallClock!;
        host.StepSeconds(AllRetryWaits);
        Assert.Equal(6, f.Scripted.Ads.Count);

        // A tap starts a new cycle: its first load goes out at once, the repeats after their waits.
        Entry(1);
        Assert.Equal(7, f.Scripted.Ads.Count);

        // The frames stand for almost no time; the wall clock is what the waits count.
        host.FrameTime = 1e-4;
        // The loop ends at 12 requests, the seven so far and five repeats; the limit of 1000 s
        // keeps a missing repeat from hanging the test.
        var waits = new List<double>();
        var last = clock.Seconds;
        while (f.Scripted.Ads.Count < 12 && clock.Seconds < 1000)
        {
            var count = f.Scripted.Ads.Count;
            // Each turn moves the wall clock by 50 ms but the frame by only 0.1 ms, so a wait of 1
            // s takes about 20 turns. Counted in frame time it would take 10,000, far outside the
            // range checked below.
            clock.Advance(0.05);
            host.Step();
            if (f.Scripted.Ads.Count > count)
            {
                waits.Add(clock.Seconds - last);
                last = clock.Seconds;
            }
        }

        // Each wait runs from the failure's report, which comes a frame after the load.
        Assert.Equal(5, waits.Count);
        // The slack of 0.15 s is three clock steps, room for the failure's report and the step
        // size; no wait may be shorter than its nominal length.
        Assert.All(waits.Zip([1.0, 2.0, 4.0, 8.0, 16.0]), w => Assert.InRange(w.First, w.Second, w.Second + 0.15));
        clock.Advance(120);
        host.Step(3);
        Assert.Equal(12, f.Scripted.Ads.Count);
        Assert.False(Broker.isRequesting_Reward);
        // The wait is 2 to the power of the index in seconds, capped at 60: index 5 gives 32,
        // index 6 would give 64 and so gives 60. One cycle gets no further than index 4.
        Assert.Equal([1.0, 2.0, 4.0, 8.0, 16.0, 32.0, 60.0, 60.0], Enumerable.Range(0, 8).Select(ADSMANAGER.RetryWait));
    }

    [Theory]
    [InlineData(false, GameConfig.DefaultAdUnitRewarded)]
    [InlineData(true, GameConfig.DefaultAdUnitRewardedTest)]
    public void AtStartUpTheBrokerConfiguresTheNetworkAndRequestsOneVideoOnTheMainThread(bool test, string unit)
    {
        using var f = WithScripted(configure: c => c.AdsIDTest = test);
        f.Game.BootToMenu();
        var net = f.Scripted;
        Assert.True(net.Initialized);
        Assert.True(net.PauseAppWhileAdShows);
        Assert.Equal(ChildDirectedTreatment.Unspecified, net.Configuration!.TagForChildDirectedTreatment);
        Assert.Equal([AdRequest.TestDeviceSimulator, GameConfig.DefaultAdTestDeviceConfiguration], net.Configuration.TestDeviceIds);

        var ad = Assert.Single(net.Ads);
        Assert.Equal(unit, ad.UnitId);
        Assert.Equal(Environment.CurrentManagedThreadId, ad.MadeOnThread);
        var request = ad.Request!;
        Assert.Equal([AdRequest.TestDeviceSimulator, GameConfig.DefaultAdTestDeviceRequest], request.TestDevices);
        Assert.NotEqual(net.Configuration.TestDeviceIds[1], request.TestDevices[1]);
        Assert.Equal(["music"], request.Keywords);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        // The request is no longer running and no failure is counted, so the load was answered
        // within the boot.
        Assert.Equal((2, false, 0), (Broker.iTypeAd, Broker.isRequesting_Reward, Broker.countRequest_Reward));
    }

    /// <summary>
    /// Kinds 1 to 5 are the entries of the menu and shop, 6 to 8 those of play (see Entry). The
    /// flag says which connect-fail panel must open.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    public void SixFailedLoadsStopTheRequestsAndATapOpensItsScreensPanelAndStartsANewCycle(int kind, bool menuPanel)
    {
        using var f = WithScripted(n => n.LoadsSucceed = false);
        f.Game.BootToMenu();
        // Uses up the cycle that booting started; a tap during it would start no cycle of its own,
        // and the count of 12 below would not be reached.
        f.Game.Host.StepSeconds(AllRetryWaits);
        Assert.Equal(6, f.Scripted.Ads.Count);
        Assert.False(Broker.isRequesting_Reward);

        var diamonds = DATAMANAGER.instance.GetDiamond();
        Entry(kind);
        f.Game.Host.StepSeconds(AllRetryWaits);
        var links = GAMEMANAGER.instance!;
        Assert.Equal((menuPanel, !menuPanel), (links.CONNECTFAIL_MENU!.ActiveSelf, links.CONNECTFAIL_PLAY!.ActiveSelf));
        Assert.Equal(12, f.Scripted.Ads.Count);
        Assert.Equal(0, f.Scripted.Shows);
        Assert.Equal(diamonds, DATAMANAGER.instance.GetDiamond());
        Assert.Equal(0, Broker.RewardsGranted);

        // A tap while a cycle still runs opens the panel again but starts nothing new.
        f.Scripted.LoadsSucceed = null;
        // With null a load stays unanswered and its request keeps running: this tap makes the
        // thirteenth request, and the next tap finds it in progress.
        Entry(kind);
        Assert.Equal(13, f.Scripted.Ads.Count);
        Entry(kind);
        Assert.Equal(13, f.Scripted.Ads.Count);
    }

    [Fact]
    public void AVideoWatchedToTheEndPaysOnceAtTheNextFrameOnTheMainThreadHoweverOftenItsRewardIsReported()
    {
        using var f = WithScripted();
        f.Game.BootToMenu();
        f.Game.Host.Step();
        var data = DATAMANAGER.instance;
        var before = data.GetDiamond();
        MENUGAMEMANAGER.instance.ShowReward_DiamondMenu();
        var ad = f.Scripted.Last;
        Assert.Equal(1, ad.Shows);

        // Three reports of the reward from three threads at once.
        var reports = Enumerable.Range(0, 3).Select(_ => new Thread(ad.Earn)).ToList();
        reports.ForEach(t => t.Start());
        reports.ForEach(t => t.Join());
        // The reports are only noted so far; the payment waits for a frame.
        Assert.Equal(before, data.GetDiamond());
        f.Game.Host.Step();
        Assert.Equal(before + 20, data.GetDiamond());
        ad.Earn();
        f.Game.Host.Step(5);
        Assert.Equal(before + 20, data.GetDiamond());

        // The close is only noted as well: the frame that follows destroys the old ad and requests
        // the next one.
        ad.Close();
        Assert.Single(f.Scripted.Ads);
        f.Game.Host.Step();
        Assert.Equal(2, f.Scripted.Ads.Count);
        Assert.True(ad.Destroyed);
        f.Game.Host.Step(10);
        Assert.Equal((before + 20, 1, 0), (data.GetDiamond(), Broker.RewardsGranted, f.Store.OffThreadWrites));
    }

    /// <summary>
    /// Two threads report on one ad. The first is halted inside its reward event before the
    /// broker's own handler has run, which opens the gap in which a close could overtake the
    /// reward.
    /// </summary>
    [Fact]
    public void ARepeatedRewardReportHoldsTheCloseBackUntilTheFirstHasSetTheFlagSoThatNoTwoRewardsFold()
    {
        using var f = WithScripted();
        f.Game.BootToMenu();
        f.Game.Host.Step();

        // The first report is slow to set the flag (a listener ahead of the handler holds it up).
        using var hold = new ManualResetEventSlim();
        using var holding = new ManualResetEventSlim();
        // Listeners run in the order they were added, so the broker's handler is taken off and put
        // back behind the one that waits.
        Broker.OnUserEarnedRewardEvent.RemoveAllListeners();
        Broker.OnUserEarnedRewardEvent.AddListener(() =>
        {
            holding.Set();
            hold.Wait(TimeSpan.FromSeconds(10));
        });
        Broker.OnUserEarnedRewardEvent.AddListener(Broker.Event_Ad_Earned_Reward);
        Broker.ShowAdsReward_Menu_Diamond();
        var ad = f.Scripted.Last;
        var first = new Thread(ad.Earn);
        first.Start();
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));

        // The repeat, then the close, from another thread: the close must wait for the flag.
        var second = new Thread(() =>
        {
            ad.Earn();
            ad.Close();
        });
        second.Start();
        // Either the repeated Earn or the Close may be the call that blocks; the test asks only
        // that the thread is not done after 200 ms. The frames stepped next show that no close got
        // through, as that would request a second ad.
        Assert.False(second.Join(TimeSpan.FromMilliseconds(200)), "the close went ahead of the reward");
        f.Game.Host.Step(3);
        Assert.Single(f.Scripted.Ads);

        hold.Set();
        first.Join();
        second.Join();
        f.Game.Host.Step();
        Assert.Equal((2, 1), (f.Scripted.Ads.Count, Broker.RewardsGranted));
    }

    /// <summary>
    /// Closing without a reward must leave both the row's own state and the saved level at 0, even
    /// ten frames later.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyPaysNothingAndANewOneLoads()
    {
        using var f = WithScripted();
        f.Game.BootToMenu();
        var row = LevelManager.instance.RowsAll.First(r => r.type == 1);
        row.LevelClick();
        var ad = f.Scripted.Last;
        Assert.Equal(1, ad.Shows);
        ad.Close();
        f.Game.Host.Step(10);
        Assert.Equal(0, row.iDataLockLevel);
        Assert.Equal(0, DATAMANAGER.instance.GetLevel(row.idLevel));
        Assert.Equal(0, Broker.RewardsGranted);
        Assert.Equal(2, f.Scripted.Ads.Count);
        Assert.True(f.Scripted.Last.IsLoaded());
    }

    /// <summary>
    /// AdsCode pays without a show, yet still at the next frame: right after the click the row is
    /// unchanged.
    /// </summary>
    [Fact]
    public void WithIsCodeEveryButtonPaysAtTheNextFrameWithoutAnyVideo()
    {
        using var f = WithScripted(configure: c => c.AdsCode = true);
        f.Game.BootToMenu();
        f.Game.Host.Step();
        var data = DATAMANAGER.instance;
        var row = LevelManager.instance.RowsAll.First(r => r.type == 1);
        row.LevelClick();
        Assert.Equal(0, row.iDataLockLevel);
        f.Game.Host.Step();
        Assert.Equal(1, row.iDataLockLevel);
        Assert.Equal(1, data.GetLevel(row.idLevel));

        MENUGAMEMANAGER.instance.ShowReward_DiamondMenu();
        f.Game.Host.Step();
        Assert.Equal(20, data.GetDiamond());
        Assert.Equal(0, f.Scripted.Shows);
    }

    /// <summary>
    /// The panel waits for a frame: it is closed right after the call and open one Step later. That
    /// same frame requests the next video, and the frame after it takes the answer and ends the
    /// request.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToShowOpensThePanelFromTheMainThreadAndStartsANewCycle()
    {
        using var f = WithScripted(n => n.ShowsFail = true);
        f.Game.BootToMenu();
        var links = GAMEMANAGER.instance;
        Broker.ShowAdsReward_Play_Continues();
        Assert.False(links.CONNECTFAIL_PLAY!.ActiveSelf);
        f.Game.Host.Step();
        Assert.True(links.CONNECTFAIL_PLAY.ActiveSelf);
        Assert.Equal(2, f.Scripted.Ads.Count);
        Assert.True(Broker.isRequesting_Reward);
        f.Game.Host.Step();
        Assert.False(Broker.isRequesting_Reward);
    }

    [Fact]
    public void WhatAReplacedAdReportsIsIgnoredAndAnAdThatWasNeverShownPaysNothing()
    {
        using var f = WithScripted(n => n.LoadsSucceed = null);
        f.Game.BootToMenu();
        var first = f.Scripted.Last;

        // No video yet: the tap starts a cycle, which replaces the first request.
        Broker.ShowAdsReward_Menu_Diamond();
        var second = f.Scripted.Last;
        Assert.NotSame(first, second);
        Assert.True(first.Destroyed);
        // Each of these reports would show if it were taken: a failure would be counted, a success
        // would end the request, a close would ask for another ad and a reward would pay.
        first.FailLoad();
        first.SucceedLoad();
        first.Close();
        first.Earn();
        f.Game.Host.Step(3);
        Assert.Equal(2, f.Scripted.Ads.Count);
        Assert.Equal((true, 0), (Broker.isRequesting_Reward, Broker.countRequest_Reward));
        Assert.Equal(0, Broker.RewardsGranted);

        second.SucceedLoad();
        // This ad is current and loaded but was never shown, so there is no show to pay for.
        second.Earn();
        f.Game.Host.Step(3);
        Assert.False(Broker.isRequesting_Reward);
        Assert.Equal(0, Broker.RewardsGranted);
    }

    [Fact]
    public void AnUnlockEarnedForARowOrCellThatIsGoneIsStillSaved()
    {
        using var f = WithScripted();
        f.Game.BootToMenu();
        var data = DATAMANAGER.instance;
        var scene = f.Engine.Scene;
        var row = LevelManager.instance.RowsAll.First(r => r.type == 1);
        var ball = scene.CreateObject("ball cell").AddComponent(new InfoShopBall { id = 4, type = 1 });
        var theme = scene.CreateObject("theme cell").AddComponent(new InfoShopTheme { id = 3, type = 1 });
        // Each case is a tap, the destruction of the object it was made for, and a check of the
        // save. A ball or theme must be both unlocked (1) and selected, a level only unlocked.
        var cases = new (Action Tap, Action Gone, Func<bool> Saved)[]
        {
            (row.LevelClick, () => scene.Destroy(row.GameObject), () => data.GetLevel(row.idLevel) == 1),
            (() => Broker.ShowAdsReward_Menu_Ball(ball), () => scene.Destroy(ball.GameObject), () => (data.GetBall(4), data.GetBall_Selected()) == (1, 4)),
            (() => Broker.ShowAdsReward_Menu_Theme(theme), () => scene.Destroy(theme.GameObject), () => (data.GetTheme(3), data.GetTheme_Selected()) == (1, 3)),
        };
        foreach (var (tap, gone, saved) in cases)
        {
            // Lets the video requested at the end of the previous case finish loading, so that the
            // tap has one to show.
            f.Game.Host.Step();
            tap();
            var ad = f.Scripted.Last;
            gone();
            f.Game.Host.Step();
            ad.Earn();
            ad.Close();
            f.Game.Host.Step();
            Assert.True(saved());
        }

        Assert.Equal(3, Broker.RewardsGranted);
    }

    /// <summary>
    /// Calls the broker's entry for a kind from 1 to 8 directly, not through a button. Ball and
    /// theme cells are made on the spot, so no shop has to be open first.
    /// </summary>
    private static void Entry(int kind)
    {
        var scene = ADSMANAGER.instance.Engine.Scene;
        switch (kind)
        {
            case 1:
                Broker.ShowAdsReward_Menu_Diamond();
                break;
            case 2:
                Broker.ShowAdsReward_Menu_Level(LevelManager.instance.RowsAll.First(r => r.type == 1));
                break;
            case 3:
                Broker.ShowAdsReward_Menu_Ball(scene.CreateObject("cell").AddComponent(new InfoShopBall { id = 2, type = 1 }));
                break;
            case 4:
                Broker.ShowAdsReward_Menu_Theme(scene.CreateObject("cell").AddComponent(new InfoShopTheme { id = 2, type = 1 }));
                break;
            case 5:
                Broker.ShowAdsReward_Menu_Diamond_Shop();
                break;
            case 6:
                Broker.ShowAdsReward_Play_Continues();
                break;
            case 7:
                Broker.ShowAdsReward_Play_x2Diamond();
                break;
            default:
                Broker.ShowAdsReward_Play_Win();
                break;
        }
    }
}
