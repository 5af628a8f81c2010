using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Tests.Core;

/// <summary>
/// Kills the game while it saves results through its results screen and writes packs into its cache,
/// at random moments, 200 times. After every kill the store must hold whole results only (best score,
/// best stars and payout together, or none of them), keep every result the game had finished saving,
/// and the next start must leave no temporary file in the cache. The games run in child processes, so
/// this runs beside the stories that run the game in this one.
/// </summary>
[Collection(nameof(ResultCrashTests))]
public sealed class ResultCrashTests(ITestOutputHelper output)
{
    // Lanes run side by side, each a game of its own in a folder of its own.
    private const int Lanes = 4;
    private const int KillsPerLane = 50;
    /// <summary>
    /// Result ids start here so that ResultKeys can tell them from the low ids of the game's own
    /// songs.
    /// </summary>
    private const int FirstResultId = 1000;

    [Fact]
    public async Task KillsDuringResultSavesLeaveNoTornResultAndNoTemporaryAfterTheNextStart()
    {
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(RunLaneAsync));

        var all = lanes.Aggregate(Tally.Sum);
        output.WriteLine($"{all.Kills} kills: {all.InResultSave} inside a result save, {all.InPackWrite} inside a pack write, {all.InStartUp} in start-up; {all.Results} results saved; {all.TemporariesLeft} temporaries left by kills, all gone at the next start");
        Assert.Equal(Lanes * KillsPerLane, all.Kills);
        // Torn results are gathered over the whole run and asserted at the end, so a failure lists
        // them together.
        Assert.Empty(lanes.SelectMany(l => l.Torn));
        // Without this the test could pass with each kill falling between saves, which would prove
        // nothing about them.
        Assert.True(all.InResultSave > 0, "no kill fell inside a result save");
    }

    /// <summary>
    /// The folder is kept for all rounds of a lane, so each start has to cope with what the kill
    /// before it left.
    /// </summary>
    private async Task<Tally> RunLaneAsync(int lane)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollbeat-result-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A fixed seed per lane repeats the drawn delays and counts, though the moment a kill
            // lands still depends on how fast the child runs.
            var random = new Random(4242 + lane);
            var payouts = new Dictionary<int, int>();
            var tally = new Tally();
            for (var round = 0; round < KillsPerLane; round++)
            {
                // Gives each round ids of its own: lane 2, round 3 starts at 1000 + 20,000,000 +
                // 30,000 = 20,031,000. Rounds stay apart while one saves fewer than 10,000
                // results.
                var firstId = FirstResultId + (lane * 10_000_000) + (round * 10_000);
                var run = await RunAndKillAsync(folder, firstId, random);
                tally.Kills++;
                // A last line of "saving" means the kill came before the child could report the
                // end of that save; "packing" tells the same of a pack write.
                tally.InResultSave += run.Last?.StartsWith("saving ", StringComparison.Ordinal) == true ? 1 : 0;
                tally.InPackWrite += run.Last?.StartsWith("packing ", StringComparison.Ordinal) == true ? 1 : 0;
                tally.InStartUp += run.Ready ? 0 : 1;
                if (run.Ready)
                {
                    Assert.True(run.TemporariesAtStart == 0, $"lane {lane} round {round}: {run.TemporariesAtStart} temporaries in the cache after start-up");
                }

                // The acknowledged payouts must be in the dictionary before CheckResults runs,
                // since it takes an id that is missing there for an unacknowledged result.
                foreach (var (id, payout) in run.Saved)
                {
                    payouts[id] = payout;
                }

                // Counted before the next start, which clears the leftovers away.
                tally.TemporariesLeft += Temporaries(folder);
                tally.Torn.AddRange(CheckResults(folder, payouts).Select(t => $"lane {lane} round {round}: {t}"));
            }

            // The start after the last kill cleans up too.
            var last = await RunAndKillAsync(folder, int.MaxValue - 1, random, startOnly: true);
            Assert.Equal(0, last.TemporariesAtStart);
            tally.Results = payouts.Count;
            return tally;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads the store as the next start would and lists every result that is not whole; learns the
    /// payout of a result that was saved but not yet acknowledged when the kill came.
    /// </summary>
    private static List<string> CheckResults(string folder, Dictionary<int, int> payouts)
    {
        var torn = new List<string>();
        var path = Path.Combine(folder, KeyValueStore.DefaultFileName);
        var log = new List<string>();
        using var store = KeyValueStore.Open(path, log.Add);
        // Ends the check here, because the balance and key checks below mean nothing for a store
        // that did not open as it was left.
        if (store.SetAsidePath != null || log.Count > 0)
        {
            torn.Add("the store did not open cleanly: " + string.Join("; ", log));
            return torn;
        }

        // The first start's set-up is one commit as well: all of it or none.
        if (store.HasKey("KEY_OPENGAME") != (store.HasKey("KEY_LEVEL3") && store.HasKey("KEY_THEME_SELECTED") && store.HasKey("KEY_VERATE")))
        {
            // Reached when KEY_OPENGAME is present while one of the other three keys is missing,
            // or when all three are present without it.
            torn.Add("the set-up is half saved");
        }

        var scores = ResultKeys(path, "KEY_LEVEL_SCORE");
        var stars = ResultKeys(path, "KEY_LEVEL_STAR");
        // The union brings in ids that have only a score or only stars, which are the torn results
        // looked for.
        foreach (var id in scores.Keys.Union(stars.Keys))
        {
            // For id 1234 this gives a score of 50 + 34 = 84 and 1 + 1 = 2 stars.
            var expected = (Score: 50 + (id % 100), Stars: 1 + (id % 3));
            if (!scores.TryGetValue(id, out var score) || !stars.TryGetValue(id, out var star) || score != expected.Score || star != expected.Stars)
            {
                torn.Add($"song {id}: score {(scores.TryGetValue(id, out var s) ? s : "none")}, stars {(stars.TryGetValue(id, out var t) ? t : "none")}");
            }
        }

        torn.AddRange(payouts.Keys.Where(id => !scores.ContainsKey(id)).Select(id => $"song {id}: saved, then lost"));

        // The balance is the sum of the payouts of the results in the store: exactly, but for one result
        // the kill may have come after its commit and before its acknowledgement (paid 10 a star plus 0 to 4).
        var unknown = scores.Keys.Where(id => !payouts.ContainsKey(id)).ToList();
        // What the balance holds beyond the known payouts: with 21 and 32 acknowledged and a
        // balance of 75, extra is 22.
        var extra = store.GetInt("KEY_DIAMOND") - scores.Keys.Where(payouts.ContainsKey).Sum(id => payouts[id]);
        if (unknown.Count > 1)
        {
            torn.Add($"{unknown.Count} results saved without being acknowledged: {string.Join(", ", unknown)}");
        }
        else if (unknown is [var id])
        {
            // Id 1234 has 2 stars, so its payout must lie between 20 and 24.
            var least = (1 + (id % 3)) * 10;
            if (extra < least || extra > least + 4)
            {
                torn.Add($"song {id}: balance holds {extra} for it, where its stars pay {least} to {least + 4}");
            }

            // Keeps the learned payout so the balance can be matched exactly in later rounds. It
            // is stored even when out of range, so one wrong payout is not reported again each
            // round.
            payouts[id] = extra;
        }
        else if (extra != 0)
        {
            torn.Add($"the balance is {extra} off the payouts of the saved results");
        }

        return torn;
    }

    /// <summary>
    /// Lists results by reading the table directly, since the ids that survived a kill are not
    /// known beforehand.
    /// </summary>
    private static Dictionary<int, int> ResultKeys(string path, string prefix)
    {
        var found = new Dictionary<int, int>();
        // Read-only, so that looking changes nothing, and without pooling, so that the file is
        // released on disposal, before the next child opens it or the folder is deleted.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        // Compares with substr because the underscores in the prefix would act as wildcards in a
        // LIKE pattern.
        cmd.CommandText = "SELECT key, value FROM kv WHERE substr(key, 1, length($prefix)) = $prefix;";
        cmd.Parameters.AddWithValue("$prefix", prefix);
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
        {
            // NumberStyles.None accepts digits only, so a key with any other ending, or with
            // nothing after the prefix, is skipped.
            if (int.TryParse(rows.GetString(0).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id >= FirstResultId)
            {
                found[id] = rows.GetInt32(1);
            }
        }

        return found;
    }

    private static int Temporaries(string folder) => Directory.GetFiles(folder, "*.tmp").Length;

    /// <summary>
    /// Starts one child, lets it work for a random while and kills it. With startOnly it waits for
    /// "ready", counts the temporaries and kills without sending "go".
    /// </summary>
    private static async Task<Run> RunAndKillAsync(string folder, int firstId, Random random, bool startOnly = false)
    {
        using var child = new Process { StartInfo = ChildStart(folder, firstId) };
        var run = new Run();
        // Continuations run asynchronously so that the code awaiting this does not resume inside
        // TrySetResult, on the reader's thread and within the lock.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The kill waits for 0 to 3 acknowledged results; at 0 it may come during the first one.
        var waitFor = random.Next(0, 4);
        child.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the child's output.
            if (e.Data is not { } line)
            {
                return;
            }

            lock (run)
            {
                run.Last = line;
                if (line == "ready")
                {
                    run.Ready = true;
                    ready.TrySetResult();
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    // A line such as "saved 1234 22" gives id 1234 and payout 22.
                    var parts = line.Split(' ');
                    run.Saved.Add((int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
                    if (run.Saved.Count >= waitFor)
                    {
                        // TrySetResult, because further "saved" lines may arrive after the count
                        // is reached and would make SetResult throw.
                        enough.TrySetResult();
                    }
                }
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        var cancel = TestContext.Current.CancellationToken;

        // One round in eight is killed somewhere in start-up: opening the store, the set-up, the cache clean-up.
        if (!startOnly && random.Next(8) == 0)
        {
            // The kill comes after the random delay, or at once if the child gets ready sooner.
            await Task.WhenAny(ready.Task, Task.Delay(random.Next(0, 400), cancel));
        }
        else
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(60), cancel);
            // Counted before "go" is sent, so that files of new pack writes cannot be mistaken for
            // leftovers.
            run.TemporariesAtStart = Temporaries(folder);
            if (!startOnly)
            {
                await child.StandardInput.WriteLineAsync("go");
                await child.StandardInput.FlushAsync(cancel);
                if (waitFor > 0)
                {
                    await enough.Task.WaitAsync(TimeSpan.FromSeconds(60), cancel);
                }

                // Somewhere in the next result or pack write.
                await Task.Delay(random.Next(0, 25), cancel);
            }
        }

        child.Kill(entireProcessTree: true);
        // Waits for the process to end and its redirected output to be read to the end, so Last
        // and Saved are complete and the child no longer holds the store.
        await child.WaitForExitAsync(cancel);
        lock (run)
        {
            return run;
        }
    }

    private static ProcessStartInfo ChildStart(string folder, int firstId)
    {
        var start = Rollbeat.Tests.Shared.DotnetHost.Exec("Rollbeat.ResultCrashChild.dll", folder, firstId.ToString(CultureInfo.InvariantCulture));
        // Needed for sending "go"; without it, using StandardInput throws.
        start.RedirectStandardInput = true;
        return start;
    }

    /// <summary>
    /// What one child reported. The output handler fills it from another thread, under a lock on
    /// the object itself.
    /// </summary>
    private sealed class Run
    {
        public bool Ready { get; set; }

        public string? Last { get; set; }

        /// <summary>
        /// Stays 0 when the round was killed in start-up, where no count is taken.
        /// </summary>
        public int TemporariesAtStart { get; set; }

        public List<(int Id, int Payout)> Saved { get; } = [];
    }

    private sealed class Tally
    {
        public int Kills { get; set; }

        public int InResultSave { get; set; }

        public int InPackWrite { get; set; }

        public int InStartUp { get; set; }

        public int Results { get; set; }

        public int TemporariesLeft { get; set; }

        public List<string> Torn { get; } = [];

        /// <summary>
        /// Adds into a fresh Tally, leaving both inputs unchanged; Torn has no setter, so its
        /// entries are appended afterwards.
        /// </summary>
        public static Tally Sum(Tally a, Tally b)
        {
            var sum = new Tally
            {
                Kills = a.Kills + b.Kills,
                InResultSave = a.InResultSave + b.InResultSave,
                InPackWrite = a.InPackWrite + b.InPackWrite,
                InStartUp = a.InStartUp + b.InStartUp,
                Results = a.Results + b.Results,
                TemporariesLeft = a.TemporariesLeft + b.TemporariesLeft,
            };
            sum.Torn.AddRange(a.Torn);
            sum.Torn.AddRange(b.Torn);
            return sum;
        }
    }
}
