namespace Somnia.Platform.Services;

/// <summary>A scheduled local notification, as the pending list reports it.</summary>
/// <param name="Id">Its identifier.</param>
/// <param name="Content">What it says (the service's copy).</param>
/// <param name="NextTriggerDate">Local time it fires next.</param>
/// <param name="Repeat">How it repeats.</param>
public sealed record PendingNotification(string Id, NotificationContent Content, DateTime NextTriggerDate, NotificationRepeat Repeat);
