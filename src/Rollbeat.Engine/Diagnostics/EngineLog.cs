namespace Rollbeat.Engine.Diagnostics;

/// <summary>
/// The diagnostic log. Keeps the most recent lines in memory so tests can read what the game said,
/// and forwards each line to an optional sink (the console in the desktop program).
/// </summary>
public sealed class EngineLog
{
    private readonly Queue<LogEntry> recent = new();
    private readonly object gate = new();

    public EngineLog(int capacity = 2000)
    {
        Capacity = Math.Max(1, capacity);
    }

    public int Capacity { get; }

    /// <summary>Receives every line as it is written; may be called from worker threads.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>The frame counter used to stamp lines; set by the engine.</summary>
    public Func<long>? FrameSource { get; set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        lock (gate)
        {
            if (recent.Count == Capacity)
            {
                recent.Dequeue();
            }

            recent.Enqueue(entry);
        }

        Sink?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return recent.ToArray();
            }
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
            {
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (gate)
        {
            recent.Clear();
        }
    }
}
