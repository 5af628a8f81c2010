using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rollbeat.Engine.Storage;

/// <summary>
/// The key-value store, kept in one SQLite file and mirrored in memory. Every write is its own
/// committed transaction with a full sync, unless it runs inside <see cref="RunInTransaction"/>; so a
/// kill at any moment leaves the old or the new values of one commit, never a torn file.
/// A file is set aside as corrupt only when it is proven unreadable (not a database, failed integrity
/// check, a table of another shape). Any other failure (full disk, read-only file or folder, a folder
/// that cannot be made) keeps the values read so far and the changes since in memory, and saves them
/// as soon as the disk allows again. Nothing is ever thrown at the game.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    private const int KindInt = 0;
    private const int KindFloat = 1;

    // SQLite's primary result codes that this store tells apart.
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private readonly bool memoryByDesign;
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    // Changes not yet committed to the file: the final state of each key (null: deleted), after a
    // delete-all when that flag is set. Written in one transaction, so a group stays a group.
    private readonly Dictionary<string, StoredValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private int transactionDepth;

    private SqliteConnection? connection;
    private SqliteCommand? upsertCommand;
    private SqliteCommand? deleteCommand;
    private SqliteCommand? deleteAllCommand;

    // True when the values in memory are the file's as it was read (or there was no file), so they may
    // be written back; false when the file could not be read, so it is never written over.
    private bool contentKnown = true;
    private bool saving = true;
    private bool reconnectNeeded;
    private long writeCount;
    private bool disposed;

    private KeyValueStore(string? path, Action<string>? log, TimeProvider? clock, bool memoryByDesign)
    {
        FilePath = path;
        this.log = log ?? (_ => { });
        this.clock = clock ?? TimeProvider.System;
        this.memoryByDesign = memoryByDesign;
    }

    /// <summary>The store file, or null for a store kept in memory on purpose.</summary>
    public string? FilePath { get; }

    /// <summary>Where a store that could not be read was moved to on this open, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while no file is open: the values live in memory only.</summary>
    public bool IsInMemory => connection == null;

    public long WriteCount => Interlocked.Read(ref writeCount);

    public bool CanSave => memoryByDesign || saving;

    /// <summary>True while some changes are kept in memory only.</summary>
    public bool HasUnsavedChanges => !memoryByDesign && (pending.Count > 0 || pendingDeleteAll);

    /// <summary>Opens (or creates) the store file in the given folder.</summary>
    public static KeyValueStore OpenInFolder(string folder, Action<string>? log = null, TimeProvider? clock = null) =>
        Open(Path.Combine(folder, DefaultFileName), log, clock);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file or folder:
    /// a file proven unreadable is set aside and a fresh store started; a file or folder that cannot be
    /// used now leaves the store in memory until it can.
    /// </summary>
    public static KeyValueStore Open(string path, Action<string>? log = null, TimeProvider? clock = null)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), log, clock, memoryByDesign: false);
        store.OpenFile();
        return store;
    }

    /// <summary>A store that keeps nothing across runs, on purpose (tests, tools).</summary>
    public static KeyValueStore OpenInMemory(Action<string>? log = null) => new(null, log, null, memoryByDesign: true);

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == KindInt ? (int)v.Integer : 0;
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == KindFloat ? (float)v.Real : 0f;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Put(key, new StoredValue(KindInt, value, 0));

    // A float widens to double exactly, so the stored REAL reads back to the same float.
    public void SetFloat(string key, float value) => Put(key, new StoredValue(KindFloat, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Remove(key);
        Stage(key, null);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Clear();
        pending.Clear();
        pendingDeleteAll = true;
        Committed();
    }

    public void RunInTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (transactionDepth > 0)
        {
            writes();
            return;
        }

        var before = new Snapshot(new Dictionary<string, StoredValue>(values, StringComparer.Ordinal), new Dictionary<string, StoredValue?>(pending, StringComparer.Ordinal), pendingDeleteAll);
        transactionDepth = 1;
        try
        {
            writes();
        }
        catch
        {
            before.RestoreInto(this);
            throw;
        }
        finally
        {
            transactionDepth = 0;
        }

        Flush();
    }

    public bool TrySave()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (memoryByDesign || (saving && !HasUnsavedChanges))
        {
            return true;
        }

        // A full disk is retried on the same connection; a new one would meet the same disk.
        if (connection != null && !reconnectNeeded)
        {
            return Flush();
        }

        // Never write over a file whose content this run could not read: it may hold progress.
        if (!contentKnown || !Reconnect())
        {
            return false;
        }

        // The file may have lost rows or been replaced while it could not be reached: write all we hold.
        pendingDeleteAll = true;
        foreach (var (key, value) in values)
        {
            pending[key] = value;
        }

        return Flush();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // A last chance for changes the disk refused earlier.
        if (HasUnsavedChanges)
        {
            TrySave();
        }

        disposed = true;
        CloseConnection();
    }

    /// <summary>Runs a statement on the store's own connection; tests use it to stand in for a full disk.</summary>
    internal void ExecuteRaw(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static bool IsProvenUnreadable(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private static bool IsStoreFailure(Exception ex) =>
        ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException;

    private void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = value;
        Stage(key, value);
    }

    private void Stage(string key, StoredValue? value)
    {
        pending[key] = value;
        Committed();
    }

    private void Committed()
    {
        Interlocked.Increment(ref writeCount);
        if (transactionDepth == 0)
        {
            Flush();
        }
    }

    /// <summary>Commits every pending change in one transaction; false (and kept) when the disk refuses.</summary>
    private bool Flush()
    {
        if (memoryByDesign)
        {
            pending.Clear();
            pendingDeleteAll = false;
            return true;
        }

        if (!HasUnsavedChanges)
        {
            return true;
        }

        if (connection == null)
        {
            return false;
        }

        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                if (pendingDeleteAll)
                {
                    Run(deleteAllCommand!, transaction);
                }

                foreach (var (key, value) in pending)
                {
                    if (value is { } v)
                    {
                        upsertCommand!.Parameters["$key"].Value = key;
                        upsertCommand.Parameters["$kind"].Value = v.Kind;
                        upsertCommand.Parameters["$value"].Value = v.Kind == KindFloat ? (object)v.Real : v.Integer;
                        Run(upsertCommand, transaction);
                    }
                    else
                    {
                        deleteCommand!.Parameters["$key"].Value = key;
                        Run(deleteCommand, transaction);
                    }
                }

                transaction.Commit();
            }

            pending.Clear();
            pendingDeleteAll = false;
            reconnectNeeded = false;
            if (!saving)
            {
                saving = true;
                log("store writes work again; the progress kept in memory is saved");
            }

            return true;
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            // A full disk heals on the same connection; anything else (read-only, lost file) needs a new one.
            reconnectNeeded = ex is not SqliteException { SqliteErrorCode: SqliteFull };
            CannotSave($"store write failed ({ex.Message}); keeping progress in memory until it can be saved");
            return false;
        }
    }

    private static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        try
        {
            command.ExecuteNonQuery();
        }
        finally
        {
            command.Transaction = null;
        }
    }

    private void CannotSave(string why)
    {
        if (saving)
        {
            saving = false;
            log(why);
        }
    }

    private void OpenFile()
    {
        var path = FilePath!;
        var (problem, corrupt) = TryConnect(path);
        if (problem == null)
        {
            LoadAll(connection!);
            return;
        }

        if (corrupt)
        {
            try
            {
                SetAsidePath = SetAside(path);
                log($"store could not be read ({problem}); moved it to {Path.GetFileName(SetAsidePath)} and started a fresh store");
                (problem, _) = TryConnect(path);
                if (problem == null)
                {
                    return;
                }
            }
            catch (Exception ex) when (IsStoreFailure(ex))
            {
                problem = $"{problem}; it cannot be moved aside: {ex.Message}";
            }

            // Proven unreadable but still in place: it is not written over. Moved away: nothing is lost.
            contentKnown = !File.Exists(path);
        }
        else
        {
            // Not proven bad, only not usable now: read what it holds, so the game goes on with it.
            contentKnown = TryReadOnly(path) || !File.Exists(path);
        }

        CloseConnection();
        reconnectNeeded = true;
        CannotSave(contentKnown
            ? $"store cannot be written ({problem}); keeping progress in memory until it can be saved"
            : $"store cannot be read ({problem}); keeping progress in memory for this run and leaving the file as it is");
    }

    /// <summary>Opens the file for writing; returns the problem, if any, and whether it proves the file unreadable.</summary>
    private (string? Problem, bool Corrupt) TryConnect(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            MatchSideFileModes(path);
            Connect(path);
            if (ReadProblem(connection!) is { } problem)
            {
                CloseConnection();
                return (problem, true);
            }

            Execute(connection!, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            PrepareWrites(connection!);
            if (WriteProblem(connection!) is { } cannotWrite)
            {
                reconnectNeeded = true;
                CannotSave($"store cannot be written ({cannotWrite}); keeping progress in memory until it can be saved");
            }

            return (null, false);
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            CloseConnection();
            return (ex.Message, IsProvenUnreadable(ex));
        }
    }

    private bool Reconnect()
    {
        CloseConnection();
        reconnectNeeded = false;
        var (problem, _) = TryConnect(FilePath!);
        if (problem == null && !reconnectNeeded)
        {
            return true;
        }

        CloseConnection();
        return false;
    }

    /// <summary>Reads a file that cannot be opened for writing, read-only; false when that fails too.</summary>
    private bool TryReadOnly(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var sources = new List<string> { path };
        // Without a write-ahead log to replay, the file alone is the whole store: read it as unchanging,
        // which needs no side files (a full disk or a read-only folder cannot make them).
        var wal = path + "-wal";
        if (!Path.Exists(wal) || (File.Exists(wal) && new FileInfo(wal).Length == 0))
        {
            sources.Add("file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1");
        }

        foreach (var source in sources)
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
                using var reader = new SqliteConnection(builder.ToString());
                reader.Open();
                if (ReadProblem(reader) != null)
                {
                    return false;
                }

                LoadAll(reader);
                return true;
            }
            catch (Exception ex) when (IsStoreFailure(ex))
            {
                // Try the next way in.
            }
        }

        return false;
    }

    /// <summary>Null when the file reads as a store: it passes the integrity check and its table, if any, has the store's shape.</summary>
    private static string? ReadProblem(SqliteConnection db)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.Ordinal))
            {
                return result ?? "integrity check gave nothing";
            }
        }

        var columns = new List<string>();
        using var info = db.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('kv') ORDER BY cid;";
        using var rows = info.ExecuteReader();
        var keyIsPrimary = false;
        while (rows.Read())
        {
            var name = rows.GetString(0);
            columns.Add(name);
            keyIsPrimary |= name == "key" && rows.GetInt32(1) == 1;
        }

        if (columns.Count == 0)
        {
            return null;
        }

        return columns is ["key", "kind", "value"] && keyIsPrimary ? null : $"its table has another shape ({string.Join(", ", columns)})";
    }

    private void LoadAll(SqliteConnection db)
    {
        values.Clear();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name = 'kv';";
        if (cmd.ExecuteScalar() == null)
        {
            return;
        }

        cmd.CommandText = "SELECT key, kind, value FROM kv;";
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
        {
            var kind = rows.GetInt32(1);
            values[rows.GetString(0)] = kind == KindFloat ? new StoredValue(kind, 0, rows.GetDouble(2)) : new StoredValue(kind, rows.GetInt64(2), 0);
        }
    }

    // SQLite gives its side files the mode of the database file when it makes them; one made while the
    // file was read-only stays read-only after the file is writable again and then refuses every write.
    private static void MatchSideFileModes(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            foreach (var suffix in SideFileSuffixes)
            {
                var side = path + suffix;
                if (File.Exists(side) && File.GetUnixFileMode(side) != mode)
                {
                    File.SetUnixFileMode(side, mode);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not ours to change; opening reports what that means.
        }
    }

    /// <summary>Why the file can be read but not written (read-only file, side file or folder); null when a write can begin.</summary>
    private static string? WriteProblem(SqliteConnection db)
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
        {
            return "the file is read-only";
        }

        try
        {
            // Takes the write lock and lets go at once: nothing is written.
            Execute(db, "BEGIN IMMEDIATE;");
            Execute(db, "ROLLBACK;");
            return null;
        }
        catch (SqliteException ex) when (!IsProvenUnreadable(ex))
        {
            return ex.Message;
        }
    }

    private string SetAside(string path)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        File.Move(path, target);
        // The journal files belong to the bad file; a fresh store must not replay them.
        foreach (var suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    private void Connect(string dataSource)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be set aside or reopened.
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, "PRAGMA synchronous=FULL;");
    }

    private void PrepareWrites(SqliteConnection db)
    {
        upsertCommand = Prepare(
            db,
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
            "$key",
            "$kind",
            "$value");
        deleteCommand = Prepare(db, "DELETE FROM kv WHERE key = $key;", "$key");
        deleteAllCommand = Prepare(db, "DELETE FROM kv;");
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection db, string sql, params string[] parameters)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return cmd;
    }

    private void CloseConnection()
    {
        upsertCommand?.Dispose();
        deleteCommand?.Dispose();
        deleteAllCommand?.Dispose();
        connection?.Dispose();
        upsertCommand = deleteCommand = deleteAllCommand = null;
        connection = null;
    }

    private readonly record struct StoredValue(int Kind, long Integer, double Real);

    private sealed record Snapshot(Dictionary<string, StoredValue> Values, Dictionary<string, StoredValue?> Pending, bool PendingDeleteAll)
    {
        public void RestoreInto(KeyValueStore store)
        {
            store.values.Clear();
            foreach (var (k, v) in Values)
            {
                store.values[k] = v;
            }

            store.pending.Clear();
            foreach (var (k, v) in Pending)
            {
                store.pending[k] = v;
            }

            store.pendingDeleteAll = PendingDeleteAll;
        }
    }
}
