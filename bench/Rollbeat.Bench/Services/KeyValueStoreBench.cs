using BenchmarkDotNet.Attributes;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Bench.Services;

/// <summary>
/// One set (a committed, fully synced transaction on disk) and one get of the key-value store.
/// The set is bound by the disk's sync, so its figure says more about the machine than the code.
/// </summary>
[MemoryDiagnoser]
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
}
