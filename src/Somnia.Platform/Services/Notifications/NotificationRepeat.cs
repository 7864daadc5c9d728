namespace Somnia.Platform.Services;

/// <summary>How a local notification repeats after it first fires.</summary>
public enum NotificationRepeat
{
    None,
    EveryMinute,
    EveryHour,
    EveryDay,
    EveryWeek,
}
