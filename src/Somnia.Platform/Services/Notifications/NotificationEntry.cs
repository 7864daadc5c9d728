/*
 * Holds one pending notification and gives the tick length of its repeat, which delivery uses to
 * choose between rescheduling and removal.
 */
namespace Somnia.Platform.Services;

/// <summary>A pending notification as the service keeps it: the trigger in universal ticks.</summary>
internal sealed class NotificationEntry
{
    public NotificationEntry(string id, NotificationContent content, long triggerUtcTicks, NotificationRepeat repeat)
    {
        Id = id;
        Content = content;
        TriggerUtcTicks = triggerUtcTicks;
        Repeat = repeat;
    }

    public string Id { get; }
    public NotificationContent Content { get; }
    /// <summary>
    /// Moved forward on delivery of a repeat: hourly, due 10:00 and delivered 12:30, it becomes
    /// 13:00.
    /// </summary>
    public long TriggerUtcTicks { get; set; }
    public NotificationRepeat Repeat { get; }

    /// <summary>
    /// Zero means no repeat, so the entry is dropped once delivered.
    /// </summary>
    public static long IntervalTicks(NotificationRepeat repeat) => repeat switch
    {
        NotificationRepeat.EveryMinute => TimeSpan.TicksPerMinute,
        NotificationRepeat.EveryHour => TimeSpan.TicksPerHour,
        NotificationRepeat.EveryDay => TimeSpan.TicksPerDay,
        NotificationRepeat.EveryWeek => TimeSpan.TicksPerDay * 7,
        _ => 0,
    };
}
