using System.Globalization;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Local notifications, kept in the services' store so they survive a restart. While the game runs a
/// notification that falls due shows as a banner at the top of the window; one that fell due while
/// the game was closed shows when the module is initialised at the next start. Times are the
/// device clock's.
/// </summary>
public static class LocalNotifications
{
    static readonly RuntimeSlot<NotificationStore> state = new(_ => new NotificationStore(MobileServices.CurrentStore));

    /// <summary>Raised on the main thread for each notification shown.</summary>
    public static event Action<DeliveredNotification>? Delivered
    {
        add => deliveredHandlers.Add(value);
        remove => deliveredHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<DeliveredNotification>> deliveredHandlers = new();

    /// <summary>True once <see cref="Initialize"/> ran in this runtime.</summary>
    public static bool IsInitialized => state.Peek()?.Initialized == true;

    /// <summary>Loads the kept notifications and shows those that fell due while the game was closed. Later calls do nothing.</summary>
    public static void Initialize()
    {
        var s = state.Get();
        if (s is null || s.Initialized) return;
        s.Initialized = true;
        Log.Info($"Local notifications initialised; {s.Pending.Count} pending.");
        NotificationBannerView.Ensure(Runtime.Current!);
        DeliverDue();
    }

    /// <summary>How many notifications wait to be shown (0 before initialisation).</summary>
    public static int PendingCount => state.Peek() is { Initialized: true } s ? s.Pending.Count : 0;

    /// <summary>The number on the app's icon: the badge of the last notification shown with one, until delivered ones are cleared.</summary>
    public static int Badge => state.Get()?.Badge ?? 0;

    /// <summary>
    /// Schedules a notification for once at a local date and time (a universal time is converted).
    /// A time already past shows at once. An identifier already pending is replaced; none given makes
    /// a new one. Returns the identifier, or null (with a warning) before initialisation.
    /// </summary>
    public static string? ScheduleLocalNotification(DateTime triggerDate, NotificationContent content, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var rt = Runtime.Current;
        var s = Ready("schedule a notification");
        if (s is null || rt is null) return null;
        long utc = triggerDate.Kind == DateTimeKind.Utc ? triggerDate.Ticks : triggerDate.Ticks - rt.Device.UtcOffset.Ticks;
        return Add(s, rt, id, content, utc, NotificationRepeat.None);
    }

    /// <summary>
    /// Schedules a notification to show after <paramref name="delay"/> and then as often as
    /// <paramref name="repeat"/> says. Returns the identifier, or null (with a warning) before initialisation.
    /// </summary>
    public static string? ScheduleLocalNotification(TimeSpan delay, NotificationContent content, NotificationRepeat repeat, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (delay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delay), delay, "The delay of a notification cannot be negative.");
        if (!Enum.IsDefined(repeat)) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "Unknown repeat kind.");
        var rt = Runtime.Current;
        var s = Ready("schedule a notification");
        if (s is null || rt is null) return null;
        return Add(s, rt, id, content, NowUtcTicks(rt) + delay.Ticks, repeat);
    }

    /// <summary>Cancels the pending notification with this identifier; false when none has it.</summary>
    public static bool CancelPendingLocalNotification(string id)
    {
        var s = Ready("cancel a notification");
        if (s is null) return false;
        int at = string.IsNullOrEmpty(id) ? -1 : s.IndexOf(id);
        if (at < 0)
        {
            Log.Warning($"No pending notification has the identifier \"{id}\".");
            return false;
        }
        s.Pending.RemoveAt(at);
        s.Save();
        Log.Info($"Cancelled pending notification {id}.");
        return true;
    }

    /// <summary>Cancels every pending notification.</summary>
    public static void CancelAllPendingLocalNotifications()
    {
        var s = Ready("cancel notifications");
        if (s is null) return;
        int n = s.Pending.Count;
        s.Pending.Clear();
        s.Save();
        Log.Info($"Cancelled all pending notifications ({n}).");
    }

    /// <summary>Clears every shown notification and the badge. Works before initialisation too.</summary>
    public static void RemoveAllDeliveredNotifications()
    {
        var s = state.Get();
        if (s is null) return;
        s.Delivered.Clear();
        s.Badge = 0;
        s.Save();
        NotificationBannerView.ClearAll();
        Log.Info("Cleared all delivered notifications.");
    }

    /// <summary>The pending notifications now, in the order they were scheduled.</summary>
    public static PendingNotification[] GetPendingLocalNotifications()
    {
        var rt = Runtime.Current;
        var s = state.Peek();
        if (rt is null || s is null || !s.Initialized) return Array.Empty<PendingNotification>();
        var list = new PendingNotification[s.Pending.Count];
        long offset = rt.Device.UtcOffset.Ticks;
        for (int i = 0; i < list.Length; i++)
        {
            var e = s.Pending[i];
            list[i] = new PendingNotification(e.Id, e.Content.Copy(), new DateTime(e.TriggerUtcTicks + offset, DateTimeKind.Local), e.Repeat);
        }
        return list;
    }

    /// <summary>The pending notifications, handed to <paramref name="callback"/> on the main thread on the next frame.</summary>
    public static void GetPendingLocalNotifications(Action<PendingNotification[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = Runtime.Current;
        if (rt is null) return;
        rt.RunOnMainThread(() => callback(GetPendingLocalNotifications()));
    }

    /// <summary>Notifications shown so far (the most recent last), until cleared.</summary>
    public static IReadOnlyList<DeliveredNotification> DeliveredNotifications =>
        (IReadOnlyList<DeliveredNotification>?)state.Get()?.Delivered ?? Array.Empty<DeliveredNotification>();

    /// <summary>Shows every notification whose time has come; the banner view calls it each frame.</summary>
    internal static void DeliverDue()
    {
        var rt = Runtime.Current;
        var s = state.Peek();
        if (rt is null || s is null || !s.Initialized || s.Pending.Count == 0) return;
        long now = NowUtcTicks(rt);
        bool any = false;
        for (int i = 0; i < s.Pending.Count; i++)
            if (s.Pending[i].TriggerUtcTicks <= now) { any = true; break; }
        if (any) Deliver(rt, s, now);
    }

    // Apart from the check above, which runs every frame: the lambdas here capture, and so allocate.
    static void Deliver(Runtime rt, NotificationStore s, long now)
    {
        var due = new List<NotificationEntry>();
        foreach (var e in s.Pending)
            if (e.TriggerUtcTicks <= now) due.Add(e);
        due.Sort((a, b) => a.TriggerUtcTicks.CompareTo(b.TriggerUtcTicks));

        long offset = rt.Device.UtcOffset.Ticks;
        var shown = new List<DeliveredNotification>(due.Count);
        foreach (var e in due)
        {
            var d = new DeliveredNotification(e.Id, e.Content, rt.Device.Now, new DateTime(e.TriggerUtcTicks + offset, DateTimeKind.Local));
            shown.Add(d);
            s.Delivered.Add(d);
            if (e.Content.Badge > 0) s.Badge = e.Content.Badge;
            long step = NotificationEntry.IntervalTicks(e.Repeat);
            if (step > 0)
            {
                // Missed repeats are not shown one by one: the phone would show the latest once.
                long behind = (now - e.TriggerUtcTicks) / step + 1;
                e.TriggerUtcTicks += behind * step;
            }
        }
        // Once, not per entry: a file of many due notifications must not cost their square.
        RemoveDelivered(s.Pending, now);
        if (s.Delivered.Count > NotificationStore.DeliveredKept)
            s.Delivered.RemoveRange(0, s.Delivered.Count - NotificationStore.DeliveredKept);
        s.Save();

        foreach (var d in shown)
        {
            Log.Info($"Notification {d.Id} delivered: {d.Content.Title}");
            NotificationBannerView.Ensure(rt).Enqueue(d);
            deliveredHandlers.Of(rt)?.Invoke(d);
        }
    }

    static string Add(NotificationStore s, Runtime rt, string? id, NotificationContent content, long triggerUtc, NotificationRepeat repeat)
    {
        string key = string.IsNullOrWhiteSpace(id) ? s.NewId() : id;
        var entry = new NotificationEntry(key, content.Copy(), triggerUtc, repeat);
        int at = s.IndexOf(key);
        if (at >= 0) s.Pending.RemoveAt(at);
        s.Pending.Add(entry);
        s.TrimPending();
        s.Save();
        var local = new DateTime(triggerUtc + rt.Device.UtcOffset.Ticks, DateTimeKind.Local);
        Log.Info($"Notification {key} scheduled for {local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}" + (repeat == NotificationRepeat.None ? "." : $", repeating {repeat}."));
        return key;
    }

    static NotificationStore? Ready(string what)
    {
        var s = state.Get();
        if (s is { Initialized: true }) return s;
        if (s is not null) Log.Warning($"Local notifications are not initialised; cannot {what}.");
        return null;
    }

    // A loop, not RemoveAll with a lambda: the lambda's capture of the time would make a closure on
    // every call of DeliverDue, which runs each frame.
    static void RemoveDelivered(List<NotificationEntry> pending, long now)
    {
        int w = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var e = pending[r];
            if (e.TriggerUtcTicks <= now && NotificationEntry.IntervalTicks(e.Repeat) == 0) continue;
            pending[w++] = e;
        }
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }

    static long NowUtcTicks(Runtime rt) => rt.Device.Now.Ticks - rt.Device.UtcOffset.Ticks;
}
