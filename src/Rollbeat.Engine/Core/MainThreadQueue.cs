using System.Collections.Concurrent;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Engine.Core;

/// <summary>
/// Work handed to the main thread from any thread (the ad network's callbacks): each action runs
/// once, in the order posted, at the start of the next frame's updates. An action posted while the
/// queue runs waits for the frame after.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly EngineLog log;

    internal MainThreadQueue(EngineLog log)
    {
        this.log = log;
    }

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    internal void Run()
    {
        // Only what was there when the pass began: an action that posts again cannot starve the frame.
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Error($"an action handed to the main thread failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
