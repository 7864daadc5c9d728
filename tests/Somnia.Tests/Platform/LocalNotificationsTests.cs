/*
 * Schedules, delivers, cancels and reloads local notifications under a clock the tests control.
 * Launch plays the part of starting the game: it disposes the previous runtime and attaches a new
 * one to the same folder, so whatever outlives it came from the saved file. LocalNotifications is
 * static and answers for the runtime launched last. Times are moved by a new Launch or by
 * Clock.Advance followed by a Step, and most expectations are offsets from TenOClock.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public sealed class LocalNotificationsTests : IDisposable
{
    static readonly DateTime TenOClock = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);

    readonly TempServiceFolder folder = new();
    /// <summary>
    /// The runtime of the latest Launch, or null before the first one.
    /// </summary>
    HeadlessRuntime? rt;

    public void Dispose()
    {
        // The runtime goes first, as it works with files in the folder.
        rt?.Dispose();
        folder.Dispose();
    }

    // A start of the game at the given time: a new runtime reading the same files.
    HeadlessRuntime Launch(DateTime now, bool initialise = true)
    {
        // The old runtime is closed before the new one starts, so two never use the files at once.
        rt?.Dispose();
        rt = folder.Attach(new HeadlessRuntime(new HeadlessOptions { Now = now, UtcOffset = TimeSpan.FromHours(1) }));
        // Left out when a test needs to subscribe, or to call the service, before it is
        // initialised.
        if (initialise) LocalNotifications.Initialize();
        return rt;
    }

    /// <summary>
    /// Builds new content on each call. UserInfo mixes a string, a number and a boolean so that a
    /// round trip through the file shows whether each keeps its kind.
    /// </summary>
    static NotificationContent Gift() => new()
    {
        Title = "Daily Reward Ready!",
        Body = "Your Daily Reward is Ready! Jump in and start playing to collect it.",
        Badge = 1,
        CategoryId = "daily_prize",
        UserInfo = new Dictionary<string, object> { ["string"] = "OK", ["number"] = 3, ["newUpdate"] = true },
    };

    [Fact]
    public void a_scheduled_notification_survives_a_restart_with_its_content_and_time()
    {
        Launch(TenOClock);
        string? id = LocalNotifications.ScheduleLocalNotification(TenOClock.AddHours(6), Gift());
        Assert.NotNull(id);

        Launch(TenOClock.AddMinutes(5));
        Assert.Equal(1, LocalNotifications.PendingCount);
        var p = Assert.Single(LocalNotifications.GetPendingLocalNotifications());
        Assert.Equal(id, p.Id);
        // DateTime equality ignores the Kind, so this compares the clock reading alone: 10:00 plus
        // 6 hours.
        Assert.Equal(new DateTime(2026, 3, 2, 16, 0, 0), p.NextTriggerDate);
        Assert.Equal(NotificationRepeat.None, p.Repeat);
        Assert.Equal("daily_prize", p.Content.CategoryId);
        Assert.Equal(1, p.Content.Badge);
        // Comparing the written JSON checks order and kinds together: 3 must not come back as "3",
        // nor true as a string.
        Assert.Equal("{\"string\":\"OK\",\"number\":3,\"newUpdate\":true}", ServiceJson.Write(p.Content.UserInfo));
    }

    [Fact]
    public void one_that_fell_due_while_the_game_was_closed_shows_at_the_next_start()
    {
        Launch(TenOClock);
        LocalNotifications.ScheduleLocalNotification(TenOClock.AddHours(6), Gift());

        // Initialize is what delivers overdue notifications, so it is held back until the handler
        // is attached; otherwise the event would pass unheard.
        Launch(TenOClock.AddHours(7), initialise: false);
        using (var shown = Heard.On<DeliveredNotification>(h => LocalNotifications.Delivered += h, h => LocalNotifications.Delivered -= h))
        {
            Assert.Empty(shown.Values);
            LocalNotifications.Initialize();

            var d = Assert.Single(shown.Values);
            Assert.Equal("Daily Reward Ready!", d.Content.Title);
            // Due at 16:00 but shown at 17:00: the two times are recorded apart.
            Assert.Equal(TenOClock.AddHours(6), d.FellDueAt);
            Assert.Equal(TenOClock.AddHours(7), d.DeliveredAt);
            Assert.Equal(0, LocalNotifications.PendingCount);
            Assert.Equal(1, LocalNotifications.Badge);
            Assert.Same(d, NotificationBannerView.Showing);
        }

        // Delivered once only: the next start has nothing left to show.
        Launch(TenOClock.AddHours(8));
        Assert.Null(NotificationBannerView.Showing);
        Assert.Single(LocalNotifications.DeliveredNotifications);
    }

    [Fact]
    public void while_the_game_runs_a_due_notification_shows_as_a_banner_for_a_few_seconds()
    {
        var run = Launch(TenOClock);
        LocalNotifications.ScheduleLocalNotification(TimeSpan.FromSeconds(15), Gift(), NotificationRepeat.None);

        run.Clock.Advance(TimeSpan.FromSeconds(14));
        // Moving the clock delivers nothing by itself; the check happens in a frame, hence a Step
        // after each Advance.
        run.Step(2);
        Assert.Null(NotificationBannerView.Showing);

        run.Clock.Advance(TimeSpan.FromSeconds(1));
        run.Step();
        Assert.NotNull(NotificationBannerView.Showing);
        Assert.Equal(0, LocalNotifications.PendingCount);

        // Allows the banner's seconds at 60 frames each, plus ten frames to spare.
        Assert.True(run.StepUntil(() => NotificationBannerView.Showing is null, (int)(NotificationBannerView.BannerSeconds * 60) + 10));
    }

    [Fact]
    public void a_repeating_notification_stays_pending_and_missed_repeats_show_once()
    {
        var run = Launch(TenOClock);
        string id = LocalNotifications.ScheduleLocalNotification(TimeSpan.FromSeconds(25), new NotificationContent { Title = "Demo Repeat Notification" }, NotificationRepeat.EveryMinute)!;
        using var delivered = Heard.On<DeliveredNotification>(h => LocalNotifications.Delivered += h, h => LocalNotifications.Delivered -= h);
        run.Clock.Advance(TimeSpan.FromSeconds(25));
        run.Step();
        Assert.Equal(1, delivered.Count);
        // The first showing was due at 25 s, so the next is a minute after that due time, at 85 s.
        Assert.Equal(TenOClock.AddSeconds(85), Assert.Single(LocalNotifications.GetPendingLocalNotifications()).NextTriggerDate);

        // The clock now stands at 325 s, and the repeats of 85, 145, 205, 265 and 325 s have all
        // come due. They give a single delivery, and the next date is 25 + 360 = 385 s, still on
        // the original beat.
        run.Clock.Advance(TimeSpan.FromMinutes(5));
        run.Step(3);
        Assert.Equal(2, delivered.Count);
        var next = Assert.Single(LocalNotifications.GetPendingLocalNotifications());
        Assert.Equal(id, next.Id);
        Assert.Equal(TenOClock.AddSeconds(25 + 6 * 60), next.NextTriggerDate);
    }

    [Fact]
    public void cancelling_and_clearing_are_kept_across_a_restart()
    {
        Launch(TenOClock);
        string a = LocalNotifications.ScheduleLocalNotification(TimeSpan.FromHours(1), Gift(), NotificationRepeat.None)!;
        string b = LocalNotifications.ScheduleLocalNotification(TimeSpan.FromHours(2), Gift(), NotificationRepeat.EveryDay)!;
        // A caller may name the id itself; the two above get generated ones.
        LocalNotifications.ScheduleLocalNotification(TimeSpan.FromHours(3), Gift(), NotificationRepeat.None, id: "gift");
        Assert.NotEqual(a, b);

        Assert.False(LocalNotifications.CancelPendingLocalNotification("no-such-id"));
        Assert.False(LocalNotifications.CancelPendingLocalNotification(""));
        Assert.True(LocalNotifications.CancelPendingLocalNotification(a));
        Assert.Equal(2, LocalNotifications.PendingCount);

        Launch(TenOClock.AddMinutes(1));
        // The pending list keeps the order of scheduling through the reload.
        Assert.Equal(new[] { b, "gift" }, Array.ConvertAll(LocalNotifications.GetPendingLocalNotifications(), p => p.Id));
        LocalNotifications.CancelAllPendingLocalNotifications();

        // By now all three, set for 1, 2 and 3 hours, would have fallen due, so an empty delivered
        // list shows that both kinds of cancelling reached the file.
        Launch(TenOClock.AddHours(5));
        Assert.Equal(0, LocalNotifications.PendingCount);
        Assert.Empty(LocalNotifications.DeliveredNotifications);
    }

    [Fact]
    public void clearing_delivered_works_before_initialisation_and_resets_the_badge()
    {
        Launch(TenOClock);
        LocalNotifications.ScheduleLocalNotification(TimeSpan.FromMinutes(1), Gift(), NotificationRepeat.None);
        // An hour later the one-minute notification is overdue, so this start delivers it and
        // takes its badge of 1.
        Launch(TenOClock.AddHours(1));
        Assert.Equal(1, LocalNotifications.Badge);

        Launch(TenOClock.AddHours(2), initialise: false);
        // Acts on the saved state of a runtime that never called Initialize. The start after it
        // shows that the removal was written and not just held in memory.
        LocalNotifications.RemoveAllDeliveredNotifications();
        Assert.Empty(LocalNotifications.DeliveredNotifications);
        Assert.Equal(0, LocalNotifications.Badge);

        Launch(TenOClock.AddHours(3));
        Assert.Empty(LocalNotifications.DeliveredNotifications);
    }

    [Fact]
    public void scheduling_before_initialisation_is_refused_with_a_warning()
    {
        var run = Launch(TenOClock, initialise: false);

        // A refusal is reported as a null id, so callers must expect one.
        Assert.Null(LocalNotifications.ScheduleLocalNotification(TimeSpan.FromMinutes(1), Gift(), NotificationRepeat.None));
        Assert.False(LocalNotifications.CancelPendingLocalNotification("local-1"));

        Assert.True(run.LogLines.Contains("Local notifications are not initialised"));
        // The refused request must not have created the file either.
        Assert.False(File.Exists(folder.File("notifications.json")));
    }

    [Fact]
    public void the_pending_list_arrives_by_callback_on_the_next_frame()
    {
        var run = Launch(TenOClock);
        LocalNotifications.ScheduleLocalNotification(TimeSpan.FromHours(6), Gift(), NotificationRepeat.None, id: "gift");
        PendingNotification[]? got = null;

        LocalNotifications.GetPendingLocalNotifications(list => got = list);
        // The callback must not run inside the call itself; it waits for the next Step.
        Assert.Null(got);
        run.Step();

        Assert.Equal("gift", Assert.Single(got!).Id);
    }

    [Fact]
    public void a_damaged_file_is_kept_aside_and_play_goes_on_with_none()
    {
        // The text stops in the middle of an entry, so it cannot be parsed.
        File.WriteAllText(folder.File("notifications.json"), "{ \"pending\": [ { \"id\": 5 ");

        var run = Launch(TenOClock);

        Assert.Equal(0, LocalNotifications.PendingCount);
        Assert.True(run.LogLines.Contains($"The notifications file {folder.File("notifications.json")} is damaged: it is not valid JSON: "));
        // The damaged text is moved to a name with a suffix, so the scheduling below can write a
        // new file without destroying it.
        Assert.Single(Directory.GetFiles(folder.Path, "notifications.json.damaged-*"));
        Assert.NotNull(LocalNotifications.ScheduleLocalNotification(TimeSpan.FromHours(1), Gift(), NotificationRepeat.None));
    }

    [Fact]
    public void a_huge_pending_list_loads_at_once_keeping_the_newest_and_scheduling_more_drops_the_oldest()
    {
        // 40,000 entries, every id twice (a later entry replaces the earlier one), all in the future.
        var sb = new System.Text.StringBuilder("{ \"version\": 1, \"nextId\": 1, \"pending\": [");
        // Ids repeat after 20,000, so n19936 is written at i = 19,936 and again at 39,936, and the
        // title t39936 must win. The hours 00 to 09 of the next day keep every entry in the
        // future.
        for (int i = 0; i < 40_000; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{ \"id\": \"n{i % 20_000}\", \"title\": \"t{i}\", \"trigger\": \"2026-03-03T0{i % 10}:00:00Z\" }}");
        File.WriteAllText(folder.File("notifications.json"), sb.Append("] }").ToString());

        var run = Launch(TenOClock);
        var pending = LocalNotifications.GetPendingLocalNotifications();
        // Of 20,000 different ids 64 stay, which makes the 19,936 dropped ones named in the log.
        Assert.Equal(64, pending.Length);
        // The newest: ids n19936..n19999, each with the content of its later entry.
        Assert.Equal("n19936", pending[0].Id);
        Assert.Equal("t39936", pending[0].Content.Title);
        Assert.Equal("n19999", pending[^1].Id);
        Assert.True(run.LogLines.Contains("the 19936 oldest were dropped"));

        // Due today at 11:00, before all the others, yet it goes last and n19936 is dropped:
        // oldest is a matter of place in the list, not of trigger time.
        LocalNotifications.ScheduleLocalNotification(TenOClock.AddHours(1), Gift(), "fresh");
        pending = LocalNotifications.GetPendingLocalNotifications();
        Assert.Equal(64, pending.Length);
        Assert.Equal("n19937", pending[0].Id);
        Assert.Equal("fresh", pending[^1].Id);
        Assert.True(run.LogLines.Contains("the oldest was dropped"));

        // What was dropped stays dropped across a restart.
        Launch(TenOClock.AddMinutes(1));
        Assert.Equal(64, LocalNotifications.PendingCount);
    }

    [Fact]
    public void a_damaged_list_of_twenty_thousand_is_read_with_the_cap_applied_while_reading()
    {
        var sb = new System.Text.StringBuilder("{ \"version\": 1, \"pending\": [");
        for (int i = 0; i < 20_000; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{ \"id\": \"n{i}\", \"title\": \"Your gift is ready {i}\", \"body\": \"Come back and take it.\", \"trigger\": \"2026-03-03T08:00:00Z\", \"userInfo\": {{ \"kind\": \"gift\" }} }}");
        // A store in memory keeps file access out of the measured allocations.
        var store = new MemoryServiceStore();
        store.Write(NotificationStore.FileName, sb.Append("] }").ToString());
        using var rt = new HeadlessRuntime();
        // The text itself (as bytes) and a small index of the ids: not a tree of twenty thousand entries.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone and includes memory already collected, so it
        // measures all that the load allocated here, not what remains in use.
        var loaded = new NotificationStore(store);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NotificationStore.PendingKept, loaded.Pending.Count);
        Assert.Equal("n19936", loaded.Pending[0].Id);
        // The limit is 24 MB of allocation for the whole load.
        Assert.True(spent < 24L << 20, $"{spent >> 20} MB to read a {store.Files[NotificationStore.FileName].Length >> 20} MB file");
    }

    [Fact]
    public void many_due_at_start_are_delivered_and_leave_only_the_repeating_ones_pending()
    {
        var sb = new System.Text.StringBuilder("{ \"version\": 1, \"pending\": [");
        // Every entry was due the day before. Indexes 0, 8, up to 56 repeat daily, which gives 8
        // of the 64.
        for (int i = 0; i < 64; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{ \"id\": \"d{i}\", \"trigger\": \"2026-03-01T08:00:00Z\", \"repeat\": \"{(i % 8 == 0 ? "EveryDay" : "None")}\" }}");
        File.WriteAllText(folder.File("notifications.json"), sb.Append("] }").ToString());

        Launch(TenOClock);
        // Launch has already run Initialize, so this is a further pass, and it must not remove the
        // repeating entries.
        LocalNotifications.DeliverDue();
        var left = LocalNotifications.GetPendingLocalNotifications();
        Assert.Equal(8, left.Length);
        Assert.All(left, p => Assert.Equal(NotificationRepeat.EveryDay, p.Repeat));
        // One day on from the stored trigger is still before ten o'clock, so the date has to move
        // on until it lies in the future.
        Assert.All(left, p => Assert.True(p.NextTriggerDate > TenOClock));
    }
}
