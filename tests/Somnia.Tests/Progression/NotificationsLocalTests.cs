/*
 * Drives the notification script, the gift controller and the test panel against the local
 * notification module, with the clock starting at 10:00. A test usually starts the script first,
 * then takes a gift, which sets the reward time and asks for a notification, and finally inspects
 * the pending or delivered requests. Alerts are recorded from construction on, so a test can
 * compare what the user was shown. The script's object can also be left inactive, to see how the
 * operations behave before the module is up.
 */
using System.Globalization;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Tests.Progression;

/// <summary>
/// xUnit creates a new instance for each test case, so the runtime and the recorded alerts start
/// fresh every time and Dispose runs after each case.
/// </summary>
public sealed class NotificationsLocalTests : IDisposable
{
    static readonly DateTime TenAm = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);

    readonly HeadlessRuntime rt = new(new HeadlessOptions { Now = TenAm, UtcOffset = TimeSpan.FromHours(1) });
    readonly Heard<NativeAlert> shown;

    /// <summary>
    /// Field initialisers run before this body, so the runtime already exists when the recorder
    /// starts listening.
    /// </summary>
    public NotificationsLocalTests() => shown = Heard.AlertsShown();

    public void Dispose()
    {
        // Released in reverse order of creation: the recorder stops listening before the runtime
        // goes down.
        shown.Dispose();
        rt.Dispose();
    }

    /// <summary>The alerts shown so far, each as "title / message".</summary>
    List<string> Alerts => shown.Values.ConvertAll(a => a.Title + " / " + a.Message);

    /// <summary>
    /// The setup runs before the step, so fields such as the input field or list label are in place
    /// for the script's first frame.
    /// </summary>
    NotificationsLocal Script(Action<NotificationsLocal>? setup = null)
    {
        var n = Spawn.Behaviour(rt, "Notifications", setup);
        rt.Step();
        return n;
    }

    // The script's object left inactive: it never started the services, so the module is down.
    NotificationsLocal DormantScript()
    {
        var o = rt.Create("Notifications");
        o.SetActive(false);
        return o.AddComponent<NotificationsLocal>();
    }

    /// <summary>
    /// Setting the reward time and scheduling the notification are two separate calls, and a test
    /// that wants both effects needs both. The step before them lets the controller start. Start
    /// the script first if a notification is expected, since without one the request schedules
    /// nothing.
    /// </summary>
    DailyRewardController TakeGift()
    {
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward");
        rt.Step();
        daily.SetNextRewardTime(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);
        daily.DailyRewardReadyNotification();
        return daily;
    }

    [Theory]
    [InlineData(true, "{\"string\":\"OK\",\"number\":3,\"newUpdate\":true}")]
    [InlineData(false, "{\"string\":\"OK\",\"number\":3}")]
    public void a_gift_taken_at_ten_schedules_one_notification_for_sixteen_hundred(bool fakeNewUpdate, string userInfo)
    {
        Script(n => n.fakeNewUpdate = fakeNewUpdate);
        TakeGift();

        var pending = Assert.Single(LocalNotifications.GetPendingLocalNotifications());
        Assert.Equal(new DateTime(2026, 3, 10, 16, 0, 0), pending.NextTriggerDate);
        Assert.Equal(NotificationRepeat.None, pending.Repeat);
        var c = pending.Content;
        Assert.Equal("Daily Reward Ready!", c.Title);
        Assert.Equal("", c.Subtitle);
        Assert.Equal("Your Daily Reward is Ready! Jump in and start playing to collect it.", c.Body);
        Assert.Equal(1, c.Badge);
        Assert.Equal("daily_prize", c.CategoryId);
        // Compared as written JSON, so the order of the keys counts as well as their values. The
        // flag adds one more key at the end and changes nothing else.
        Assert.Equal(userInfo, ServiceJson.Write(c.UserInfo));
        Assert.True(rt.LogLines.Contains("Notification time set."));
        // Scheduling through the gift leaves a log line but no alert, so the player sees no
        // dialog.
        Assert.Empty(Alerts);
    }

    [Fact]
    public void the_notification_follows_the_scene_interval_and_shows_when_due()
    {
        Script();
        var daily = Spawn.Behaviour<DailyRewardController>(rt, "DailyReward", d =>
        {
            d.rewardIntervalHours = 0;
            d.rewardIntervalMinutes = 1;
            d.rewardIntervalSeconds = 30;
        });
        rt.Step();
        daily.SetNextRewardTime(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);
        daily.DailyRewardReadyNotification();

        // The interval of one minute and thirty seconds is 90 seconds. Nothing may be delivered at
        // 89, and the notification and the gift both have to be ready at 90.
        rt.Clock.Advance(TimeSpan.FromSeconds(89));
        rt.Step();
        Assert.Empty(LocalNotifications.DeliveredNotifications);
        rt.Clock.Advance(TimeSpan.FromSeconds(1));
        rt.Step();
        Assert.Equal("Daily Reward Ready!", Assert.Single(LocalNotifications.DeliveredNotifications).Content.Title);
        Assert.True(daily.IsRewardDue);
    }

    [Fact]
    public void before_the_module_is_up_the_operations_only_log_except_clearing_shown_ones()
    {
        var n = DormantScript();
        Assert.False(LocalNotifications.IsInitialized);

        n.ScheduleLocalNotification();
        n.ScheduleRepeatLocalNotification();
        n.CancelPendingLocalNotification();
        n.CancelAllPendingLocalNotifications();
        // Each of the four calls logs the same line and returns without raising an alert.
        Assert.Equal(4, rt.LogLines.Entries.Count(e => e.Text == "Alert: Please initialize first."));
        Assert.Empty(Alerts);

        // Clearing the notifications already shown does not depend on the module being up, so it
        // reports success even here.
        n.RemoveAllDeliveredNotifications();
        Assert.Equal(new[] { "Alert / Cleared all shown notifications of this app." }, Alerts);

        n.Init();
        Assert.True(LocalNotifications.IsInitialized);
        // A second start only raises an alert.
        n.Init();
        Assert.Equal("Already Initialized / Notification module is already initalized.", Alerts[^1]);
    }

    [Fact]
    public void the_controls_cancel_by_identifier_or_all_with_their_alerts()
    {
        var field = rt.Create("Id").AddComponent<InputField>();
        var n = Script(s => s.idInputField = field);
        TakeGift();
        n.ScheduleRepeatLocalNotification();
        // The gift's request comes first and the repeating one second. The cancellation below uses
        // the first identifier and expects the second to survive.
        var ids = LocalNotifications.GetPendingLocalNotifications().Select(p => p.Id).ToArray();
        Assert.Equal(2, ids.Length);

        // The three calls take the three paths in turn: no identifier entered, an unknown one, and
        // a pending one. Only the last removes anything.
        n.CancelPendingLocalNotification();
        field.Text = "no-such-id";
        n.CancelPendingLocalNotification();
        field.Text = ids[0];
        n.CancelPendingLocalNotification();
        Assert.Equal(ids[1], Assert.Single(LocalNotifications.GetPendingLocalNotifications()).Id);

        n.CancelAllPendingLocalNotifications();
        Assert.Empty(LocalNotifications.GetPendingLocalNotifications());

        // The whole list is compared, so this also shows that starting the script and scheduling
        // both requests raised no alerts.
        Assert.Equal(new[]
        {
            "Alert / Please enter the ID of the notification to cancel.",
            "Alert / No pending local notification has the ID: no-such-id",
            "Alert / Canceled pending local notification with ID: " + ids[0],
            "Alert / Canceled all pending local notifications of this app.",
        }, Alerts);
    }

    [Fact]
    public void the_pending_dump_lists_each_request_in_order_when_the_answer_arrives()
    {
        var list = rt.Create("List").AddComponent<TextLabel>();
        list.Text = "old";
        var n = Script(s =>
        {
            s.pendingNotificationList = list;
            s.repeatCategoryId = "demo";
        });
        TakeGift();
        n.ScheduleRepeatLocalNotification();
        var ids = LocalNotifications.GetPendingLocalNotifications().Select(p => p.Id).ToArray();

        var culture = CultureInfo.CurrentCulture;
        // The dump formats dates with the current culture. Pinning it gives month/day/year, and
        // the pin must cover the step, because the text is built when the answer arrives. The
        // finally block restores the culture so later code on this thread is unaffected.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            n.UpdatePendingNotificationList();
            // The request is answered on a later frame, so the label still holds its old text at
            // this point.
            Assert.Equal("old", list.Text);
            rt.Step();
        }
        finally { CultureInfo.CurrentCulture = culture; }

        // Each entry ends with the dashed line, the last one included, and empty fields such as
        // the subtitle keep their label.
        Assert.Equal(
            $"ID: {ids[0]}\nTitle: Daily Reward Ready!\nSubtitle: \nBody: Your Daily Reward is Ready! Jump in and start playing to collect it.\n" +
            "Badge: 1\nUserInfo: {\"string\":\"OK\",\"number\":3,\"newUpdate\":true}\nCategoryID: daily_prize\nNextTriggerDate: 03/10/2026\nRepeat: None\n" +
            "-------------------------\n" +
            $"ID: {ids[1]}\nTitle: Demo Repeat Notification\nSubtitle: \nBody: Demo repeat notification message\n" +
            "Badge: 0\nUserInfo: {}\nCategoryID: demo\nNextTriggerDate: 03/10/2026\nRepeat: EveryMinute\n" +
            "-------------------------\n",
            list.Text);

        n.CancelAllPendingLocalNotifications();
        n.UpdatePendingNotificationList();
        rt.Step();
        // An empty answer clears the label, so the previous dump does not linger.
        Assert.Equal("", list.Text);
    }

    [Fact]
    public void the_short_date_follows_the_device_format()
    {
        var p = new PendingNotification("7", new NotificationContent(), new DateTime(2026, 3, 10, 16, 0, 0), NotificationRepeat.EveryDay);

        // Calls the formatter directly with a given culture, so no thread setting has to change.
        // German gives day.month.year, and the time of day is left out.
        string text = NotificationsLocal.FormatPendingList(new[] { p }, CultureInfo.GetCultureInfo("de-DE"));

        Assert.Contains("\nNextTriggerDate: 10.03.2026\n", text);
        Assert.EndsWith("Repeat: EveryDay\n-------------------------\n", text);
    }

    [Fact]
    public void the_test_panel_drives_the_script()
    {
        var n = Script();
        var canvas = rt.Create<Canvas>("DebugCanvas");
        // Building the panel also connects the script to the panel's label and input field, which
        // is why both can be used below without any setup here. The panel starts hidden and is
        // switched on before its buttons are pressed.
        var panel = NotificationsPanelBuilder.Build(canvas.Transform, n);
        Assert.False(panel.ActiveSelf);
        panel.SetActive(true);
        TakeGift();

        // Finds a button by name at any depth. A renamed button makes this fail with a null
        // reference and not with a false click result.
        Button Press(string name) => panel.Transform.FindDeep(name)!.SceneObject.GetComponent<Button>()!;
        Assert.True(Press("RefreshButton").Click());
        rt.Step();
        Assert.StartsWith("ID: ", n.pendingNotificationList!.Text);

        n.idInputField!.Text = LocalNotifications.GetPendingLocalNotifications()[0].Id;
        Assert.True(Press("CancelButton").Click());
        Assert.Empty(LocalNotifications.GetPendingLocalNotifications());
        Assert.StartsWith("Alert / Canceled pending local notification with ID: ", Alerts[^1]);
    }
}
