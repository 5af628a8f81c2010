namespace Rollbeat.ContentServer;

/// <summary>
/// The faults a <see cref="ContentServerHost"/> answers with. Off until a test sets one. A fault set for a
/// path wins over one set for every path; each request to a path uses up one of the fault's remaining times.
/// Paths are relative to the root, with or without a leading "/" ("song_4", "adsnewgame/quorl/ad_icon.png").
/// </summary>
public sealed class ContentFaults
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Rule> _byPath = new(StringComparer.Ordinal);
    private Rule? _everyPath;

    /// <summary>Answers requests to <paramref name="path"/> with <paramref name="fault"/>: the next <paramref name="times"/> of them, or all when null.</summary>
    public void Set(string path, Fault fault, int? times = null)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var rule = new Rule(fault, CheckTimes(times));
        lock (_lock)
        {
            _byPath[Key(path)] = rule;
        }
    }

    /// <summary>Answers requests to every path that has no fault of its own with <paramref name="fault"/>.</summary>
    public void SetAll(Fault fault, int? times = null)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var rule = new Rule(fault, CheckTimes(times));
        lock (_lock)
        {
            _everyPath = rule;
        }
    }

    /// <summary>Removes the fault set for <paramref name="path"/>.</summary>
    public void Clear(string path)
    {
        lock (_lock)
        {
            _byPath.Remove(Key(path));
        }
    }

    /// <summary>Removes every fault. The listener is not touched: see <see cref="ContentServerHost.StartListeningAsync"/>.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _byPath.Clear();
            _everyPath = null;
        }
    }

    /// <summary>The fault for one request to <paramref name="path"/>, using up one of its times; null answers normally.</summary>
    internal Fault? Take(string path)
    {
        lock (_lock)
        {
            var key = Key(path);
            if (_byPath.TryGetValue(key, out var rule))
            {
                if (rule.UseOnce())
                {
                    _byPath.Remove(key);
                }
                return rule.Fault;
            }
            if (_everyPath is { } every)
            {
                if (every.UseOnce())
                {
                    _everyPath = null;
                }
                return every.Fault;
            }
            return null;
        }
    }

    internal static string Key(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.StartsWith('/') ? path[1..] : path;
    }

    private static int? CheckTimes(int? times) =>
        times is null or > 0 ? times : throw new ArgumentOutOfRangeException(nameof(times), times, "must be positive, or null for every request");

    private sealed class Rule(Fault fault, int? times)
    {
        private int? _remaining = times;

        public Fault Fault { get; } = fault;

        /// <summary>Counts one use; true when this was the last one.</summary>
        public bool UseOnce()
        {
            if (_remaining is null)
            {
                return false;
            }
            _remaining--;
            return _remaining == 0;
        }
    }
}
