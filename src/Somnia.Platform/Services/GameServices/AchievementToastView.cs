using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The short notice of a newly unlocked achievement: a pill that drops in at the top of the window,
/// stays <see cref="ToastSeconds"/> and rises away. It takes no presses, so play goes on under it.
/// Several unlocks show one after another. Lives on one object kept across scene loads.
/// </summary>
public sealed class AchievementToastView : ServiceView<AchievementToastView>
{
    /// <summary>Game time each toast stays.</summary>
    public const float ToastSeconds = 2.5f;

    const float SlideSeconds = 0.25f;
    const float Height = 150f;
    const float Rest = -230f;

    readonly Queue<string> waiting = new();
    string? showing;
    float shownFor;
    SceneObject toastCanvas = null!;
    Image pill = null!;
    TextLabel caption = null!;
    TextLabel name = null!;

    /// <summary>The achievement on the toast now, or null.</summary>
    public static string? Showing => Current?.showing;

    internal static void Show(Runtime rt, string achievementName)
    {
        var view = Ensure(rt, "AchievementToast");
        if (view.showing is null) view.Present(achievementName);
        else view.waiting.Enqueue(achievementName);
    }

    protected override SceneObject Face => toastCanvas;

    protected override void Build(Runtime rt)
    {
        toastCanvas = rt.Create("ToastCanvas", SceneObject.Transform);
        toastCanvas.AddComponent<Canvas>().SortOrder = ServiceStyle.ToastOrder;
        pill = ServiceStyle.Kit.Box(toastCanvas.Transform, "Toast", SpriteId.RoundedRect, ServiceStyle.Palette.Panel, Height / 2f);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, Rest), new Vector2(820f, Height), new Vector2(0.5f, 1f));
        var p = pill.SceneObject.Transform;
        var trophy = ServiceStyle.Kit.Box(p, "Icon", ServiceStyle.Icons.Trophy, ServiceStyle.Gold);
        trophy.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f), new Vector2(0f, 0.5f));
        caption = ServiceStyle.Kit.Label(p, "Caption", "", 36f, ServiceStyle.Gold, bold: true, alignment: TextAlignment.Left);
        caption.WordWrap = false;
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(170f, -18f), new Vector2(610f, 50f), new Vector2(0f, 1f));
        name = ServiceStyle.Kit.Label(p, "Name", "", 50f, ServiceStyle.Ink, bold: true, alignment: TextAlignment.Left);
        name.WordWrap = false;
        name.RectTransform.Place(new Vector2(0f, 0f), new Vector2(170f, 18f), new Vector2(610f, 66f), new Vector2(0f, 0f));
        toastCanvas.SetActive(false);
    }

    protected override void Update()
    {
        if (showing is null) return;
        shownFor += UnscaledDeltaTime;
        if (shownFor >= ToastSeconds)
        {
            showing = null;
            toastCanvas.SetActive(false);
            if (waiting.Count > 0) Present(waiting.Dequeue());
            return;
        }
        Slide();
    }

    void Present(string achievementName)
    {
        showing = achievementName;
        shownFor = 0f;
        caption.Text = Localiser.Get(ServiceLabels.AchievementUnlocked);
        name.Text = Localiser.Translate(achievementName);
        toastCanvas.SetActive(true);
        Slide();
    }

    // Drops in from above the window, and back up at the end.
    void Slide()
    {
        pill.RectTransform.anchoredPosition = new Vector2(0f, SlideOffset(shownFor, ToastSeconds, SlideSeconds, Rest, -Rest + Height + 40f));
    }
}
