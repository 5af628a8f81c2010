using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Tests.Online;

/// <summary>
/// The saved progress, noting every write made from another thread than the game's main thread:
/// the one that steps the frames (an async test may step them from one thread, then another).
/// </summary>
public sealed class ThreadCheckingStore(IKeyValueStore inner) : IKeyValueStore
{
    private int owner = Environment.CurrentManagedThreadId;
    private int offThread;

    /// <summary>Called as each frame begins, on the thread that runs it.</summary>
    public void FrameBegins() => Volatile.Write(ref owner, Environment.CurrentManagedThreadId);

    /// <summary>Writes that came from another thread than the main one.</summary>
    public int OffThreadWrites => Volatile.Read(ref offThread);

    public long WriteCount => inner.WriteCount;

    public bool CanSave => inner.CanSave;

    public int GetInt(string key) => inner.GetInt(key);

    public float GetFloat(string key) => inner.GetFloat(key);

    public void SetInt(string key, int value)
    {
        Check();
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Check();
        inner.SetFloat(key, value);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key)
    {
        Check();
        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Check();
        inner.DeleteAll();
    }

    public void RunInTransaction(Action writes)
    {
        Check();
        inner.RunInTransaction(writes);
    }

    public bool TrySave()
    {
        Check();
        return inner.TrySave();
    }

    private void Check()
    {
        if (Environment.CurrentManagedThreadId != Volatile.Read(ref owner))
        {
            Interlocked.Increment(ref offThread);
        }
    }
}
