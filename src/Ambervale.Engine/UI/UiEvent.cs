/*
 * Holds callbacks in the order they were added and runs them synchronously on Invoke, on the
 * caller's stack. The plain event can pass a listener's exception to a log; the generic one hands
 * each listener a value and lets exceptions through to the caller.
 */
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.UI;

/// <summary>A list of listeners (an authored event such as a button's click).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(EngineLog? log = null)
    {
        // The count is read once, so listeners that add more listeners cannot keep the loop
        // running; the second test keeps the index in range when they remove some.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            // With a log, a failing listener is recorded and the next still runs; without one, the
            // exception ends the loop.
            try { _listeners[i](); }
            catch (Exception e) when (log is not null) { log.Exception(e); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i](value);
    }
}
