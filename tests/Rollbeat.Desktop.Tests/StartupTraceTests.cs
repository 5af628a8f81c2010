using System.Globalization;
using Rollbeat.Engine.Hosting;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Desktop.Tests;

/// <summary>The start-up marks a bench reads: each once, in order, on the frame that first shows it.</summary>
[Collection(InProcessGame.Name)]
public sealed class StartupTraceTests
{
    [Fact]
    public void TheBootTheMainSceneEachLoadingStepAndTheCoversEndAreMarkedOnceInOrderAtTheirDesignedMoments()
    {
        var dir = Directory.CreateTempSubdirectory("rollbeat-trace-");
        var options = new DesktopOptions { DataDir = dir.FullName, Seed = 1 };
        var engine = DesktopProgram.CreateEngine(options, TextWriter.Null);
        var marks = new StringWriter();
        using (ContentServers.Start(engine, options))
        {
            AudioServices.InstallSilent(engine);
            AdNetworks.Install(engine, options);

            // Stamped with game time, so the marks can be set against the designed waits.
            var trace = new StartupTrace(marks, () => DateTime.UnixEpoch.AddSeconds(engine.Time.Now));
            trace.Watch(engine);
            var host = new HeadlessHost(engine, 1.0 / 120);
            engine.LoadSceneNow(SceneNames.Boot);
            for (var i = 0; i < 120 * 4; i++)
            {
                host.Step();
                trace.FrameShown(engine);
            }
        }

        (engine.GetService<Rollbeat.Engine.Storage.IKeyValueStore>() as IDisposable)?.Dispose();
        dir.Delete(true);

        var lines = marks.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', 3))
            .Select(p => (At: double.Parse(p[1], CultureInfo.InvariantCulture), What: p[2].TrimEnd('\r')))
            .ToList();
        Assert.Equal(
            ["first frame (OpenGame)", "main scene built", "main scene first frame", "step 1", "step 2", "step 3", "step 4", "step 5", "step 6 (menu live)", "cover gone"],
            lines.Select(l => l.What));
        Assert.All(lines.Zip(lines.Skip(1)), pair => Assert.True(pair.First.At <= pair.Second.At, $"{pair.Second.What} before {pair.First.What}"));

        // Game time: the boot's half second, the main scene's waits (0.1 x 4, 1.0, 0.1), the fade's half second,
        // each met at the first frame at or after it.
        double At(string what) => lines.First(l => l.What == what).At;
        var frame = 1.0 / 120;
        Assert.InRange(At("main scene first frame") - At("first frame (OpenGame)"), 0.5, 0.5 + (2 * frame));
        Assert.InRange(At("step 6 (menu live)") - At("main scene first frame"), 1.5, 1.5 + (8 * frame));
        Assert.InRange(At("cover gone") - At("step 6 (menu live)"), 0.5, 0.5 + (2 * frame));
    }
}
