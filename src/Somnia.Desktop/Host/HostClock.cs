using Somnia.Engine.Device;

namespace Somnia.Desktop.Host;

/// <summary>
/// The device clock of a host run: the machine's clock (window runs), or a start time moved on by
/// game time (headless runs, so replays see the same day pass at the same pace), plus whatever the
/// script's <c>clock +DURATION</c> added.
/// </summary>
public sealed class HostClock : IDeviceClock
{
    readonly IDeviceClock? live;
    readonly DateTime start;
    readonly TimeSpan fixedOffset;
    readonly Func<double>? gameTime;
    TimeSpan added;

    HostClock(IDeviceClock? live, DateTime start, TimeSpan fixedOffset, Func<double>? gameTime)
    {
        this.live = live;
        this.start = start;
        this.fixedOffset = fixedOffset;
        this.gameTime = gameTime;
    }

    /// <summary>The machine's clock, moved forward by the script.</summary>
    public static HostClock Live(IDeviceClock machine) => new(machine, default, default, null);

    /// <summary>Starts at <paramref name="start"/> and runs with <paramref name="gameTime"/>.</summary>
    public static HostClock FollowingGameTime(DateTime start, TimeSpan utcOffset, Func<double> gameTime) =>
        new(null, DateTime.SpecifyKind(start, DateTimeKind.Local), utcOffset, gameTime);

    public DateTime Now
    {
        get
        {
            var t = live is not null ? live.Now : start.AddSeconds(System.Math.Min(gameTime!(), (DateTime.MaxValue - start).TotalSeconds));
            // Scripts are checked against the year 9999; the clock still stops there rather than throw into the game.
            long ticks = t.Ticks > DateTime.MaxValue.Ticks - added.Ticks ? DateTime.MaxValue.Ticks : t.Ticks + added.Ticks;
            return new DateTime(ticks, DateTimeKind.Local);
        }
    }

    public TimeSpan UtcOffset => live?.UtcOffset ?? fixedOffset;

    /// <summary>How far the script moved the clock so far.</summary>
    public TimeSpan Added => added;

    public void Advance(TimeSpan span) => added += span;
}
