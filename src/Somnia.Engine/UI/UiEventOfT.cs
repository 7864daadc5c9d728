namespace Somnia.Engine.UI;

/// <summary>A list of handlers that receive a value (a slider's new value, an input field's text).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    /// <summary>An event with no listeners.</summary>
    public UiEvent() { }

    /// <summary>A copy with the same listeners that changes independently of the original.</summary>
    public UiEvent(UiEvent<T> other) => listeners = other.listeners;

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Adds a listener; the same one twice runs twice.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>Drops every listener.</summary>
    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener with <paramref name="value"/> in the order they were added; a throwing one is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { UiEventFaults.Report(current[i], e); }
        }
    }
}
