/*
 * Polls for due notifications and plays them through one reused banner, first in, first out. Build
 * makes the widgets once and leaves their canvas inactive. Update asks LocalNotifications to
 * deliver what is due, which comes back through Ensure and Enqueue; Present then fills the
 * widgets, and Slide moves the panel as shownFor grows. Time running out and a press both end in
 * Hide followed by the next Present.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// Shows delivered notifications one after another as a banner that slides in at the top of the
/// window, each for <see cref="BannerSeconds"/> (a press dismisses it), and checks each frame for
/// notifications falling due. Lives on one object kept across scene loads; the banner is a child.
/// </summary>
public sealed class NotificationBannerView : ServiceView<NotificationBannerView>
{
    /// <summary>Game time each banner stays.</summary>
    public const float BannerSeconds = 3.5f;

    const float SlideSeconds = 0.25f;
    /// <summary>
    /// Sizes the panel and also feeds the slide distance in Slide, so the two stay in step when it
    /// changes.
    /// </summary>
    const float Height = 230f;

    /// <summary>
    /// Holds entries only while showing is set: Enqueue bypasses it when the banner is free, and
    /// each removal of a banner takes the next one or follows a clear.
    /// </summary>
    readonly Queue<DeliveredNotification> waiting = new();
    DeliveredNotification? showing;
    float shownFor;
    SceneObject bannerCanvas = null!;
    Image panel = null!;
    Image icon = null!;
    TextLabel title = null!;
    TextLabel body = null!;

    /// <summary>The notification on the banner now, or null.</summary>
    public static DeliveredNotification? Showing => Current?.showing;

    internal static NotificationBannerView Ensure(Runtime rt) => Ensure(rt, "NotificationBanner");

    internal static void ClearAll()
    {
        // The queue is emptied here because Hide leaves it alone; otherwise old entries would
        // appear after the next banner.
        if (Current is not { } view) return;
        view.waiting.Clear();
        view.Hide();
    }

    internal void Enqueue(DeliveredNotification n)
    {
        if (showing is null) Present(n);
        else waiting.Enqueue(n);
    }

    protected override SceneObject Face => bannerCanvas;

    protected override void Build(Runtime rt)
    {
        bannerCanvas = rt.Create("BannerCanvas", SceneObject.Transform);
        bannerCanvas.AddComponent<Canvas>().SortOrder = ServiceStyle.BannerOrder;
        panel = ServiceStyle.Kit.Box(bannerCanvas.Transform, "Banner", SpriteId.RoundedRect, ServiceStyle.Palette.Panel, 36f);
        // Lets the panel receive the press that the button below turns into Dismiss.
        panel.RaycastTarget = true;
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, Height), new Vector2(0.5f, 1f));
        panel.SceneObject.AddComponent<Button>().onClick.AddListener(Dismiss);
        var p = panel.SceneObject.Transform;

        icon = ServiceStyle.Kit.Box(p, "Icon", ServiceStyle.Icons.Gift, ServiceStyle.Gold);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(130f, 130f), new Vector2(0f, 0.5f));
        title = ServiceStyle.Kit.Label(p, "Title", "", 50f, ServiceStyle.Gold, bold: true, alignment: TextAlignment.Left);
        title.WordWrap = false;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -28f), new Vector2(760f, 70f), new Vector2(0f, 1f));
        body = ServiceStyle.Kit.Label(p, "Body", "", 38f, ServiceStyle.Ink, alignment: TextAlignment.TopLeft);
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -100f), new Vector2(760f, 110f), new Vector2(0f, 1f));

        bannerCanvas.SetActive(false);
    }

    protected override void Update()
    {
        // Must precede the early return, since a due notification has to be found while no banner
        // is up.
        LocalNotifications.DeliverDue();
        if (showing is null) return;
        // Unscaled time, so the game's time scale does not stretch or freeze a banner.
        shownFor += UnscaledDeltaTime;
        if (shownFor >= BannerSeconds)
        {
            // Hide comes first because it clears showing and deactivates the canvas, which would
            // wipe out a banner presented before it.
            Hide();
            if (waiting.Count > 0) Present(waiting.Dequeue());
            return;
        }
        Slide();
    }

    void Present(DeliveredNotification n)
    {
        showing = n;
        shownFor = 0f;
        title.Text = n.Content.Title;
        body.Text = n.Content.Subtitle.Length > 0 ? n.Content.Subtitle + "\n" + n.Content.Body : n.Content.Body;
        icon.Sprite = n.Content.CategoryId == "daily_prize" ? ServiceStyle.Icons.Gift : ServiceStyle.Icons.Star;
        bannerCanvas.SetActive(true);
        // Positions the panel at time 0 at once, so it does not appear where the previous banner
        // left it.
        Slide();
    }

    // Slides down from above the window, and back up at the end.
    void Slide()
    {
        panel.RectTransform.anchoredPosition = new Vector2(0f, SlideOffset(shownFor, BannerSeconds, SlideSeconds, -30f, Height + 60f));
    }

    void Dismiss()
    {
        if (showing is null) return;
        Hide();
        if (waiting.Count > 0) Present(waiting.Dequeue());
    }

    void Hide()
    {
        showing = null;
        bannerCanvas.SetActive(false);
    }
}
