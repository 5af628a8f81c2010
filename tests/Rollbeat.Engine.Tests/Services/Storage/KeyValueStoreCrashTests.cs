using System.Diagnostics;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Storage;

/// <summary>
/// Kills a process that is writing the store at random moments and checks that every reopen finds a
/// readable store holding at least the last value the writer saw acknowledged, and no transaction
/// half saved.
/// </summary>
public sealed class KeyValueStoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 60;

    [Fact]
    public async Task KilledWriterNeverLosesAnAcknowledgedValue()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.DefaultFileName);
        var random = new Random(1234);
        var lastAcknowledged = 0;
        var killsDuringWrites = 0;

        for (var round = 0; round < Kills; round++)
        {
            // Most rounds wait for some acknowledged writes; some kill the writer while it starts up.
            var waitFor = random.Next(5) == 0 ? 0 : random.Next(1, 200);
            var acknowledged = await RunAndKillAsync(path, waitFor, random);
            if (acknowledged > 0)
            {
                killsDuringWrites++;
                lastAcknowledged = acknowledged;
            }

            var log = new List<string>();
            using var store = KeyValueStore.Open(path, log.Add);
            Assert.Null(store.SetAsidePath);
            Assert.Empty(log);
            var counter = store.GetInt("counter");
            Assert.True(counter >= lastAcknowledged, $"round {round}: store holds {counter}, writer had acknowledged {lastAcknowledged}");
            Assert.Equal(-store.GetInt("pair_a"), store.GetInt("pair_b"));
            lastAcknowledged = counter;
        }

        output.WriteLine($"{Kills} kills ({killsDuringWrites} after acknowledged writes); final counter {lastAcknowledged}");
    }

    private static async Task<int> RunAndKillAsync(string storePath, int waitFor, Random random)
    {
        using var child = new Process { StartInfo = ChildStart(storePath) };
        var acknowledged = 0;
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, out var value))
            {
                Volatile.Write(ref acknowledged, value);
                if (waitFor > 0 && --waitFor == 0)
                {
                    enough.TrySetResult();
                }
            }
        };
        child.Start();
        child.BeginOutputReadLine();

        if (waitFor > 0)
        {
            await enough.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        }
        else
        {
            // Somewhere in start-up: opening, creating the table, the first sets.
            await Task.Delay(random.Next(0, 150), TestContext.Current.CancellationToken);
        }

        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync(TestContext.Current.CancellationToken);
        return Volatile.Read(ref acknowledged);
    }

    private static ProcessStartInfo ChildStart(string storePath) => Rollbeat.Tests.Shared.DotnetHost.Exec("Rollbeat.StoreCrashChild.dll", storePath);
}
