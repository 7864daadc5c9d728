namespace Somnia.Platform.Services;

/// <summary>A local notification that was shown.</summary>
/// <param name="Id">Its identifier.</param>
/// <param name="Content">What it said.</param>
/// <param name="DeliveredAt">Local time it was shown.</param>
/// <param name="FellDueAt">Local time it was due; earlier than <paramref name="DeliveredAt"/> when the game was closed then.</param>
public sealed record DeliveredNotification(string Id, NotificationContent Content, DateTime DeliveredAt, DateTime FellDueAt);
