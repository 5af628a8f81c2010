/*
 * Calls are found by method name, bound to their owner as delegates and kept in one list until
 * they end. Schedule adds an entry, and Update runs whatever is due. The cancel methods only mark
 * entries, so they can be used from a method that Update is running: the list keeps its order and
 * indexes until the sweep at the end of Update. Clear is the exception, as it empties the list at
 * once.
 */
using System.Reflection;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's parameterless method by its name. They run after
/// the routines each frame and keep running while their object is switched off; destroying the
/// owner cancels them.
/// </summary>
public sealed class TimedCallRunner
{
    /// <summary>
    /// Tolerance in seconds when comparing with Due, so that a rounding error in the sums does not
    /// push a call to the next frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private const int MaxCatchUpCalls = 16;
    /// <summary>
    /// Shared by all runners, hence the lock in Resolve. A null value records a failed lookup, so
    /// reflection is not repeated for it.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    private readonly GameEngine engine;
    private readonly List<TimedCall> calls = [];
    /// <summary>
    /// Tells Update that a sweep is needed. A handle cancelled directly does not set it; Update
    /// does when it meets that entry.
    /// </summary>
    private bool anyEnded;

    internal TimedCallRunner(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>
    /// Includes ended entries until Update sweeps them out.
    /// </summary>
    public int Count => calls.Count;

    /// <summary>
    /// A negative delay counts as zero. An unknown method yields a handle that is already cancelled
    /// and never listed, so callers need no null check.
    /// </summary>
    internal TimedCall Schedule(Component owner, string methodName, float delay, float rate)
    {
        var method = Resolve(owner.GetType(), methodName);
        Action? action = method == null ? null : (Action)method.CreateDelegate(typeof(Action), owner);
        var call = new TimedCall(owner, methodName, action, engine.Time.Now + Math.Max(0f, delay), rate, engine.Time.FrameCount);
        if (action == null)
        {
            engine.Log.Error($"timed call: {owner.GetType().Name} has no parameterless method '{methodName}'");
            call.State = TimedCallState.Cancelled;
            return call;
        }

        calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (methodName == null || c.MethodName == methodName))
            {
                c.Cancel();
                anyEnded = true;
            }
        }
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.State == TimedCallState.Pending && c.Owner == owner && (methodName == null || c.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAllOf(GameObject go)
    {
        foreach (var c in calls)
        {
            if (c.Owner.GameObjectOrNull == go)
            {
                c.Cancel();
                anyEnded = true;
            }
        }
    }

    internal void Clear()
    {
        foreach (var c in calls)
        {
            c.Cancel();
        }

        calls.Clear();
    }

    internal void Update()
    {
        var now = engine.Time.Now;
        var frame = engine.Time.FrameCount;
        // Calls scheduled by the methods run below are appended past this count and wait for a
        // later Update.
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.State != TimedCallState.Pending || c.Owner.IsDestroyed)
            {
                c.Cancel();
                anyEnded = true;
                continue;
            }

            // Even with zero delay, a call scheduled in frame 10 runs in frame 11 at the earliest.
            if (c.ScheduledFrame >= frame)
            {
                continue;
            }

            var runs = 0;
            while (c.State == TimedCallState.Pending && now + TimeEpsilon >= c.Due && runs < MaxCatchUpCalls)
            {
                runs++;
                // State and Due change before the method runs, so a throwing method is not retried
                // for the same due time, and a one-shot no longer counts as pending inside its own
                // method.
                if (c.Rate < 0)
                {
                    c.State = TimedCallState.Done;
                    anyEnded = true;
                }
                else
                {
                    // Adding to Due rather than to now keeps the rhythm free of frame jitter.
                    c.Due += c.Rate;
                }

                try
                {
                    c.Action!();
                }
                catch (Exception e)
                {
                    engine.Log.Error($"timed call {c.Owner.GetType().Name}.{c.MethodName} failed: {e.GetType().Name}: {e.Message}");
                }
            }

            if (c.State == TimedCallState.Pending && now + TimeEpsilon >= c.Due)
            {
                // A rate far below the frame time: skip the backlog instead of piling it up.
                c.Due = now + c.Rate;
            }
        }

        if (anyEnded)
        {
            calls.RemoveAll(static c => c.State != TimedCallState.Pending);
            anyEnded = false;
        }
    }

    private static MethodInfo? Resolve([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)] Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // An Action can only bind a method returning void, so others count as not found.
                if (m != null && m.ReturnType != typeof(void))
                {
                    m = null;
                }

                MethodCache[(type, name)] = m;
            }

            return m;
        }
    }
}
