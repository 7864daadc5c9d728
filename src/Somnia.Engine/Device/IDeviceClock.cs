namespace Somnia.Engine.Device;

/// <summary>The device's wall clock. Injected so that tests and scripts control the date and the time zone.</summary>
public interface IDeviceClock
{
    /// <summary>The current local date and time, with <see cref="DateTimeKind.Local"/>.</summary>
    DateTime Now { get; }

    /// <summary>The device's current offset of local time from universal time.</summary>
    TimeSpan UtcOffset { get; }
}
