using System.Collections.Concurrent;

namespace Rollbeat.ContentServer;

/// <summary>Requests received per path, so a test can tell that nothing was asked for.</summary>
internal sealed class RequestCounter
{
    private readonly ConcurrentDictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private int _total;

    public int Total => Volatile.Read(ref _total);

    public void Count(string key)
    {
        _byPath.AddOrUpdate(key, 1, static (_, n) => n + 1);
        Interlocked.Increment(ref _total);
    }

    public int For(string key) => _byPath.TryGetValue(key, out var n) ? n : 0;

    public void Reset()
    {
        _byPath.Clear();
        Volatile.Write(ref _total, 0);
    }
}
