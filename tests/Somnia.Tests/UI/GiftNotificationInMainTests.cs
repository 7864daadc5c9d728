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
        var now = f.Rt.Device.Now;

        f.Ui.GrabDailyReward();

        var pending = LocalNotifications.GetPendingLocalNotifications();
        Assert.Equal(before + 1, pending.Length);
        var gift = pending[^1];
        Assert.Equal(NotificationsLocal.DailyPrizeCategory, gift.Content.CategoryId);
        Assert.Equal(now + new TimeSpan(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds), gift.NextTriggerDate);
        Assert.True(f.Rt.LogLines.Contains("Notification time set."));
    }
}
