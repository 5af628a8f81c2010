using BenchmarkDotNet.Attributes;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Bench.Services;

/// <summary>
/// One set (a committed, fully synced transaction on disk) and one get of the key-value store, and a
/// run's result (best score, best stars, payout) saved as three commits or as one transaction.
/// The writes are bound by the disk's sync, so their figures say more about the machine than the code.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KeyValueStoreBench
{
    private string folder = null!;
    private KeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "rollbeat-bench-" + Guid.NewGuid().ToString("N"));
        store = KeyValueStore.OpenInFolder(folder);
        for (var id = 1; id <= 400; id++)
        {
            store.SetInt("KEY_LEVEL" + id, 1);
        }

        store.SetInt("KEY_DIAMOND", 1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt("KEY_DIAMOND", ++value);

    [Benchmark]
    public int GetInt() => store.GetInt("KEY_LEVEL200");

    [Benchmark]
    public void ResultAsThreeCommits() => SaveResult();

    [Benchmark]
    public void ResultInOneTransaction() => store.RunInTransaction(SaveResult);

    private void SaveResult()
    {
        store.SetInt("KEY_LEVEL_SCORE4", ++value);
        store.SetInt("KEY_LEVEL_STAR4", value % 4);
        store.SetInt("KEY_DIAMOND", store.GetInt("KEY_DIAMOND") + 23);
    }
}
