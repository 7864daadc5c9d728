namespace Somnia.Platform.Push;

/// <summary>The settings of the push service's start-up, collected between begin and end.</summary>
public sealed class PushServiceBuilder
{
    internal PushServiceBuilder(string appId) => AppId = appId;

    internal string AppId { get; }
    internal Action<OpenedNotification>? OpenedHandler { get; private set; }

    /// <summary>Sets the handler for notifications the player opens.</summary>
    public PushServiceBuilder HandleNotificationOpened(Action<OpenedNotification> handler)
    {
        OpenedHandler = handler;
        return this;
    }

    /// <summary>Ends the start-up: the service starts with these settings.</summary>
    public void EndInit() => PushService.Start(this);
}
