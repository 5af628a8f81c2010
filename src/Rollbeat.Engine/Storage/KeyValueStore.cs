using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rollbeat.Engine.Storage;

/// <summary>
/// The key-value store, kept in one SQLite file. Every write is its own committed transaction with a
/// full sync, so a kill at any moment leaves either the old or the new value, never a torn file.
/// A file that cannot be opened as a store is moved aside and a fresh store is started; write failures
/// are logged once and never thrown at the game.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    private const int KindInt = 0;
    private const int KindFloat = 1;

    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private SqliteConnection connection = null!;
    private SqliteCommand selectCommand = null!;
    private SqliteCommand upsertCommand = null!;
    private SqliteCommand deleteCommand = null!;
    private SqliteCommand deleteAllCommand = null!;
    private long writeCount;
    private bool writeFailureLogged;
    private bool readFailureLogged;
    private bool disposed;

    private KeyValueStore(string? path, Action<string>? log, TimeProvider? clock)
    {
        FilePath = path;
        this.log = log ?? (_ => { });
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The store file, or null when the store fell back to memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Where a store that could not be opened was moved to on this open, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when no file could be used and values last only as long as the process.</summary>
    public bool IsInMemory => FilePath == null;

    public long WriteCount => Interlocked.Read(ref writeCount);

    /// <summary>Opens (or creates) the store file in the given folder.</summary>
    public static KeyValueStore OpenInFolder(string folder, Action<string>? log = null, TimeProvider? clock = null) =>
        Open(Path.Combine(folder, DefaultFileName), log, clock);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file: a file that
    /// is not a readable store is set aside; if no file can be used at all the store lives in memory.
    /// </summary>
    public static KeyValueStore Open(string path, Action<string>? log = null, TimeProvider? clock = null)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), log, clock);
        store.OpenOrRecover();
        return store;
    }

    /// <summary>A store that keeps nothing across runs (tests, or a last resort).</summary>
    public static KeyValueStore OpenInMemory(Action<string>? log = null)
    {
        var store = new KeyValueStore(null, log, null);
        store.Connect(":memory:");
        return store;
    }

    public int GetInt(string key)
    {
        var (found, kind, integer, _) = Read(key);
        return found && kind == KindInt ? (int)integer : 0;
    }

    public float GetFloat(string key)
    {
        var (found, kind, _, real) = Read(key);
        return found && kind == KindFloat ? (float)real : 0f;
    }

    public bool HasKey(string key) => Read(key).Found;

    public void SetInt(string key, int value) => Upsert(key, KindInt, (long)value);

    // A float widens to double exactly, so the stored REAL reads back to the same float.
    public void SetFloat(string key, float value) => Upsert(key, KindFloat, (double)value);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(deleteCommand, cmd => cmd.Parameters["$key"].Value = key);
    }

    public void DeleteAll() => Write(deleteAllCommand, _ => { });

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        CloseConnection();
    }

    /// <summary>Runs a statement on the store's own connection; tests use it to stand in for a full disk.</summary>
    internal void ExecuteRaw(string sql) => Execute(sql);

    private void Upsert(string key, int kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(upsertCommand, cmd =>
        {
            cmd.Parameters["$key"].Value = key;
            cmd.Parameters["$kind"].Value = kind;
            cmd.Parameters["$value"].Value = value;
        });
    }

    private (bool Found, int Kind, long Integer, double Real) Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            selectCommand.Parameters["$key"].Value = key;
            using var reader = selectCommand.ExecuteReader();
            if (!reader.Read())
            {
                return (false, 0, 0, 0);
            }

            var kind = reader.GetInt32(0);
            readFailureLogged = false;
            return kind == KindFloat ? (true, kind, 0, reader.GetDouble(1)) : (true, kind, reader.GetInt64(1), 0);
        }
        catch (SqliteException ex)
        {
            if (!readFailureLogged)
            {
                readFailureLogged = true;
                log($"store read failed, reading 0: {ex.Message}");
            }

            return (false, 0, 0, 0);
        }
    }

    private void Write(SqliteCommand command, Action<SqliteCommand> bind)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            using var transaction = connection.BeginTransaction();
            command.Transaction = transaction;
            bind(command);
            command.ExecuteNonQuery();
            transaction.Commit();
            Interlocked.Increment(ref writeCount);
            if (writeFailureLogged)
            {
                writeFailureLogged = false;
                log("store writes work again");
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
        {
            // Disk full or an I/O error: the game goes on with what it has; one line per failing spell.
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log($"store write failed: {ex.Message}");
            }
        }
        finally
        {
            command.Transaction = null;
        }
    }

    private void OpenOrRecover()
    {
        var path = FilePath!;
        string? problem = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Connect(path);
            problem = CheckIntegrity();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }

        if (problem == null)
        {
            return;
        }

        CloseConnection();
        try
        {
            SetAsidePath = SetAside(path);
            Connect(path);
            problem = CheckIntegrity();
            log($"store could not be opened ({Describe(problem)}); moved it to {Path.GetFileName(SetAsidePath)} and started a fresh store");
            if (problem == null)
            {
                return;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }

        CloseConnection();
        log($"store file unusable ({problem}); keeping progress in memory for this run");
        FilePath = null;
        Connect(":memory:");
    }

    private static string Describe(string? problem) => problem ?? "unreadable";

    private string? CheckIntegrity()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var result = cmd.ExecuteScalar() as string;
        return string.Equals(result, "ok", StringComparison.Ordinal) ? null : result ?? "integrity check gave nothing";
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
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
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
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");

        selectCommand = Prepare("SELECT kind, value FROM kv WHERE key = $key;", "$key");
        upsertCommand = Prepare(
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
            "$key",
            "$kind",
            "$value");
        deleteCommand = Prepare("DELETE FROM kv WHERE key = $key;", "$key");
        deleteAllCommand = Prepare("DELETE FROM kv;");
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return cmd;
    }

    private void CloseConnection()
    {
        selectCommand?.Dispose();
        upsertCommand?.Dispose();
        deleteCommand?.Dispose();
        deleteAllCommand?.Dispose();
        connection?.Dispose();
    }
}
