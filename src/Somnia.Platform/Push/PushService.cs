using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Push;

/// <summary>
/// The push-notification service. The game starts it once with its application identifier
/// (<see cref="StartInit"/>, the builder's settings, <see cref="PushServiceBuilder.EndInit"/>); the
/// service then hands each remote notification the player opens to the registered handler. On the
/// desktop no notification server reaches the game, so <see cref="Open"/> is how a notification
/// arrives (automation, tests). State belongs to the runtime: a new launch starts the service again.
/// </summary>
public static class PushService
{
    static readonly RuntimeSlot<PushState> state = new(_ => new PushState());

    /// <summary>True once <see cref="PushServiceBuilder.EndInit"/> started the service in this runtime.</summary>
    public static bool IsStarted => state.Peek()?.Started == true;

    /// <summary>The identifier the service was started with, or null.</summary>
    public static string? AppId => state.Peek()?.AppId;

    /// <summary>How a notification arriving while the game is in front is shown.</summary>
    public static InFocusDisplayOption InFocusDisplaying
    {
        get => state.Peek()?.InFocus ?? InFocusDisplayOption.InAppAlert;
        set
        {
            var s = state.Get();
            if (s is not null) s.InFocus = value;
        }
    }

    /// <summary>Begins the start-up with the game's application identifier (the second project identifier is not used).</summary>
    public static PushServiceBuilder StartInit(string appID, string? googleProjectNumber = null) => new(appID ?? "");

    /// <summary>
    /// The player opened a notification: the handler gets it on the next frame, as from the service.
    /// False when the service is not started.
    /// </summary>
    public static bool Open(OpenedNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var rt = Runtime.Current;
        var s = state.Peek();
        if (rt is null || s is not { Started: true }) return false;
        var handler = s.Opened;
        if (handler is not null)
        {
            rt.RunOnMainThread(() =>
            {
                try { handler(notification); }
                catch (Exception e) { Log.Error($"The opened-notification handler failed: {e}"); }
            });
        }
        return true;
    }

    internal static void Start(PushServiceBuilder builder)
    {
        var s = state.Get();
        if (s is null) return;
        if (s.Started)
        {
            // The service runs once per launch; a scene that sets it up again changes nothing.
            if (builder.OpenedHandler is not null) s.Opened = builder.OpenedHandler;
            return;
        }
        if (string.IsNullOrWhiteSpace(builder.AppId))
        {
            if (!s.MissingReported) Log.Info("Push service: no application identifier is configured; remote notifications are off.");
            s.MissingReported = true;
            return;
        }
        s.Started = true;
        s.AppId = builder.AppId;
        s.Opened = builder.OpenedHandler;
        Log.Info($"Push service started for application {Masked(builder.AppId)}.");
    }

    /// <summary>The identifier as the log shows it: only its last four characters, since it is the account's key.</summary>
    public static string Masked(string appId)
    {
        appId = appId.Trim();
        return appId.Length <= 8 ? "(" + appId.Length + " characters)" : "…" + appId[^4..];
    }

    sealed class PushState
    {
        public bool Started;
        public bool MissingReported;
        public string? AppId;
        public Action<OpenedNotification>? Opened;
        public InFocusDisplayOption InFocus = InFocusDisplayOption.InAppAlert;
    }
}
