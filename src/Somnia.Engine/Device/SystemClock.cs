namespace Somnia.Engine.Device;

/// <summary>The machine's own clock and time zone. The one place in the game that reads the real time.</summary>
public sealed class SystemClock : IDeviceClock
{
    /// <inheritdoc/>
#pragma warning disable RS0030 // the device clock is where the real time comes from
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030

    // Taken from the universal instant: around a daylight-saving fold the local time alone is ambiguous.
    /// <inheritdoc/>
    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}
