using Somnia.Engine.Core;
using Somnia.Platform.Push;

namespace Somnia.Services;

/// <summary>Starts the push-notification service with the game's application identifier, once, when the object starts.</summary>
public sealed class PushServiceSetup : Behaviour
{
    /// <summary>The identifier the push service gave the game; the scene fills it from configuration.</summary>
    public string appID = "";

    protected override void Start()
    {
        PushService.StartInit(appID)
            .HandleNotificationOpened(HandleNotificationOpened)
            .EndInit();
        PushService.InFocusDisplaying = InFocusDisplayOption.Notification;
    }

    /// <summary>Opening a notification only brings the game to the front: nothing more to do.</summary>
    public static void HandleNotificationOpened(OpenedNotification result) { }
}
