namespace Somnia.Engine.Device;

/// <summary>A clock that only moves when told to, with a chosen offset from universal time. For tests and scripted runs.</summary>
public sealed class ManualClock : IDeviceClock
{
    // The widest offsets time zones use; StoredDateTime relies on offsets staying well within a day.
    static readonly TimeSpan MaxOffset = TimeSpan.FromHours(14);

    DateTime now;
    TimeSpan utcOffset;

    /// <summary>Creates a clock showing <paramref name="now"/> (taken as local time) with the given offset.</summary>
    public ManualClock(DateTime now, TimeSpan utcOffset = default)
    {
        Now = now;
        UtcOffset = utcOffset;
    }

    /// <summary>The local time shown; whatever kind is assigned, it reads back as <see cref="DateTimeKind.Local"/>.</summary>
    public DateTime Now
    {
        get => now;
        set => now = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    /// <summary>The offset from universal time, at most 14 hours either way.</summary>
    public TimeSpan UtcOffset
    {
        get => utcOffset;
        set
        {
            if (value > MaxOffset || value < -MaxOffset)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An offset from universal time lies within ±14 hours.");
            utcOffset = value;
        }
    }

    /// <summary>Moves the clock by <paramref name="span"/> (negative spans move it back).</summary>
    public void Advance(TimeSpan span) => Now = now + span;
}
