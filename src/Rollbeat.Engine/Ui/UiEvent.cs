using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Engine.Ui;

/// <summary>A list of actions a widget calls in order (a button's click). A failing action is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
    }

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A separate list holding the same actions.</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    /// <summary>Calls the listeners there were when the call began.</summary>
    public void Invoke(EngineLog? log = null)
    {
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                log?.Error($"click handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
