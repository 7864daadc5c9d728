using System.Globalization;
using System.Text;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;

namespace Somnia.Progression;

/// <summary>
/// Builds and schedules the "gift is ready" local notification, and carries the operations of the
/// notifications test panel (init, a repeating demo notification, cancel, clear, pending dump).
/// </summary>
public sealed class NotificationsLocal : Behaviour
{
    public const string DailyPrizeCategory = "daily_prize";
    public const string Separator = "-------------------------";

    /// <summary>The script that started last; the daily reward reaches it here.</summary>
    public static NotificationsLocal? _notificationsLocal => instance.Current;

    static readonly InstanceSlot<NotificationsLocal> instance = new();

    public string title = "Daily Reward Ready!";
    public string subtitle = "";
    public string message = "Your Daily Reward is Ready! Jump in and start playing to collect it.";

    /// <summary>Adds the user-info entry "newUpdate".</summary>
    public bool fakeNewUpdate = true;

    public string repeatTitle = "Demo Repeat Notification";
    public string repeatMessage = "Demo repeat notification message";
    public string repeatCategoryId = "";
    public int repeatDelayHours;
    public int repeatDelayMinutes;
    public int repeatDelaySeconds = 25;
    public NotificationRepeat repeatType = NotificationRepeat.EveryMinute;

    /// <summary>Receives the dump of pending notifications.</summary>
    public TextLabel? pendingNotificationList;

    /// <summary>Holds the identifier of the notification to cancel.</summary>
    public InputField? idInputField;

    // Settings of the test panel that no operation reads.
    public string categoryId = "";
    public int delayHours;
    public int delayMinutes;
    public int delaySeconds = 15;
    public string repeatSubtitle = "Demo Repeat Notification Subtitle";
    public TextLabel? pushNotifService;
    public TextLabel? isAutoInitInfo;
    public TextLabel? isInitializedInfo;
    public string orgNotificationListText = "";

    protected override void Awake()
    {
        if (!MobileServices.IsInitialized) MobileServices.Initialize();
    }

    protected override void Start() => instance.Set(this);

    /// <summary>Schedules the gift notification for when the next gift falls due.</summary>
    public void ScheduleLocalNotification()
    {
        if (!InitCheck()) return;
        var daily = DailyRewardController.Instance;
        if (!Alive(daily))
        {
            Log.Warning("No daily reward controller; the gift notification is not scheduled.");
            return;
        }
        var interval = new TimeSpan(daily.rewardIntervalHours, daily.rewardIntervalMinutes, daily.rewardIntervalSeconds);
        LocalNotifications.ScheduleLocalNotification(Runtime.Device.Now + interval, BuildGiftContent());
    }

    /// <summary>What the gift notification says.</summary>
    public NotificationContent BuildGiftContent()
    {
        var info = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["string"] = "OK",
            ["number"] = 3,
        };
        if (fakeNewUpdate) info["newUpdate"] = true;
        return new NotificationContent
        {
            // Said in the language chosen when it is scheduled.
            Title = Localiser.Translate(title),
            Subtitle = subtitle,
            Body = Localiser.Translate(message),
            UserInfo = info,
            CategoryId = DailyPrizeCategory,
            Badge = 1,
        };
    }

    /// <summary>True when the notification module is up; otherwise says so in the log.</summary>
    public bool InitCheck()
    {
        if (LocalNotifications.IsInitialized) return true;
        Log.Info("Alert: Please initialize first.");
        return false;
    }

    public void Init()
    {
        if (LocalNotifications.IsInitialized)
        {
            NativeAlerts.ShowOneButtonAlert("Already Initialized", "Notification module is already initalized.");
            return;
        }
        LocalNotifications.Initialize();
    }

    public void ScheduleRepeatLocalNotification()
    {
        if (!InitCheck()) return;
        var content = new NotificationContent
        {
            Title = repeatTitle,
            Body = repeatMessage,
            CategoryId = repeatCategoryId,
        };
        var delay = new TimeSpan(repeatDelayHours, repeatDelayMinutes, repeatDelaySeconds);
        LocalNotifications.ScheduleLocalNotification(delay, content, repeatType);
    }

    public void CancelPendingLocalNotification()
    {
        if (!InitCheck()) return;
        string id = Alive(idInputField) ? idInputField.Text : "";
        if (string.IsNullOrEmpty(id))
        {
            NativeAlerts.ShowOneButtonAlert("Alert", "Please enter the ID of the notification to cancel.");
            return;
        }
        // Saying "canceled" for an identifier nobody scheduled would send the tester looking in the wrong place.
        if (LocalNotifications.CancelPendingLocalNotification(id))
            NativeAlerts.ShowOneButtonAlert("Alert", "Canceled pending local notification with ID: " + id);
        else
            NativeAlerts.ShowOneButtonAlert("Alert", "No pending local notification has the ID: " + id);
    }

    public void CancelAllPendingLocalNotifications()
    {
        if (!InitCheck()) return;
        LocalNotifications.CancelAllPendingLocalNotifications();
        NativeAlerts.ShowOneButtonAlert("Alert", "Canceled all pending local notifications of this app.");
    }

    /// <summary>Works before initialisation too.</summary>
    public void RemoveAllDeliveredNotifications()
    {
        LocalNotifications.RemoveAllDeliveredNotifications();
        NativeAlerts.ShowOneButtonAlert("Alert", "Cleared all shown notifications of this app.");
    }

    /// <summary>Asks for the pending notifications; the dump replaces the list's text when they arrive.</summary>
    public void UpdatePendingNotificationList()
    {
        LocalNotifications.GetPendingLocalNotifications(OnPendingNotifications);
    }

    void OnPendingNotifications(PendingNotification[] pending)
    {
        if (!Alive(pendingNotificationList)) return;
        pendingNotificationList.Text = FormatPendingList(pending, CultureInfo.CurrentCulture);
    }

    /// <summary>Nine lines and a separator per request, each ended by a line feed; the date as the device's short date.</summary>
    public static string FormatPendingList(IReadOnlyList<PendingNotification> pending, IFormatProvider dateFormat)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            var c = p.Content;
            sb.Append("ID: ").Append(p.Id).Append('\n');
            sb.Append("Title: ").Append(c.Title).Append('\n');
            sb.Append("Subtitle: ").Append(c.Subtitle).Append('\n');
            sb.Append("Body: ").Append(c.Body).Append('\n');
            sb.Append("Badge: ").Append(c.Badge.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("UserInfo: ").Append(ServiceJson.Write(c.UserInfo)).Append('\n');
            sb.Append("CategoryID: ").Append(c.CategoryId).Append('\n');
            sb.Append("NextTriggerDate: ").Append(p.NextTriggerDate.ToString("d", dateFormat)).Append('\n');
            sb.Append("Repeat: ").Append(p.Repeat.ToString()).Append('\n');
            sb.Append(Separator).Append('\n');
        }
        return sb.ToString();
    }
}
