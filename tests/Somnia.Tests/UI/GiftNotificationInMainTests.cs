/*
 * Checks that taking the daily gift in the main scene queues one local notification, and that the
 * trace output reports the same number pending. Both tests press the gift through the UI manager
 * after a few settling steps, then read the static notification queue. The trace count is read
 * back from real JSON, not from the queue.
 */
using System.Buffers;
using System.Text.Json;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Tests.UI;

public sealed class GiftNotificationInMainTests
{
    [Fact]
    public void taking_the_gift_in_main_schedules_the_gift_ready_notification_one_interval_ahead()
    {
        using var f = new ScreensFixture();
        f.Rt.Step(5);
        var daily = DailyRewardController.Instance!;
        Assert.True(daily.IsRewardDue);
        int before = LocalNotifications.PendingCount;
        // Read before the gift is taken, because the trigger date must equal this moment plus the
        // interval exactly.
        var now = f.Rt.Device.Now;

        f.Ui.GrabDailyReward();

        var pending = LocalNotifications.GetPendingLocalNotifications();
        Assert.Equal(before + 1, pending.Length);
        // Relies on the queue listing the newest notification last.
        var gift = pending[^1];
        Assert.Equal(NotificationsLocal.DailyPrizeCategory, gift.Content.CategoryId);
        Assert.Equal(now + new TimeSpan(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds), gift.NextTriggerDate);
        Assert.True(f.Rt.LogLines.Contains("Notification time set."));
    }

    [Fact]
    public void the_closing_trace_line_counts_the_pending_notifications()
    {
        using var f = new ScreensFixture();
        f.Rt.Step(5);
        Assert.Equal(LocalNotifications.PendingCount, Pending(f));
        f.Ui.GrabDailyReward();
        Assert.Equal(1, LocalNotifications.PendingCount);
        Assert.Equal(1, Pending(f));
    }

    static int Pending(ScreensFixture f)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            TraceState.WriteFields(w, f.Rt.Log);
            w.WriteEndObject();
        }
        // The writer has to be disposed first, or its unflushed bytes would be missing from the
        // buffer.
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.GetProperty("pendingNotifications").GetInt32();
    }
}
