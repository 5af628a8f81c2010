/*
 * Exercises the SQLite key-value store on real files: plain reads and writes, transactions,
 * damaged or foreign files, and disks or folders that refuse writing. Most tests open a store with
 * Open, change it, dispose it and open it again, so that the last assertions read what reached the
 * file. Probe looks at the same file through a second connection, which tells committed data from
 * what the store only holds in memory. The temporary folder and the log list are shared by all
 * stores opened within one test, so log assertions cover every opening so far.
 */
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Collects the lines the stores report. It is not cleared on reopening, so a count of one
    /// after two openings means the second one reported nothing.
    /// </summary>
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
            // A float widened to SQLite's 8-byte REAL and narrowed again comes back unchanged, so
            // the test can compare for exact equality.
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
        // This key exists but holds a float, so the read gives 0 and not a truncated -123. HasKey
        // below still answers true, because it does not look at the kind.
        Assert.Equal(0, reopened.GetInt("KEY_BALL_FRAME_POSITION"));
        Assert.Equal(0f, reopened.GetFloat("KEY_DIAMOND"));
        Assert.True(reopened.HasKey("KEY_BALL_FRAME_POSITION"));
        Assert.False(reopened.HasKey("KEY_LEVEL2"));
        Assert.Empty(log);

        // On disk an integer is an INTEGER and a float a REAL, as any reader of the file expects.
        Assert.Equal("integer", Probe(reopened.FilePath!, "SELECT typeof(value) FROM kv WHERE key = 'KEY_DIAMOND';"));
        Assert.Equal("real", Probe(reopened.FilePath!, "SELECT typeof(value) FROM kv WHERE key = 'KEY_BALL_FRAME_POSITION';"));
    }

    [Fact]
    public void WritesOfATransactionReachTheFileTogetherAndANestedOneJoinsIt()
    {
        using var store = Open();
        store.SetInt("KEY_DIAMOND", 100);
        store.RunInTransaction(() =>
        {
            store.SetInt("KEY_LEVEL_SCORE4", 57);
            // The inner call returns before the outer one ends. It must not commit by itself, or
            // the count of 0 read from the file below would be 1 or more.
            store.RunInTransaction(() => store.SetInt("KEY_LEVEL_STAR4", 2));
            store.SetInt("KEY_DIAMOND", store.GetInt("KEY_DIAMOND") + 23);

            // Inside, reads see the writes so far; the file has none of them yet.
            Assert.Equal(123, store.GetInt("KEY_DIAMOND"));
            // The probe has its own connection and sees only committed rows, here the 100 saved
            // before the transaction began, while the store itself already answers 123.
            Assert.Equal("100", Probe(store.FilePath!, "SELECT value FROM kv WHERE key = 'KEY_DIAMOND';"));
            // In LIKE the underscore matches any one character and the percent sign any rest, so
            // the pattern covers both KEY_LEVEL_SCORE4 and KEY_LEVEL_STAR4.
            Assert.Equal("0", Probe(store.FilePath!, "SELECT count(*) FROM kv WHERE key LIKE 'KEY_LEVEL_S%';"));
        });

        Assert.Equal("123", Probe(store.FilePath!, "SELECT value FROM kv WHERE key = 'KEY_DIAMOND';"));
        Assert.Equal("2", Probe(store.FilePath!, "SELECT count(*) FROM kv WHERE key LIKE 'KEY_LEVEL_S%';"));
    }

    [Fact]
    public void ATransactionThatThrowsKeepsNoneOfItsWrites()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 100);
            // A stored 0 reads the same as a missing key, so after the rollback HasKey is what
            // proves that the row itself came back.
            store.SetInt("KEY_LEVEL4", 0);
            var thrown = Assert.Throws<InvalidOperationException>(() => store.RunInTransaction(() =>
            {
                store.SetInt("KEY_DIAMOND", 0);
                store.SetInt("KEY_LEVEL4", 1);
                // Deleting everything after two overwrites means the rollback has to bring back
                // removed rows as well as old values.
                store.DeleteAll();
                throw new InvalidOperationException("half-way");
            }));

            Assert.Equal("half-way", thrown.Message);
            // These reads go to the store that ran the transaction, so its own view must be rolled
            // back too. The reopened store below checks the file.
            Assert.Equal(100, store.GetInt("KEY_DIAMOND"));
            Assert.True(store.HasKey("KEY_LEVEL4"));
            Assert.Equal(0, store.GetInt("KEY_LEVEL4"));
        }

        using var reopened = Open();
        Assert.Equal(100, reopened.GetInt("KEY_DIAMOND"));
        Assert.True(reopened.HasKey("KEY_LEVEL4"));
    }

    [Fact]
    public void KeysAreTakenLiterallyNotAsSql()
    {
        using var store = Open();
        // The quote would end a string literal if the key were pasted into the SQL text, and the
        // rest would then drop the table.
        const string hostile = "x'); DROP TABLE kv; --";
        store.SetInt(hostile, 7);
        store.SetInt("KEY_LEVEL1", 1);
        // As LIKE patterns, "%" would match every key and "KEY_LEVEL_" would match KEY_LEVEL1.
        // Deletion compares for equality, so both calls remove nothing and the two values below
        // remain.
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
            // A write after DeleteAll shows that the table is still usable, and gives the reopened
            // store something to find.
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
        // Each call counts once, whatever number of rows it touches: two sets, one DeleteKey and
        // one DeleteAll, which has only "b" left to remove.
        Assert.Equal(4, store.WriteCount);
    }

    [Fact]
    public void StoreFileIsWriteAheadLogged()
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        using var store = Open();
        store.SetInt("a", 1);

        // Without pooling, disposing the connection really closes the file. A pooled connection
        // would keep its handle, which can block moving or deleting the file later in a test.
        using var probe = new SqliteConnection($"Data Source={path};Pooling=False");
        probe.Open();
        using var cmd = probe.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    /// <summary>
    /// Each case is a valid database with a table named kv, so SQLite opens it without complaint
    /// and only a check of the table's shape can turn it down. The last case has all three columns
    /// and lacks only the uniqueness of the key.
    /// </summary>
    public static TheoryData<string, string> WrongShapes => new()
    {
        { "no kind column", "CREATE TABLE kv (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO kv VALUES ('KEY_DIAMOND', 777);" },
        { "columns in another order", "CREATE TABLE kv (key TEXT PRIMARY KEY, value, kind INTEGER); INSERT INTO kv VALUES ('KEY_DIAMOND', 777, 0);" },
        { "key not unique", "CREATE TABLE kv (key TEXT, kind INTEGER, value); INSERT INTO kv VALUES ('KEY_DIAMOND', 0, 777);" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void ATableOfAnotherShapeIsUnreadableSetAsideAndAFreshStoreWorks(string what, string sql)
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        // The block closes this connection before the store opens the path, so that no handle of
        // the test stands in the way of moving the file.
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        using var store = KeyValueStore.Open(path, log.Add);
        Assert.NotNull(store.SetAsidePath);
        Assert.True(store.CanSave, what);
        Assert.Contains(log, line => line.Contains("another shape"));
        store.SetInt("KEY_OPENGAME", 1003);
        Assert.Equal(1003, store.GetInt("KEY_OPENGAME"));
        // The old row is still readable in the file that was set aside, so setting aside loses no
        // data.
        Assert.Equal("777", Probe(store.SetAsidePath!, "SELECT value FROM kv WHERE key = 'KEY_DIAMOND';"));
    }

    /// <summary>
    /// The last case starts with the genuine 16-byte SQLite signature, so looking at the signature
    /// alone would take it for a database.
    /// </summary>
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
        // The name of a file set aside contains the time in UTC, so a fixed clock makes the suffix
        // checked below predictable.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

        using (var store = KeyValueStore.Open(path, log.Add, clock))
        {
            Assert.False(store.IsInMemory, what);
            Assert.NotNull(store.SetAsidePath);
            Assert.EndsWith(".corrupt-20260304-050607", store.SetAsidePath);
            // The bytes are compared whole: the broken file has to be kept exactly as it was
            // found, with no attempt at repair in place.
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
        // The clock stands still across both rounds, so the time alone would give the same name
        // twice and the second file would collide with the first.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var asides = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllBytes(path, RandomBytes(2048));
            // The store is disposed at the end of each round, which frees the path for the next
            // WriteAllBytes.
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
        Assert.False(store.CanSave);
        store.SetInt("a", 5);
        Assert.Equal(5, store.GetInt("a"));
        // There is no file behind this store, so a save has nowhere to go and reports false,
        // although the value above can be read back.
        Assert.False(store.TrySave());
        Assert.Single(log, line => line.Contains("in memory"));
        Assert.True(Directory.Exists(path));
        Assert.Null(store.SetAsidePath);
    }

    [Fact]
    public void AStoreThatCannotBeOpenedForWritingIsReadKeptAndSavedOnceItCanBe()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 777);
            store.SetInt("KEY_LEVEL4", 1);
        }

        // SQLite cannot make its shared-memory file, as on a full disk or in a read-only folder.
        var shm = folder.File(KeyValueStore.DefaultFileName + "-shm");
        // The store above has to be closed by now, since CreateDirectory throws where a file of
        // that name exists. A folder in this place stops every user, root included, which a file
        // mode would not.
        Directory.CreateDirectory(shm);
        using (var store = Open())
        {
            Assert.Null(store.SetAsidePath);
            Assert.False(store.CanSave);
            Assert.Equal(777, store.GetInt("KEY_DIAMOND"));
            // The transaction works on values held in memory: 777 read from the file plus 33 gives
            // 810, while nothing can be written yet.
            store.RunInTransaction(() =>
            {
                store.SetInt("KEY_DIAMOND", store.GetInt("KEY_DIAMOND") + 33);
                store.SetInt("KEY_LEVEL_SCORE4", 57);
            });
            Assert.Equal(810, store.GetInt("KEY_DIAMOND"));
            Assert.False(store.TrySave());

            Directory.Delete(shm);
            // With the obstacle gone, the same open store saves the pending changes. The write of
            // KEY_LEVEL5 that follows shows that later writes reach the file again.
            Assert.True(store.TrySave());
            Assert.True(store.CanSave);
            store.SetInt("KEY_LEVEL5", 1);
        }

        Assert.Contains(log, line => line.Contains("cannot be written"));
        Assert.Contains(log, line => line.Contains("work again"));
        using var reopened = Open();
        Assert.Equal(810, reopened.GetInt("KEY_DIAMOND"));
        Assert.Equal(57, reopened.GetInt("KEY_LEVEL_SCORE4"));
        // This key was not changed while the store could not write, so the late save must leave
        // existing rows alone.
        Assert.Equal(1, reopened.GetInt("KEY_LEVEL4"));
        Assert.Equal(1, reopened.GetInt("KEY_LEVEL5"));
    }

    [Fact]
    public void AStoreThatCannotBeReadNowIsNeverWrittenOver()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 777);
        }

        // SQLite cannot open its write-ahead log, which may hold the latest commits: nothing is known.
        var wal = folder.File(KeyValueStore.DefaultFileName + "-wal");
        Directory.CreateDirectory(wal);
        using (var store = Open())
        {
            Assert.Null(store.SetAsidePath);
            Assert.False(store.CanSave);
            // The 777 is in the file but could not be read, so the store answers as if the key
            // were missing.
            Assert.Equal(0, store.GetInt("KEY_DIAMOND"));

            // What a first start would do on an empty store; it must not reach the file.
            store.DeleteAll();
            store.SetInt("KEY_OPENGAME", 1003);
            Directory.Delete(wal);
            // The save stays refused even though the obstacle is gone, unlike in the test before.
            // The store never learned what the file holds, so saving its DeleteAll would wipe
            // values it has not seen.
            Assert.False(store.TrySave());
        }

        Assert.Contains(log, line => line.Contains("leaving the file as it is"));
        using var reopened = Open();
        Assert.Equal(777, reopened.GetInt("KEY_DIAMOND"));
        Assert.False(reopened.HasKey("KEY_OPENGAME"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void SideFilesTakeTheModeOfTheStoreFile()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        var path = folder.File(KeyValueStore.DefaultFileName);
        using (var store = Open())
        {
            store.SetInt("a", 1);
        }

        // Left by a run that met the file read-only: SQLite made its side file read-only too.
        var shm = folder.Write(KeyValueStore.DefaultFileName + "-shm", new byte[32768]);
        File.SetUnixFileMode(shm, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The mode is set outright, so the comparison below does not depend on the umask of the
        // user running the tests.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var reopened = Open();
        // Compared before any write, so opening the store is what must bring the side file's mode
        // into line.
        Assert.Equal(File.GetUnixFileMode(path), File.GetUnixFileMode(shm));
        reopened.SetInt("a", 2);
        Assert.True(reopened.CanSave);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlyStoreIsReadAndSavedOnceItIsWritableAgain()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        var path = folder.File(KeyValueStore.DefaultFileName);
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 777);
        }

        var writable = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Root is not bound by mode bits, so the test tries a real write instead of guessing from
        // the mode, and skips if it succeeds.
        Assert.SkipUnless(CannotWrite(path), "this user writes read-only files anyway (root)");
        using (var store = Open())
        {
            Assert.False(store.CanSave);
            Assert.Equal(777, store.GetInt("KEY_DIAMOND"));
            store.SetInt("KEY_DIAMOND", 810);
            Assert.False(store.TrySave());

            // The store is still open here, so TrySave has to regain write access by itself,
            // without a new call to Open.
            File.SetUnixFileMode(path, writable);
            Assert.True(store.TrySave());
        }

        using var reopened = Open();
        Assert.True(reopened.CanSave);
        Assert.Equal(810, reopened.GetInt("KEY_DIAMOND"));
    }

    [Fact]
    public void AFullDiskKeepsChangesInMemoryAndSavesThemOnceThereIsRoom()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 777);
            FillDisk(store);
            // The cap only blocks new pages, and small rows could still fit into free room on
            // existing ones. Forty keys of 3000 characters come to about 120,000 characters, which
            // is sure to need more pages.
            var longKey = new string('k', 3000);
            for (var i = 0; i < 40; i++)
            {
                store.SetInt(longKey + i, i);
            }

            store.RunInTransaction(() =>
            {
                store.SetInt("KEY_DIAMOND", store.GetInt("KEY_DIAMOND") + 33);
                store.SetInt("KEY_LEVEL_SCORE4", 57);
            });

            Assert.False(store.CanSave);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(810, store.GetInt("KEY_DIAMOND"));
            // The last of the forty keys was set when the disk had long been full, so this value
            // can only come from memory.
            Assert.Equal(39, store.GetInt(longKey + 39));
            // Many writes are refused, but the log holds exactly one line about it, so a full disk
            // does not flood the log.
            Assert.Single(log, line => line.Contains("write failed"));

            // Room again: the next attempt saves all of it, with no new write needed.
            store.ExecuteRaw("PRAGMA max_page_count = 1000000;");
            Assert.True(store.TrySave());
            Assert.True(store.CanSave);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains(log, line => line.Contains("work again"));
        }

        using var reopened = Open();
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(810, reopened.GetInt("KEY_DIAMOND"));
        Assert.Equal(57, reopened.GetInt("KEY_LEVEL_SCORE4"));
        Assert.Equal(39, reopened.GetInt(new string('k', 3000) + 39));
    }

    [Fact]
    public void ChangesTheFullDiskRefusedUntilTheEndAreLostButTheStoreIsKeptWhole()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_DIAMOND", 777);
            FillDisk(store);
            // The new value of KEY_DIAMOND would fit into its existing row, but the long key needs
            // room beyond the cap. Both belong to one transaction, so the file must keep 777 and
            // not take 810 alone.
            store.RunInTransaction(() =>
            {
                store.SetInt("KEY_DIAMOND", 810);
                store.SetInt(new string('k', 3000), 1);
            });
            Assert.False(store.CanSave);
        }

        using var reopened = Open();
        Assert.Null(reopened.SetAsidePath);
        Assert.True(reopened.CanSave);
        Assert.Equal(777, reopened.GetInt("KEY_DIAMOND"));
        Assert.False(reopened.HasKey(new string('k', 3000)));
    }

    /// <summary>
    /// Opens the same file that other tests name through folder.File and DefaultFileName, which
    /// lets a test prepare or damage it by path first.
    /// </summary>
    private KeyValueStore Open() => KeyValueStore.OpenInFolder(folder.Path, log.Add);

    // Caps the file at its present size: every write that needs a new page then fails as on a full disk.
    private static void FillDisk(KeyValueStore store)
    {
        var pages = long.Parse(Probe(store.FilePath!, "PRAGMA page_count;"), System.Globalization.CultureInfo.InvariantCulture);
        store.ExecuteRaw($"PRAGMA max_page_count = {pages};");
    }

    /// <summary>
    /// Returns the first column of the first row as culture-independent text, such as "100" for an
    /// integer, and an empty string if there is no row. Read-only mode keeps the probe from
    /// creating a missing file.
    /// </summary>
    private static string Probe(string path, string sql)
    {
        using var probe = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        probe.Open();
        using var cmd = probe.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private static bool CannotWrite(string path)
    {
        try
        {
            // FileMode.Open neither creates nor truncates, so a successful attempt leaves the
            // store's content as it was.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Seeding with the length gives the same bytes on every run, so a failure can be repeated.
        // Two calls with the same count return equal content.
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Answers each request for the time with the instant it was built with.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
