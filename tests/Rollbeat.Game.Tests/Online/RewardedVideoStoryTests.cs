using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;
using static Rollbeat.Game.Tests.Online.AdFixture;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// Each video button of the game with the house network over a real content server: the tap,
/// the video over the held game, its countdown, the close, and the reward at the next frame.
/// </summary>
[Collection(NetworkCollection.Name)]
public sealed class RewardedVideoStoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public async Task AMenuVideoPaysItsRewardOnceAtTheFirstFrameAfterTheVideo(int kind)
    {
        using var f = await HouseAsync();
        f.Game.BootToMenu();
        var data = DATAMANAGER.instance;
        var scene = f.Engine.Scene;
        var ball = scene.CreateObject("ball cell").AddComponent(new InfoShopBall { id = 5, type = 1 });
        var theme = scene.CreateObject("theme cell").AddComponent(new InfoShopTheme { id = 4, type = 1 });
        var shop = scene.CreateObject("shop diamonds").AddComponent<ShopDiamondManager>();
        f.Game.Host.Step();
        var (tap, paid) = kind switch
        {
            1 => (() => f.Tap("MENUGAME/ButtonFreeDiamonds"), () => data.GetDiamond() == 20),
            3 => ((Action)(() => Broker.ShowAdsReward_Menu_Ball(ball)), (Func<bool>)(() => (data.GetBall(5), data.GetBall_Selected()) == (1, 5))),
            4 => (() => Broker.ShowAdsReward_Menu_Theme(theme), () => (data.GetTheme(4), data.GetTheme_Selected()) == (1, 4)),
            _ => (shop.FreeDiamond_Pack, () => data.GetDiamond() == 20),
        };

        await WatchAsync(f, tap);
        Assert.False(paid());
        f.Game.Host.Step();
        Assert.True(paid());
        Assert.Equal(kind, Broker.idReward);

        // A new video loads on close (the first came at start-up); nothing more is paid.
        await f.UntilLoadedAsync();
        Assert.Equal(2, f.Server!.RequestCount("ads/manifest.json"));
        Assert.Equal(1, Broker.RewardsGranted);
        Assert.Equal(0, f.Store.OffThreadWrites);
    }

    [Fact]
    public async Task AVideoSongUnlocksAfterItsVideoAndThenPlays()
    {
        using var f = await HouseAsync();
        f.Game.BootToMenu();
        var row = LevelManager.instance.RowsAll.First(r => r.type == 1);
        await WatchAsync(f, row.LevelClick);
        Assert.Equal(0, row.iDataLockLevel);
        f.Game.Host.Step();
        Assert.Equal(1, row.iDataLockLevel);
        Assert.Equal(1, DATAMANAGER.instance.GetLevel(row.idLevel));
        Assert.True(row.PlayButton!.ActiveSelf);

        row.LevelClick();
        await f.StepUntilAsync(() => PlayerController.isStartGame, "the video song's run ready");
        Assert.Equal(row.idLevel, Gm.idLevel);
        Assert.Equal(0, f.Store.OffThreadWrites);
    }

    [Fact]
    public async Task TheContinueCountdownStandsStillUnderTheVideoAndTheRunContinuesAfterTheReward()
    {
        using var f = await HouseAsync(countdown: 2, frameTime: 0.01);
        var (_, driver) = Ready(f.Game, 1);
        await f.UntilLoadedAsync();
        driver.MissNote = FailableNote(6);
        f.Game.Host.StepUntil(() => Gm.CONTINUES!.ActiveSelf, 60 * 200, "the continue offer");
        f.Game.Host.StepUntil(() => Gm.txtCountContinues!.Text == "3", 300, "the countdown at 3");
        var button = f.Engine.Scene.Find("GAMEPLAY/CONTINUES/box/ButtonContinues")!;

        // Closed at once: nothing, and the countdown goes on.
        f.Tap(button);
        Assert.NotNull(f.Engine.Overlay);
        f.TapClose();
        f.StepUntilGameResumes();
        f.Game.Host.StepSeconds(1.05);
        Assert.Equal("2", Gm.txtCountContinues!.Text);
        Assert.True(Gm.CONTINUES!.ActiveSelf);
        Assert.Equal(0, Broker.RewardsGranted);

        await WatchAsync(f, () => f.Tap(button), heldState: () => (Gm.iCountContinues, Gm.txtCountContinues.Text, Gm.CountRadio360!.FillAmount, f.Game.Host.Now, MUSICMANAGER.instance.auSource!.IsPaused));
        Assert.True(Gm.CONTINUES.ActiveSelf);
        f.Game.Host.Step();
        Assert.False(Gm.CONTINUES.ActiveSelf);
        Assert.True(Gm.isContinues);

        var score = Gm.iScore;
        driver.MissNote = -1;
        f.Game.Host.StepUntil(() => Ball.isRun, 300, "the run going on");
        Assert.Equal(score + 1, Gm.iScore);
        Assert.True(MUSICMANAGER.instance.auSource!.IsPlaying);
        Assert.Equal(1, Broker.RewardsGranted);
    }

    [Fact]
    public async Task AClearedSongsClaimPaysHalfTheScoreTheResultsComeWithoutAVideoAndTheirPayoutIsDoubledForOne()
    {
        using var f = await HouseAsync();
        Ready(f.Game, 1);
        await f.UntilLoadedAsync();
        f.Game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf, 60 * 200, "the win reward panel");
        f.Game.Host.StepSeconds(0.5);
        var data = DATAMANAGER.instance;
        var before = data.GetDiamond();
        await WatchAsync(f, () => f.Tap(Gm.ButtonAdsRewardWin!));
        f.Game.Host.Step();
        Assert.Equal(before + (Gm.iScore / 2), data.GetDiamond());
        Assert.False(Gm.ButtonAdsRewardWin!.ActiveSelf);

        // The results' ad step is answered at the next frame, and no video comes up for it.
        Gm.Button_OffRewardWin_Click();
        var end = EndGameManager.instance;
        f.Game.Host.Step();
        var start = end.Transform.LocalPosition.Y;
        f.Game.Host.Step();
        Assert.True(end.Transform.LocalPosition.Y < start);
        f.Game.Host.StepUntil(() => f.Engine.Overlay != null || end.IsShown, 120, "the results");
        Assert.Null(f.Engine.Overlay);

        await f.UntilLoadedAsync();
        var payout = end.iDiamondPlus;
        before = data.GetDiamond();
        await WatchAsync(f, () => f.Tap(end.BUTTONX2DIAMOND!));
        f.Game.Host.Step();
        Assert.Equal(before + payout, data.GetDiamond());
        Assert.False(end.BUTTONX2DIAMOND!.ActiveSelf);
        Assert.Equal(2, Broker.RewardsGranted);
        Assert.Equal(0, f.Store.OffThreadWrites);
    }

    [Fact]
    public async Task WithNoContentServerTheButtonOpensItsPanelAndEveryTapStartsANewCycleOfSixLoads()
    {
        using var f = await HouseAsync(serverUrl: "http://127.0.0.1:9/");
        var failures = 0;
        f.Engine.Log.Sink = e => failures += e.Message.Contains("no video", StringComparison.Ordinal) ? 1 : 0;
        f.Game.BootToMenu();
        await f.StepUntilAsync(() => failures == 6 && !Broker.isRequesting_Reward, "six failed loads");
        f.Game.Host.Step(30);
        Assert.Equal(6, failures);

        f.Tap("MENUGAME/ButtonFreeDiamonds");
        Assert.True(GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf);
        Assert.Null(f.Engine.Overlay);
        await f.StepUntilAsync(() => failures == 12 && !Broker.isRequesting_Reward, "a second cycle");
        Assert.Equal(0, DATAMANAGER.instance.GetDiamond());
    }

    [Fact]
    public async Task ADoubleClickOnAVideoButtonShowsOneVideoAndPaysOnce()
    {
        using var f = await HouseAsync();
        f.Game.BootToMenu();
        await f.UntilLoadedAsync();
        var data = DATAMANAGER.instance;
        var button = f.Engine.Scene.Find("MENUGAME/ButtonFreeDiamonds")!;
        var at = Canvas.MappingOf(f.Engine).ToScreen(button.GetComponent<Widget>()!.ScreenRect.Center);

        // Two clicks inside one frame both reach the button; the second finds the first's video up.
        await WatchAsync(f, () =>
        {
            f.Game.Host.Input.FeedPointerDown(at);
            f.Game.Host.Input.FeedPointerUp(at);
            f.Game.Host.Input.FeedPointerDown(at);
            f.Game.Host.Input.FeedPointerUp(at);
            f.Game.Host.Step();
            Assert.False(GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf);
        });
        f.Game.Host.Step(3);
        Assert.Equal(20, data.GetDiamond());
        Assert.Equal(1, Broker.RewardsGranted);
        Assert.False(GAMEMANAGER.instance.CONNECTFAIL_MENU!.ActiveSelf);

        // The video that was shown is the one the broker replaces once it closed: one new load.
        await f.UntilLoadedAsync();
        Assert.Equal(2, f.Server!.RequestCount("ads/manifest.json"));
    }

    /// <summary>
    /// The whole course of one video: a video is loaded, the tap brings it up over the held game,
    /// the countdown runs on the video's own time, the reward is reported on a worker, and the close
    /// button gives the game its frame back. The reward is not paid yet when this returns.
    /// </summary>
    /// <param name="heldState">what must stand still under the video: read as it comes up, and again at the end of its countdown</param>
    private static async Task WatchAsync(AdFixture f, Action tap, Func<object>? heldState = null)
    {
        await f.UntilLoadedAsync();
        var ad = Broker.rewardedAd!;
        var reports = 0;
        var onWorker = false;
        ad.UserEarnedReward += _ =>
        {
            onWorker = Thread.CurrentThread.IsThreadPoolThread;
            Interlocked.Increment(ref reports);
        };
        var granted = Broker.RewardsGranted;
        tap();
        var video = f.Overlay;
        var frame = f.Engine.Time.FrameCount;
        var held = heldState?.Invoke();
        f.Game.Host.StepUntil(() => video.IsEarned, 60 * 30, "the end of the countdown");
        Assert.Equal(held, heldState?.Invoke());
        Assert.Equal(frame, f.Engine.Time.FrameCount);
        await WaitForAsync(() => Volatile.Read(ref reports) == 1, "the earned reward reported");
        Assert.True(onWorker);
        f.TapClose();
        f.StepUntilGameResumes();
        Assert.Equal(granted, Broker.RewardsGranted);
    }

    private static int FailableNote(int from) => Enumerable.Range(from, Ball.lstNote.Count - from).First(i => Ball.lstNote[i].typeBall is 2 or 3);
}
