/*
 * Runs DailyRewardController in headless runtimes whose clock, UTC offset and settings backend
 * come from NewRuntime, and checks the rounding of gifts and the countdown caption on their own. A
 * test usually spawns the controller and steps a frame before it reads the timer, then grabs
 * through SetNextRewardTime or moves the clock and steps again. Two runtimes built on the same
 * MemorySettingsBackend stand for two launches on one device. Settings that a launch should find
 * are written before the controller is spawned.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;
using Somnia.Progression;

namespace Somnia.Tests.Progression;

public class DailyRewardTests
{
    static readonly DateTime TenAm = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);
    static readonly TimeSpan Offset = TimeSpan.FromHours(2);

    /// <summary>
    /// An argument left out falls back to TenAm or Offset, so a test names only what it varies; a
    /// missing backend is passed on as null.
    /// </summary>
    static HeadlessRuntime NewRuntime(ISettingsBackend? backend = null, TimeSpan? offset = null, DateTime? now = null) =>
        new(new HeadlessOptions { Now = now ?? TenAm, UtcOffset = offset ?? Offset, SettingsBackend = backend });

    [Fact]
    public void on_first_launch_the_gift_is_ready_on_the_first_frame()
    {
        using var rt = NewRuntime();
        // The flag is cleared during setup so that finding it true after the step can only be the
        // controller's own doing.
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d => d.rewardReady = false);
        rt.Step();

        Assert.True(daily.TimeUntilReward <= TimeSpan.Zero);
        Assert.True(daily.IsRewardDue);
        Assert.True(daily.rewardReady);
        Assert.Same(daily, DailyRewardController.Instance);
    }

    [Fact]
    public void a_grab_at_ten_stores_sixteen_hundred_and_counts_down_to_it()
    {
        var backend = new MemorySettingsBackend();
        using (var rt = NewRuntime(backend))
        {
            var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
            rt.Step();
            daily.SetNextRewardTime(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);

            // A second grab in the same frame must already find the timer running.
            Assert.False(daily.IsRewardDue);
            // The key must hold the due time at once: 10:00 plus the default six hours is 16:00,
            // encoded with the offset of the moment.
            string stored = rt.Settings.GetString(DailyRewardController.NextRewardTimePPK);
            Assert.Equal(StoredDateTime.Encode(TenAm.AddHours(6), Offset), stored);
            // The sign is checked apart from the comparison above, where the expected text also
            // comes out of Encode and would change along with it.
            Assert.StartsWith("-", stored);
            // Nothing is left unsaved: a grab flushes the settings itself, so the due time does
            // not wait for a later save.
            Assert.False(rt.Settings.IsDirty);

            // The clock now reads 15:59:59, one second short of the due time.
            rt.Clock.Advance(new TimeSpan(5, 59, 59));
            rt.Step();
            Assert.Equal(TimeSpan.FromSeconds(1), daily.TimeUntilReward);

            rt.Clock.Advance(TimeSpan.FromSeconds(1));
            // Cleared by hand so that the next step has to raise it again, which shows that
            // exactly zero remaining already counts as due.
            daily.rewardReady = false;
            rt.Step();
            Assert.Equal(TimeSpan.Zero, daily.TimeUntilReward);
            Assert.True(daily.rewardReady);
        }

        // The next launch, one zone further east at the instant of the grab: the due time is the same
        // instant, now 17:00 local, still six hours away.
        using (var rt = NewRuntime(backend, Offset + TimeSpan.FromHours(1), TenAm.AddHours(1)))
        {
            var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
            rt.Step();
            // Through UTC: the due time is 14:00, which is 16:00 at the first offset and 17:00 at
            // the second, while the new clock starts at 11:00.
            Assert.Equal(new DateTime(2026, 3, 10, 17, 0, 0), daily.GetNextRewardTime());
            Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        }
    }

    [Fact]
    public void a_next_gift_further_ahead_than_one_period_is_brought_back_to_one_period_from_now()
    {
        // A device clock that once ran months ahead left this behind.
        var backend = new MemorySettingsBackend();
        // Written straight to the backend before any runtime exists, so the controller meets it as
        // a value from an earlier launch.
        backend.Save(new Dictionary<string, SettingValue> { [DailyRewardController.NextRewardTimePPK] = SettingValue.FromString(StoredDateTime.Encode(TenAm.AddDays(120), Offset)) });
        using var rt = NewRuntime(backend);
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
        rt.Step();

        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        // Read from the backend rather than from the runtime's settings, which proves that the
        // shortened time was saved and not only held in memory.
        Assert.True(backend.Stored[DailyRewardController.NextRewardTimePPK].TryGetString(out var stored));
        Assert.Equal(StoredDateTime.Encode(TenAm.AddHours(6), Offset), stored);
        Assert.Equal(1, rt.LogLines.Count(LogLevel.Warning));

        // One period ahead exactly is left as it is, without a word.
        using var again = NewRuntime(backend);
        var second = Spawn.Behaviour<DailyRewardController>(again, "DailyReward");
        again.Step();
        Assert.Equal(TimeSpan.FromHours(6), second.TimeUntilReward);
        Assert.Equal(0, again.LogLines.Count(LogLevel.Warning));

        // The clock put back while the game runs: the gift comes one period from then, not a day later.
        rt.MakeCurrent();
        // The clock goes from 10:00 on the 10th to 04:00 on the 9th. The due time of 16:00 on the
        // 10th is then 36 hours ahead, more than the six-hour period, so it is cut back to six
        // hours with a second warning.
        rt.Clock.Advance(TimeSpan.FromHours(-30));
        rt.Step();
        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        Assert.Equal(2, rt.LogLines.Count(LogLevel.Warning));
    }

    [Fact]
    public void the_next_gift_is_one_interval_after_the_grab_whatever_the_old_due_date()
    {
        using var rt = NewRuntime();
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d =>
        {
            d.rewardIntervalHours = 1;
            d.rewardIntervalMinutes = 30;
            d.rewardIntervalSeconds = 15;
        });
        rt.Step();
        daily.SetNextRewardTime(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);

        // Taken a day late.
        rt.Clock.Advance(TimeSpan.FromDays(1));
        rt.Step();
        Assert.True(daily.IsRewardDue);
        daily.SetNextRewardTime(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);
        rt.Step();

        Assert.Equal(new TimeSpan(1, 30, 15), daily.TimeUntilReward);
        // Counted from the second grab, this is 11:30:15 on the second day; counting on from the
        // old due time would give 13:00:30 on the first day, already past.
        Assert.Equal(TenAm.AddDays(1) + new TimeSpan(1, 30, 15), daily.GetNextRewardTime());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("abc", true)]
    [InlineData("12 34", true)]
    [InlineData("+5", true)]
    [InlineData("99999999999999999999", true)]
    public void a_missing_or_damaged_stored_time_makes_the_gift_ready(string text, bool warned)
    {
        using var rt = NewRuntime();
        // Must be stored before the spawn, because the controller takes its due time from the
        // settings when it starts.
        rt.Settings.SetString(DailyRewardController.NextRewardTimePPK, text);
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
        rt.Step();

        Assert.True(daily.IsRewardDue);
        // Damaged text, such as a number too large for 64 bits, gives DateTime.MinValue, while the
        // case without a warning gives the current time. Neither lies after now, so the gift is
        // due in both.
        Assert.Equal(warned ? DateTime.MinValue : TenAm, daily.GetNextRewardTime());
        Assert.Equal(warned, rt.LogLines.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(DailyRewardController.NextRewardTimePPK)));
    }

    [Fact]
    public void a_stored_time_in_the_future_keeps_the_gift_locked_after_a_restart()
    {
        using var rt = NewRuntime();
        // Ninety minutes is less than the six-hour period, so the stored time is kept and not cut
        // back.
        rt.Settings.SetString(DailyRewardController.NextRewardTimePPK, StoredDateTime.Encode(TenAm.AddMinutes(90), Offset));
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
        rt.Step();

        Assert.Equal(TimeSpan.FromMinutes(90), daily.TimeUntilReward);
        Assert.False(daily.IsRewardDue);
    }

    [Theory]
    [InlineData(23.4f, 20)]
    [InlineData(24.6f, 25)]
    [InlineData(27.5f, 25)]
    [InlineData(22.5f, 20)]
    [InlineData(12.5f, 10)]
    [InlineData(47.5f, 45)]
    [InlineData(49.49f, 45)]
    [InlineData(49.5f, 50)]
    [InlineData(50f, 50)]
    [InlineData(20f, 20)]
    [InlineData(0f, 0)]
    public void a_draw_rounds_half_to_even_then_down_to_a_multiple_of_five(float draw, int expected)
    {
        // The two roundings run in order: 27.5 goes to the even 28 and then down to 25, 22.5 goes
        // to 22 and then 20. Near the top, 49.49 becomes 49 and then 45, but 49.5 becomes 50 and
        // stays there.
        Assert.Equal(expected, DailyRewardController.RoundRewardValue(draw));
    }

    [Theory]
    [InlineData(20f, 50f, new[] { 20, 25, 30, 35, 40, 45, 50 })]
    [InlineData(20f, 20f, new[] { 20 })]
    [InlineData(21f, 24f, new[] { 20 })]
    [InlineData(10f, 50f, new[] { 10, 15, 20, 25, 30, 35, 40, 45, 50 })]
    public void drawn_gifts_stay_on_the_multiples_of_five_within_the_bounds(float min, float max, int[] possible)
    {
        using var rt = NewRuntime();
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d =>
        {
            d.minRewardValue = min;
            d.maxRewardValue = max;
        });
        var seen = new HashSet<int>();
        // The top value is the rare one: with bounds 20 and 50, only draws from 49.5 up give 50,
        // about one in sixty if draws are evenly spread, so 4000 draws make a miss negligible.
        // Bounds of 21 and 24 give 20, since rounding down may go below the minimum.
        for (int i = 0; i < 4000; i++) seen.Add(daily.DrawRewardValue());

        Assert.Equal(possible.OrderBy(v => v), seen.OrderBy(v => v));
    }

    [Fact]
    public void without_a_notification_script_the_grab_schedules_nothing_and_logs_nothing()
    {
        using var rt = NewRuntime();
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
        rt.Step();
        // No notification script has been set up, so the call has to return quietly; an exception
        // would fail the test too.
        daily.DailyRewardReadyNotification();

        Assert.False(rt.LogLines.Contains("Notification time set."));
    }

    [Fact]
    public void a_second_controller_in_a_later_scene_removes_itself()
    {
        using var rt = NewRuntime();
        var first = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d => d.rewardIntervalHours = 3);
        rt.Step();
        // The two intervals differ so that the assertions can tell by value which controller
        // survived as the instance.
        var second = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d => d.rewardIntervalHours = 9);
        rt.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, DailyRewardController.Instance);
        Assert.Equal(3, DailyRewardController.Instance!.rewardIntervalHours);
        Assert.True(first.SceneObject.KeptAcrossLoads);
    }

    [Theory]
    [InlineData(1, 5, 9, 0, "REWARD IN 01:05:09")]
    [InlineData(25, 0, 0, 0, "REWARD IN 1d 01:00:00")]
    [InlineData(24 * 40 + 5, 59, 33, 0, "REWARD IN 40d 05:59:33")]
    [InlineData(0, 0, 0, 500, "REWARD IN 00:00:00")]
    [InlineData(23, 59, 59, 999, "REWARD IN 23:59:59")]
    [InlineData(0, 0, 0, 0, "GRAB YOUR REWARD!")]
    [InlineData(0, 0, -3, 0, "GRAB YOUR REWARD!")]
    public void the_countdown_caption_shows_days_when_there_are_any_then_hours_minutes_and_seconds(int h, int m, int s, int ms, string expected)
    {
        var caption = new RewardCountdownCaption();
        // The constructor carries large hours over into days, so 965 hours become 40d 05.
        // Fractions of a second are cut off, not rounded: 500 ms still counts down at 00:00:00,
        // and only zero or less turns into the grab text.
        Assert.Equal(expected, caption.For(new TimeSpan(0, h, m, s, ms)));
    }

    [Fact]
    public void the_countdown_caption_is_rebuilt_only_when_the_shown_second_changes()
    {
        var caption = new RewardCountdownCaption();
        string a = caption.For(TimeSpan.FromSeconds(65.9));
        string b = caption.For(TimeSpan.FromSeconds(65.1));
        string c = caption.For(TimeSpan.FromSeconds(64.9));

        // Compared by reference: 65.9 and 65.1 both show second 65, so the second call must hand
        // back the same string instead of building an equal one each frame.
        Assert.Same(a, b);
        Assert.Equal("REWARD IN 00:01:05", b);
        Assert.Equal("REWARD IN 00:01:04", c);
    }
}
