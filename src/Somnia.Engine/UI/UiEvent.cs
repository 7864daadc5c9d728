namespace Somnia.Engine.UI;

/// <summary>
/// A list of handlers a control calls (a click). Listeners are kept in an array that is replaced on
/// change, so a handler may add or remove listeners while the event runs, and invoking allocates nothing.
/// A throwing listener is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    Action[] listeners = Array.Empty<Action>();

    /// <summary>An event with no listeners.</summary>
    public UiEvent() { }

    /// <summary>A copy with the same listeners that changes independently of the original.</summary>
    public UiEvent(UiEvent other) => listeners = other.listeners;

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Adds a listener; the same one twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>Drops every listener.</summary>
    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order they were added; a throwing one is logged and the rest still run.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { UiEventFaults.Report(current[i], e); }
        }
    }
}
