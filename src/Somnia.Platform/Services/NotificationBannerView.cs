using Somnia.Engine.Core;

namespace Somnia.Platform.Services;

/// <summary>
/// Shows delivered notifications one after another as a banner at the top of the window, each for
/// <see cref="BannerSeconds"/>, and checks each frame for notifications falling due. Lives on one
/// object kept across scene loads.
/// </summary>
public sealed class NotificationBannerView : Behaviour
{
    /// <summary>Game time each banner stays.</summary>
    public const float BannerSeconds = 3.5f;

    static NotificationBannerView? instance;

    readonly Queue<DeliveredNotification> waiting = new();
    DeliveredNotification? showing;
    float shownFor;

    /// <summary>The notification on the banner now, or null.</summary>
    public static DeliveredNotification? Showing => Alive(instance) && ReferenceEquals(instance!.Runtime, Runtime.Current) ? instance.showing : null;

    internal static NotificationBannerView Ensure(Runtime rt)
    {
        if (Alive(instance) && ReferenceEquals(instance!.Runtime, rt)) return instance;
        var go = rt.Create("NotificationBanner");
        rt.KeepAcrossLoads(go);
        instance = go.AddComponent<NotificationBannerView>();
        return instance;
    }

    internal static void ClearAll()
    {
        if (!Alive(instance)) return;
        instance!.waiting.Clear();
        instance.Hide();
    }

    internal void Enqueue(DeliveredNotification n)
    {
        // Both paths that end a banner present the next in line, so a free banner means an empty
        // queue and presenting at once overtakes nothing.
        if (showing is null) Present(n);
        else waiting.Enqueue(n);
    }

    protected override void Update()
    {
        LocalNotifications.DeliverDue();
        if (showing is null) return;
        shownFor += DeltaTime;
        if (shownFor < BannerSeconds) return;
        Hide();
        if (waiting.Count > 0) Present(waiting.Dequeue());
    }

    void Present(DeliveredNotification n)
    {
        showing = n;
        shownFor = 0f;
    }

    void Hide()
    {
        showing = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
