using Microsoft.Data.Sqlite;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = [];

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveReopeningAndKeepTheirKind()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 50);
            store.SetInt("KEY_LEVEL1", 1);
            store.SetInt("KEY_LEVEL10", int.MinValue);
            store.SetFloat("KEY_BALL_FRAME_POSITION", -123.456f);
            store.SetInt("KEY_DIAMOND", -50); // overwrite, not a second row
        }

        using var reopened = Open();
        Assert.Equal(-50, reopened.GetInt("KEY_DIAMOND"));
        Assert.Equal(1, reopened.GetInt("KEY_LEVEL1"));
        Assert.Equal(int.MinValue, reopened.GetInt("KEY_LEVEL10"));
        Assert.Equal(-123.456f, reopened.GetFloat("KEY_BALL_FRAME_POSITION"));

        // Missing keys, and keys of the other kind, read as 0.
        Assert.Equal(0, reopened.GetInt("KEY_LEVEL2"));
        Assert.Equal(0f, reopened.GetFloat("KEY_LEVEL2"));
        Assert.Equal(0, reopened.GetInt("KEY_BALL_FRAME_POSITION"));
        Assert.Equal(0f, reopened.GetFloat("KEY_DIAMOND"));
        Assert.True(reopened.HasKey("KEY_BALL_FRAME_POSITION"));
        Assert.False(reopened.HasKey("KEY_LEVEL2"));
        Assert.Empty(log);
    }

    [Fact]
    public void KeysAreTakenLiterallyNotAsSql()
    {
        using var store = Open();
        const string hostile = "x'); DROP TABLE kv; --";
        store.SetInt(hostile, 7);
        store.SetInt("KEY_LEVEL1", 1);
        store.DeleteKey("%");
        store.DeleteKey("KEY_LEVEL_");

        Assert.Equal(7, store.GetInt(hostile));
        Assert.Equal(1, store.GetInt("KEY_LEVEL1"));
        Assert.Equal(0, store.GetInt("key_level1")); // keys are case-sensitive
    }

    [Fact]
    public void DeleteKeyAndDeleteAllEmptyTheStoreButKeepTheFile()
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetFloat("c", 3f);
            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));

            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            Assert.False(store.HasKey("c"));
            store.SetInt("d", 4);
        }

        Assert.True(File.Exists(path));
        using var reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(4, reopened.GetInt("d"));
    }

    [Fact]
    public void WriteCountCountsWritesOnly()
    {
        using var store = Open();
        store.GetInt("a");
        store.GetFloat("a");
        store.HasKey("a");
        Assert.Equal(0, store.WriteCount);

        store.SetInt("a", 1);
        store.SetFloat("b", 1f);
        store.DeleteKey("a");
        store.DeleteAll();
        Assert.Equal(4, store.WriteCount);
    }

    [Fact]
    public void StoreFileIsWriteAheadLogged()
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        using var store = Open();
        store.SetInt("a", 1);

        using var probe = new SqliteConnection($"Data Source={path};Pooling=False");
        probe.Open();
        using var cmd = probe.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a database", "this is the text of a note, not a store"u8.ToArray() },
        { "random bytes", RandomBytes(8192) },
        { "database header then garbage", [.. "SQLite format 3\0"u8.ToArray(), .. RandomBytes(4096)] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsSetAsideAndAFreshStoreWorks(string what, byte[] content)
    {
        var path = folder.Write(KeyValueStore.DefaultFileName, content);
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

        using (var store = KeyValueStore.Open(path, log.Add, clock))
        {
            Assert.False(store.IsInMemory, what);
            Assert.NotNull(store.SetAsidePath);
            Assert.EndsWith(".corrupt-20260304-050607", store.SetAsidePath);
            Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Equal(0, store.GetInt("KEY_OPENGAME"));
            store.SetInt("KEY_OPENGAME", 1003);
        }

        Assert.Single(log);
        Assert.Contains("started a fresh store", log[0]);

        // The fresh store is a proper store: reopening finds the value and sets nothing aside.
        using var reopened = KeyValueStore.Open(path, log.Add, clock);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(1003, reopened.GetInt("KEY_OPENGAME"));
        Assert.Single(log);
    }

    [Fact]
    public void SecondBrokenFileInOneSecondGetsItsOwnName()
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var asides = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllBytes(path, RandomBytes(2048));
            using var store = KeyValueStore.Open(path, log.Add, clock);
            asides.Add(store.SetAsidePath!);
        }

        Assert.Equal(2, asides.Distinct().Count());
        Assert.All(asides, a => Assert.True(File.Exists(a)));
    }

    [Fact]
    public void UnusablePathFallsBackToMemory()
    {
        // A folder where the file should be: it can be neither opened nor moved aside as a file.
        var path = folder.File("store-is-a-folder");
        Directory.CreateDirectory(path);

        using var store = KeyValueStore.Open(path, log.Add);
        Assert.True(store.IsInMemory);
        store.SetInt("a", 5);
        Assert.Equal(5, store.GetInt("a"));
        Assert.Contains(log, line => line.Contains("in memory"));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void FullDiskIsLoggedOnceAndNeverThrown()
    {
        using var store = Open();
        store.SetInt("kept", 42);
        var before = store.WriteCount;

        // Cap the file at its present size: the next new pages make every write fail as a full disk does.
        store.ExecuteRaw("PRAGMA max_page_count = 1;");
        store.ExecuteRaw($"PRAGMA max_page_count = {PageCount(store)};");
        var longKey = new string('k', 3000);
        for (var i = 0; i < 40; i++)
        {
            store.SetInt(longKey + i, i);
        }

        Assert.True(store.WriteCount - before < 40, "the cap should have stopped some writes");
        Assert.Single(log, line => line.Contains("write failed"));
        Assert.Equal(42, store.GetInt("kept"));

        store.ExecuteRaw("PRAGMA max_page_count = 1000000;");
        store.SetInt(longKey + "later", 1);
        Assert.Equal(1, store.GetInt(longKey + "later"));
        Assert.Contains(log, line => line.Contains("work again"));
    }

    private KeyValueStore Open() => KeyValueStore.OpenInFolder(folder.Path, log.Add);

    private static long PageCount(KeyValueStore store)
    {
        using var probe = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        probe.Open();
        using var cmd = probe.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        return (long)cmd.ExecuteScalar()! + 1;
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
