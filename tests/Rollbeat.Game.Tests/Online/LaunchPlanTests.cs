using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Tests.Online;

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
        while (!plan.ShouldQuit && DateTime.UtcNow < deadline)
        {
            game.Host.Step();
            if (f.Server.RequestCount("song_4") == 0)
            {
                await Task.Delay(1, TestContext.Current.CancellationToken);
            }
        }

        Assert.True(plan.ShouldQuit);
        Assert.Null(plan.Problem);
        Assert.True(DATAMANAGER.instance!.GetLevel_BestScore(4) > 0);
        Assert.True(File.Exists(f.CacheFile("song_4")));
        Assert.True(EndGameManager.instance!.IsShown);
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
            await Task.Delay(1, TestContext.Current.CancellationToken);
        }

        Assert.True(plan.ShouldQuit);
        Assert.Contains("downloaded", plan.Problem, StringComparison.Ordinal);
    }
}
