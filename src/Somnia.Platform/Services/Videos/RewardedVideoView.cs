/*
 * Shows the playing rewarded video and supplies the frame time that moves the whole module on.
 * Build makes the hidden screen once, RewardedVideos.Show calls Open after setting the phase and
 * the time left, and Update then ticks the module and redraws. The countdown is read back from
 * RewardedVideos, so this class holds no timer that decides when a video ends. Every ending runs
 * through RewardedVideos, which calls CloseIfOpen before it raises its event.
 */
using System.Globalization;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// Drives the rewarded-video module each frame and draws the playing video full-window: a sleepy
/// night scene with a bobbing moon, twinkling stars and drifting Z's, a countdown ring and a close
/// button. Lives on one object kept across scene loads; the screen is a child shown while a video plays.
/// </summary>
public sealed class RewardedVideoView : ServiceView<RewardedVideoView>
{
    /// <summary>
    /// Must not exceed the number of entries in stars, since Build indexes that array up to this
    /// count.
    /// </summary>
    const int StarCount = 9;
    /// <summary>
    /// Also sets the spacing of the Z's in Animate: each starts a third of a cycle from the next.
    /// </summary>
    const int ZCount = 3;

    // Star positions as fractions of the canvas, with a size each; fixed so every video looks the same.
    static readonly Vector3[] stars =
    {
        new(0.12f, 0.86f, 46f), new(0.30f, 0.74f, 30f), new(0.52f, 0.90f, 38f),
        new(0.78f, 0.82f, 52f), new(0.90f, 0.64f, 28f), new(0.18f, 0.58f, 34f),
        new(0.66f, 0.62f, 24f), new(0.40f, 0.50f, 26f), new(0.84f, 0.44f, 36f),
    };

    SceneObject screen = null!;
    Image moon = null!;
    Image halo = null!;
    readonly Image[] starImages = new Image[StarCount];
    readonly TextLabel[] zs = new TextLabel[ZCount];
    Image ring = null!;
    Image progress = null!;
    TextLabel seconds = null!;
    TextLabel rewardIn = null!;
    TextLabel advert = null!;
    TextLabel title = null!;
    TextLabel tagline = null!;
    /// <summary>
    /// Countdown strings indexed by whole seconds left, so entry 3 is "3". Empty until the first
    /// Open, and Animate must not run before then: its clamp would get an upper bound of -1 and
    /// throw.
    /// </summary>
    string[] secondTexts = Array.Empty<string>();
    /// <summary>
    /// Seconds since Open, used for the decorative motion only; the countdown does not depend on
    /// it.
    /// </summary>
    float playing;
    Button closeButton = null!;

    /// <summary>The close control of the playing video, or null; for automation and tests.</summary>
    internal static Button? CloseButton => Current?.closeButton;

    /// <summary>The countdown shown now ("5", "4", ...), or null when no video plays.</summary>
    public static string? CountdownText => OpenView?.seconds.Text;

    internal static RewardedVideoView Ensure(Runtime rt) => Ensure(rt, "RewardedVideo");

    /// <summary>
    /// RewardedVideos calls this at the end of a video, whether watched or closed early. The view
    /// is fetched before closing because its entry still has to be switched off afterwards.
    /// </summary>
    internal static void CloseIfOpen()
    {
        var view = OpenView;
        if (!CloseOpen() || view is null) return;
        view.entry?.Set(view.Runtime, false);
    }

    /// <summary>
    /// Made by the first Open and reused for later videos.
    /// </summary>
    ServiceScreen? entry;

    protected override SceneObject Face => screen;

    protected override void Build(Runtime rt)
    {
        screen = rt.Create("VideoScreen", SceneObject.Transform);
        var canvas = screen.AddComponent<Canvas>();
        canvas.SortOrder = ServiceStyle.VideoOrder;
        var root = screen.Transform;

        ServiceStyle.Kit.Blocker(root, "Night", new Color(0.05f, 0.04f, 0.15f));
        var glow = ServiceStyle.Kit.Box(root, "Glow", SpriteId.Circle, new Color(0.35f, 0.25f, 0.60f, 0.35f));
        UiKit.Place(glow, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400f, 1400f));

        // X and Y of each entry become the anchor and Z the side length, so the stars keep their
        // relative places at any canvas size.
        for (int i = 0; i < StarCount; i++)
        {
            var s = stars[i];
            starImages[i] = ServiceStyle.Kit.Box(root, "Star" + i, ServiceStyle.Icons.Star, ServiceStyle.Ink);
            UiKit.Place(starImages[i], new Vector2(s.X, s.Y), Vector2.Zero, new Vector2(s.Z, s.Z));
        }

        halo = ServiceStyle.Kit.Box(root, "Halo", SpriteId.Ring, ServiceStyle.Gold.WithAlpha(0.35f));
        UiKit.Place(halo, new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(520f, 520f));
        moon = ServiceStyle.Kit.Box(root, "Moon", SpriteId.Circle, new Color(1f, 0.93f, 0.72f));
        UiKit.Place(moon, new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(360f, 360f));

        for (int i = 0; i < ZCount; i++)
        {
            zs[i] = ServiceStyle.Kit.Label(root, "Z" + i, "Z", 90f - i * 18f, ServiceStyle.SoftInk, bold: true);
            UiKit.Place(zs[i], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        }

        // The advert's words are the game's to lend, in its labels.
        title = ServiceStyle.Kit.Label(root, "Title", "", 120f, ServiceStyle.Ink, bold: true);
        title.Effect = TextEffect.Shadow;
        UiKit.Place(title, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1000f, 170f));
        tagline = ServiceStyle.Kit.Label(root, "Tagline", "", 52f, ServiceStyle.SoftInk);
        UiKit.Place(tagline, new Vector2(0.5f, 0.36f), new Vector2(0f, -120f), new Vector2(1000f, 90f));

        advert = ServiceStyle.Kit.Label(root, "Advertisement", "", 38f, ServiceStyle.SoftInk, alignment: TextAlignment.Left);
        advert.RectTransform.Place(new Vector2(0f, 1f), new Vector2(48f, -48f), new Vector2(600f, 70f), new Vector2(0f, 1f));

        // The button only asks RewardedVideos to close; that call changes the phase and comes back
        // through CloseIfOpen, so the screen and the module state end together.
        closeButton = ServiceStyle.Kit.IconButton(root, "Close", ServiceStyle.Icons.Close, new Color(0f, 0f, 0f, 0.45f), () => RewardedVideos.Close());
        closeButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 120f), new Vector2(1f, 1f));

        // The faint full ring shares its place and size with the gold one, so it shows where the
        // gold has drained away.
        var track = ServiceStyle.Kit.Box(root, "Ring", SpriteId.Ring, new Color(1f, 1f, 1f, 0.18f));
        UiKit.Place(track, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(220f, 220f));
        ring = ServiceStyle.Kit.Box(root, "Countdown", SpriteId.Ring, ServiceStyle.Gold);
        ring.FillMethod = FillMethod.Radial;
        UiKit.Place(ring, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(220f, 220f));
        seconds = ServiceStyle.Kit.Label(root, "Seconds", "", 96f, ServiceStyle.Ink, bold: true);
        seconds.WordWrap = false;
        UiKit.Place(seconds, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(220f, 220f));
        rewardIn = ServiceStyle.Kit.Label(root, "RewardIn", "", 44f, ServiceStyle.SoftInk);
        UiKit.Place(rewardIn, new Vector2(0.5f, 0.16f), new Vector2(0f, 200f), new Vector2(900f, 80f));

        var bar = ServiceStyle.Kit.Box(root, "Track", SpriteId.Rect, new Color(1f, 1f, 1f, 0.15f));
        bar.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 14f), new Vector2(0.5f, 0f));
        progress = ServiceStyle.Kit.Box(root, "Progress", SpriteId.Rect, ServiceStyle.Gold);
        progress.FillMethod = FillMethod.Horizontal;
        progress.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 14f), new Vector2(0.5f, 0f));

        screen.SetActive(false);
    }

    /// <summary>
    /// Expects the phase to be Showing already, because RemainingSeconds reads 0 in any other phase
    /// and the first frame would show "0".
    /// </summary>
    internal void Open()
    {
        // Texts are made here, once per video, so the countdown writes cached strings only.
        int whole = (int)MathF.Ceiling(RewardedVideos.VideoSeconds);
        // One string more than the rounded-up length, to include "0": 5 seconds needs six strings,
        // 2.5 seconds needs four. They are rebuilt only when that count changes.
        if (secondTexts.Length != whole + 1)
        {
            secondTexts = new string[whole + 1];
            for (int i = 0; i <= whole; i++) secondTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        // Fetched on each opening, so a change of language or labels shows from the next video on.
        advert.Text = Localiser.Get(ServiceLabels.Advertisement);
        title.Text = Localiser.Get(ServiceLabels.VideoTitle);
        tagline.Text = Localiser.Get(ServiceLabels.VideoTagline);
        rewardIn.Text = Localiser.Get(ServiceLabels.RewardIn);
        playing = 0f;
        screen.SetActive(true);
        // The back key ends it early, as its close button does: no reward.
        entry ??= new ServiceScreen("video", screen, UiLayer.Panel, () => closeButton, static () => RewardedVideos.Close());
        entry.Set(Runtime, true);
        // Draws the first frame at once, so nothing left from the previous video is seen.
        Animate();
    }

    /// <summary>
    /// Tick comes before the visibility check because loading must advance while the screen is
    /// hidden. It may also finish the video and close the screen, in which case nothing more is
    /// drawn.
    /// </summary>
    protected override void Update()
    {
        RewardedVideos.Tick(UnscaledDeltaTime);
        if (!screen.ActiveSelf) return;
        playing += UnscaledDeltaTime;
        Animate();
    }

    void Animate()
    {
        float total = RewardedVideos.VideoSeconds;
        float left = RewardedVideos.RemainingSeconds;
        // Rounding up keeps a number on screen until its second has fully passed: with 4.2 of 5
        // seconds left it shows "5", the ring is 0.84 full and the bar 0.16.
        int shown = Math.Clamp((int)MathF.Ceiling(left), 0, secondTexts.Length - 1);
        seconds.Text = secondTexts[shown];
        ring.FillAmount = left / total;
        progress.FillAmount = 1f - left / total;

        float t = playing;
        // Swings 24 units either way about every 3.9 seconds; moon and halo share the value so
        // they stay concentric.
        float bob = MathF.Sin(t * 1.6f) * 24f;
        moon.RectTransform.anchoredPosition = new Vector2(0f, bob);
        halo.RectTransform.anchoredPosition = new Vector2(0f, bob);
        float pulse = 1f + 0.08f * MathF.Sin(t * 2.4f);
        halo.SceneObject.Transform.LocalScale = new Vector3(pulse, pulse, 1f);

        // Alpha runs between 0.45 and 1. Speed and offset both depend on the index, so the stars
        // do not twinkle in step.
        for (int i = 0; i < StarCount; i++)
            starImages[i].Color = ServiceStyle.Ink.WithAlpha(0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * (1.3f + 0.37f * i) + i * 1.7f)));

        // Each Z rises from the moon, drifts right and fades, one after another.
        for (int i = 0; i < ZCount; i++)
        {
            // Position in a 2.4 second cycle, from 0 up to 1. At t = 1.2 the three Z's stand at
            // 0.5, 0.83 and 0.17. The float cast matters: integer division would give every Z the
            // same phase.
            float phase = (t / 2.4f + i / (float)ZCount) % 1f;
            zs[i].RectTransform.anchoredPosition = new Vector2(160f + phase * 220f + MathF.Sin(phase * 6f) * 20f, 420f + phase * 420f);
            // Fades in over the first quarter, peaks at 0.75, then falls to 0, so the jump back to
            // the start is not seen.
            zs[i].Color = ServiceStyle.SoftInk.WithAlpha(Mathx.Clamp01(phase * 4f) * (1f - phase));
        }
    }
}
