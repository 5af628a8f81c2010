/*
 * Runs a LaunchPlan from boot to its request to quit, for a song played to the end, a run lost on
 * purpose and a download that fails. Each test adds the plan to the scene after Boot, then steps
 * frames until ShouldQuit is set or a real-time deadline passes. The deadline only ends the loop,
 * so the ShouldQuit assertion after it is what reports a plan that hangs. Pauses of a millisecond
 * between frames give the download time to proceed beside the game.
 */
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Pause;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Tests.Online;

[Collection(NetworkCollection.Name)]
public class LaunchPlanTests
{
    [Fact]
    public async Task PlayingASongFromTheCommandLineGoesThroughTheMenuDownloadsItAndQuitsAfterTheResults()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        game.Boot();
        var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = 4, Autoplay = true, QuitAfterResults = true });
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The frame number drives the loss of focus, which falls on frames 299, 599 and so on and
        // lasts one frame each time.
        for (var frame = 0; !plan.ShouldQuit && DateTime.UtcNow < deadline; frame++)
        {
            // Windows opened over the program's take its focus now and then: no one is there to resume a pause.
            game.Host.SetFocus(frame % 300 != 299);
            game.Host.Step();
            // Real time is given away only until the server has seen the request; after that
            // frames run at full speed, or the whole song would cost a delay per frame.
            if (f.Server.RequestCount("song_4") == 0)
            {
                await Task.Delay(1, TestContext.Current.CancellationToken);
            }
        }

        Assert.True(plan.ShouldQuit);
        Assert.Null(plan.Problem);
        // Focus was lost again and again, yet no pause may have been counted.
        Assert.Equal(0, PAUSEMANAGER.instance.Pauses);
        Assert.True(DATAMANAGER.instance.GetLevel_BestScore(4) > 0);
        Assert.True(File.Exists(f.CacheFile("song_4")));
        Assert.True(EndGameManager.instance.IsShown);

        // Song 4 is locked (50 diamonds): it was played for this run only, nothing paid, no unlock saved.
        Assert.Equal(0, DATAMANAGER.instance.GetLevel(4));
        Assert.Equal(0, Rollbeat.Game.SongList.LevelManager.instance.RowsAll.Find(r => r.idLevel == 4)!.iDataLockLevel);
        // The balance equals what this run earned, so nothing was there before and nothing was
        // spent.
        Assert.Equal(EndGameManager.instance.iDiamondPlus, DATAMANAGER.instance.GetDiamond());
    }

    [Fact]
    public async Task APlannedMissIsDeclinedByAutoplaySoThePlanQuitsWithTheLostRunSaved()
    {
        using var f = await DownloadFixture.StartAsync();
        var game = f.Game;
        game.Boot();
        var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = 4, Autoplay = true, QuitAfterResults = true, MissNote = 5 });
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // -1 means that no note has been chosen yet; the block below runs until it finds one, and
        // then no more.
        var aimed = -1;
        while (!plan.ShouldQuit && DateTime.UtcNow < deadline)
        {
            game.Host.Step();
            // Notes and autoplay driver appear only some frames into the launch, so both are
            // looked for on each frame until they exist.
            if (aimed < 0 && Managers.Find<PlayerController>() is { lstNote.Count: > 0 } ball && game.Engine.Scene.Find("Autoplay")?.GetComponent<AutoplayDriver>() is { } driver)
            {
                // The first note from 5 on that a wrong x surely fails (a centre or lane tile).
                aimed = Enumerable.Range(5, ball.lstNote.Count - 5).First(k => ball.lstNote[k].typeBall is 2 or 3);
                // Replaces the plan's 5 on the driver. If notes 5 and 6 are of other types and
                // note 7 has typeBall 2, the miss is aimed at 7.
                driver.MissNote = aimed;
            }

            if (f.Server.RequestCount("song_4") == 0)
            {
                await Task.Delay(1, TestContext.Current.CancellationToken);
            }
        }

        Assert.True(plan.ShouldQuit, "the plan did not quit");
        Assert.Null(plan.Problem);
        Assert.True(EndGameManager.instance.IsShown);
        // Notes count from 0, so missing note 7 leaves 0 to 6 hit and a score of 7, which is also
        // saved as the best.
        Assert.Equal(aimed, EndGameManager.instance.iScore);
        Assert.Equal(aimed, DATAMANAGER.instance.GetLevel_BestScore(4));
    }

    [Fact]
    public async Task AFailedDownloadEndsThePlanWithItsReason()
    {
        using var f = await DownloadFixture.StartAsync();
        f.Server.Faults.Set("song_8", Rollbeat.ContentServer.Fault.NotFound);
        var game = f.Game;
        game.Boot();
        var plan = game.Engine.Scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan { PlaySong = 8, QuitAfterResults = true });
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!plan.ShouldQuit && DateTime.UtcNow < deadline)
        {
            game.Host.Step();
            // No song is played here, so each frame can wait for the network.
            await Task.Delay(1, TestContext.Current.CancellationToken);
        }

        Assert.True(plan.ShouldQuit);
        Assert.Contains("downloaded", plan.Problem, StringComparison.Ordinal);

        // The error panel stays up while the program winds down: the problem is logged once.
        game.Host.Step(100);
        // Filtered by level and by the "launch:" prefix, so that the download's own error entry is
        // not counted.
        Assert.Single(game.Engine.Log.Entries, e => e.Level == Rollbeat.Engine.Diagnostics.LogLevel.Error && e.Message.StartsWith("launch:", StringComparison.Ordinal));
    }
}
