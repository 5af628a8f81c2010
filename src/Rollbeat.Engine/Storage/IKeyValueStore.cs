namespace Rollbeat.Engine.Storage;

/// <summary>
/// Persistent 32-bit integers and floats by string key. A key that was never written reads as 0.
/// Every write is committed on its own, except inside <see cref="RunInTransaction"/>, whose writes
/// are committed together or not at all.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Writes made so far (sets, deletes, delete-alls), for "nothing was written" checks.</summary>
    long WriteCount { get; }

    /// <summary>
    /// False while changes cannot reach the disk (full, read-only, unusable): they are kept in memory
    /// and saved once the disk allows. A store kept in memory on purpose can always save.
    /// </summary>
    bool CanSave { get; }

    int GetInt(string key);

    float GetFloat(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Runs <paramref name="writes"/> so that all of its writes are saved in one commit: a kill or a
    /// failure never leaves some of them saved without the others. Reads inside see the writes made so
    /// far. A call inside another joins the outer one. If <paramref name="writes"/> throws, none of its
    /// writes are kept.
    /// </summary>
    void RunInTransaction(Action writes);

    /// <summary>Tries now to save what is kept in memory only; true when nothing is left unsaved.</summary>
    bool TrySave();
}
