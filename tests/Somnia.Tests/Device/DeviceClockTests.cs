/*
 * Checks the two clocks, one set by hand and one reading the machine. The manual clock is given a
 * start time and offset, then moved with Advance, so its readings can be compared exactly. The
 * system clock can only be compared with the platform's own time and zone, within a tolerance.
 */
using Somnia.Engine.Device;

namespace Somnia.Tests.Device;

public class DeviceClockTests
{
    [Fact]
    public void a_manual_clock_shows_local_time_and_moves_only_when_advanced()
    {
        // The start is marked Utc, yet Now gives the same 23:30 marked Local: the kind is
        // relabelled, and the one-hour offset does not shift the reading.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 23, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));

        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Equal(new DateTime(2026, 12, 23, 23, 30, 0), clock.Now);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new DateTime(2026, 12, 24, 0, 30, 0), clock.Now);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        clock.Advance(TimeSpan.FromMinutes(-45));
        Assert.Equal(new DateTime(2026, 12, 23, 23, 45, 0), clock.Now);
    }

    [Theory]
    [InlineData(14.0, true)]
    [InlineData(-12.0, true)]
    [InlineData(14.5, false)]
    [InlineData(-24.0, false)]
    public void a_manual_clock_takes_only_real_world_offsets(double hours, bool accepted)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1));
        var offset = TimeSpan.FromHours(hours);

        if (accepted)
        {
            clock.UtcOffset = offset;
            Assert.Equal(offset, clock.UtcOffset);
        }
        else
        {
            // The setter and the constructor enforce the same range, so neither lets in an offset
            // the other refuses.
            Assert.Throws<ArgumentOutOfRangeException>(() => clock.UtcOffset = offset);
            Assert.Throws<ArgumentOutOfRangeException>(() => new ManualClock(new DateTime(2026, 1, 1), offset));
        }
    }

    [Fact]
    public void the_system_clock_reads_local_time_in_the_machines_zone()
    {
        var clock = new SystemClock();

        var now = clock.Now;
        var offset = clock.UtcOffset;
        var expectedLocal = DateTime.UtcNow + offset;

        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow), offset);
        // Loose on purpose: this checks the zone, not the speed of the machine.
        Assert.InRange((expectedLocal - now).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
    }
}
