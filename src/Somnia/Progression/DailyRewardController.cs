using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;

namespace Somnia.Progression;

/// <summary>
/// Keeps the stored time of the next free coin gift and, every frame, the time left until then.
/// The screens show the countdown and grab the gift; this controller draws the amount and restarts
/// the timer. Lives across scene loads; a second one removes itself.
/// </summary>
public sealed class DailyRewardController : Behaviour
{
    public const string NextRewardTimePPK = "TARNU_NEXT_DAILY_REWARD_TIME";

    static readonly InstanceSlot<DailyRewardController> instance = new();

    public static DailyRewardController? Instance => instance.Current;

    /// <summary>When true the screens never show the gift button; the timer runs regardless.</summary>
    public bool disable;

    public int rewardIntervalHours = 6;
    public int rewardIntervalMinutes;
    public int rewardIntervalSeconds;

    public float minRewardValue = 20f;
    public float maxRewardValue = 50f;

    /// <summary>Set when the countdown reaches zero; the screens clear it while they show a countdown.</summary>
    public bool rewardReady = true;

    DateTime nextRewardTime;

    /// <summary>When the next gift becomes available minus now, recomputed every frame.</summary>
    public TimeSpan TimeUntilReward { get; private set; } = TimeSpan.Zero;

    /// <summary>True when the gift may be taken now.</summary>
    public bool IsRewardDue => TimeUntilReward <= TimeSpan.Zero;

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        nextRewardTime = GetNextRewardTime();
        TimeUntilReward = CalculateTimeUntil(nextRewardTime);
        KeepWithinOnePeriod();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        TimeUntilReward = CalculateTimeUntil(nextRewardTime);
        KeepWithinOnePeriod();
        if (TimeUntilReward <= TimeSpan.Zero && !rewardReady) rewardReady = true;
    }


    // A clock that ran far ahead when the gift was taken, and was put right since, must not lock the
    // next one away: it is never due more than one period from now.
    void KeepWithinOnePeriod()
    {
        var period = new TimeSpan(rewardIntervalHours, rewardIntervalMinutes, rewardIntervalSeconds);
        if (period < TimeSpan.Zero || TimeUntilReward <= period) return;
        Log.Warning($"The next daily reward was due more than {period} from now; it is due {period} from now instead.");
        nextRewardTime = Runtime.Device.Now + period;
        StoreNextRewardTime(nextRewardTime);
        TimeUntilReward = period;
    }

    /// <summary>The next gift is due the given span from now; the time is stored at once.</summary>
    public void SetNextRewardTime(int hours, int minutes, int seconds)
    {
        nextRewardTime = Runtime.Device.Now + new TimeSpan(hours, minutes, seconds);
        StoreNextRewardTime(nextRewardTime);
        // Recompute now, so a second grab within the same frame finds the timer running.
        TimeUntilReward = CalculateTimeUntil(nextRewardTime);
    }

    /// <summary>Writes the time as stored date-time text and flushes the stored settings.</summary>
    public void StoreNextRewardTime(DateTime time)
    {
        var settings = Runtime.Settings;
        settings.SetString(NextRewardTimePPK, StoredDateTime.Encode(time, Runtime.Device.UtcOffset));
        settings.Save();
    }

    /// <summary>The stored time; now when nothing is stored, the earliest date when the text is unreadable.</summary>
    public DateTime GetNextRewardTime()
    {
        string text = Runtime.Settings.GetString(NextRewardTimePPK, "");
        if (string.IsNullOrEmpty(text)) return Runtime.Device.Now;
        if (StoredDateTime.TryDecode(text, Runtime.Device.UtcOffset, out var time)) return time;
        // A damaged value must never lock the gift away: the earliest date makes it ready.
        Log.Warning($"Stored {NextRewardTimePPK} is not a readable time (\"{text}\"); the daily reward counts as ready.");
        return DateTime.MinValue;
    }

    /// <summary>The plain difference of the two tick counts: <paramref name="time"/> minus now.</summary>
    public TimeSpan CalculateTimeUntil(DateTime time) => new(time.Ticks - Runtime.Device.Now.Ticks);

    /// <summary>Draws a gift amount between the bounds, rounded to a multiple of 5.</summary>
    public int DrawRewardValue() => RoundRewardValue(Runtime.Random.Range(minRewardValue, maxRewardValue));

    /// <summary>Nearest integer (halves to even), then down to a multiple of 5 (toward zero).</summary>
    public static int RoundRewardValue(float draw)
    {
        int v = (int)System.Math.Round(draw, MidpointRounding.ToEven);
        return v / 5 * 5;
    }

    /// <summary>Schedules the gift-ready notification, when a notification script has started.</summary>
    public void DailyRewardReadyNotification()
    {
        var notifications = NotificationsLocal._notificationsLocal;
        if (!Alive(notifications)) return;
        notifications.ScheduleLocalNotification();
        Log.Info("Notification time set.");
    }
}
