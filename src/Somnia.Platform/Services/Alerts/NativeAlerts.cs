using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Native alert dialogs. Alerts queue up: <see cref="Current"/> is the one on screen, the next
/// shows when it is answered. The dialog itself is drawn by <see cref="AlertView"/> from engine UI
/// objects; automation answers through <see cref="Answer"/> just as a click on a button does.
/// Alerts belong to the runtime that showed them: each runtime has its own queue.
/// </summary>
public static class NativeAlerts
{
    public const string DefaultButton = "OK";

    static readonly RuntimeSlot<AlertQueue> queues = new(static _ => new AlertQueue());
    static readonly RuntimeEvent<Action<NativeAlert>> alertShownHandlers = new();
    static readonly RuntimeEvent<Action<NativeAlert?>> currentChangedHandlers = new();

    /// <summary>Raised for every alert asked for (the host writes an "alert" trace line).</summary>
    public static event Action<NativeAlert>? AlertShown
    {
        add => alertShownHandlers.Add(value);
        remove => alertShownHandlers.Remove(value);
    }

    /// <summary>Raised when the alert on screen changes: the next one in the queue, or null when none is left.</summary>
    public static event Action<NativeAlert?>? CurrentChanged
    {
        add => currentChangedHandlers.Add(value);
        remove => currentChangedHandlers.Remove(value);
    }

    /// <summary>The alert on screen, or null.</summary>
    public static NativeAlert? Current => queues.Peek() is { Count: > 0 } queue ? queue[0] : null;

    /// <summary>Alerts waiting behind the one on screen.</summary>
    public static int QueuedCount => queues.Peek() is { Count: > 0 } queue ? queue.Count - 1 : 0;

    /// <summary>Shows an alert with one button. Null when no runtime runs to show it on.</summary>
    public static NativeAlert? ShowOneButtonAlert(string title, string message, string button = DefaultButton, Action<int>? onComplete = null) =>
        Show(title, message, new[] { button }, onComplete);

    /// <summary>Shows an alert with two buttons; the completion carries 0 for the first, 1 for the second.</summary>
    public static NativeAlert? ShowTwoButtonAlert(string title, string message, string firstButton, string secondButton, Action<int>? onComplete = null) =>
        Show(title, message, new[] { firstButton, secondButton }, onComplete);

    /// <summary>
    /// Presses button <paramref name="index"/> of the open alert. False (and a warning in the log)
    /// when no alert is open or the index names no button; the alert then stays open.
    /// </summary>
    public static bool Answer(int index)
    {
        var alert = Current;
        if (alert is null)
        {
            Log.Warning("No alert is open to answer.");
            return false;
        }
        if (index < 0 || index >= alert.Buttons.Count)
        {
            Log.Warning($"Alert \"{alert.Title}\" has no button {index}; it has {alert.Buttons.Count}.");
            return false;
        }
        var rt = Runtime.Current!;
        var queue = queues.Of(rt)!;
        queue.RemoveAt(0);
        Log.Info($"Alert \"{alert.Title}\" answered: {alert.Buttons[index]}");
        var next = queue.Count > 0 ? queue[0] : null;
        // The next alert (or none) is on screen before the handler runs, so a handler may open another.
        AlertView.Present(rt, next);
        currentChangedHandlers.Of(rt)?.Invoke(next);
        alert.Complete(index);
        return true;
    }

    static NativeAlert? Show(string title, string message, string[] buttons, Action<int>? onComplete)
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        var queue = queues.Of(rt)!;
        for (int i = 0; i < buttons.Length; i++)
            if (string.IsNullOrEmpty(buttons[i])) buttons[i] = i == 0 ? DefaultButton : "Cancel";
        var alert = new NativeAlert(title ?? "", message ?? "", buttons);
        if (onComplete is not null) alert.Completed += onComplete;
        queue.Add(alert);
        if (queue.Count == 1) AlertView.Present(rt, alert);
        alertShownHandlers.Of(rt)?.Invoke(alert);
        if (queue.Count == 1) currentChangedHandlers.Of(rt)?.Invoke(alert);
        return alert;
    }

    // A runtime that goes (the end of a test, a restart of the host) takes its alerts with it.
    sealed class AlertQueue : List<NativeAlert>, IDisposable
    {
        public void Dispose()
        {
            for (int i = 0; i < Count; i++) this[i].IsOpen = false;
            Clear();
        }
    }
}
