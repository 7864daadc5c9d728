namespace Somnia.Engine.Device;

/// <summary>The machine's own clock and time zone. The one place in the game that reads the real time.</summary>
public sealed class SystemClock : IDeviceClock
{
    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;

    // Taken from the universal instant: around a daylight-saving fold the local time alone is ambiguous.
    /// <inheritdoc/>
    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}
