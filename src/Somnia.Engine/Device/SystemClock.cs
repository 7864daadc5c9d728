namespace Somnia.Engine.Device;

/// <summary>The machine's own clock and time zone. The one place in the game that reads the real time.</summary>
public sealed class SystemClock : IDeviceClock
{
#pragma warning disable RS0030 // the device clock is where the real time comes from
    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;

    // Taken from the universal instant: around a daylight-saving fold the local time alone is ambiguous.
    /// <inheritdoc/>
    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    /// <summary>The universal time now, for stamps that must not depend on the device's zone (log files).</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
