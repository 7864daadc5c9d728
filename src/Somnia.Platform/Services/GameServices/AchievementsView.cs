using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The achievements panel, reached from the leaderboard panel: each achievement with what earns it,
/// and its unlock date or a lock. Its back button returns to the leaderboard. Lives on one canvas
/// kept across scene loads, drawn over the leaderboard's.
/// </summary>
public sealed class AchievementsView : ServiceView<AchievementsView>
{
    /// <summary>Rows the panel has room for.</summary>
    public const int RowsShown = 8;

    TextLabel heading = null!;
    Button backButton = null!;
    TextLabel backCaption = null!;
    readonly Image[] rowBacks = new Image[RowsShown];
    readonly Image[] icons = new Image[RowsShown];
    readonly TextLabel[] names = new TextLabel[RowsShown];
    readonly TextLabel[] descriptions = new TextLabel[RowsShown];
    readonly TextLabel[] dates = new TextLabel[RowsShown];

    /// <summary>The rows shown, as "name: date" or "name: locked text"; for tests and automation.</summary>
    public static IReadOnlyList<string> ShownRows
    {
        get
        {
            var list = new List<string>();
            if (OpenView is not { } view) return list;
            for (int i = 0; i < RowsShown; i++)
                if (view.rowBacks[i].SceneObject.ActiveSelf) list.Add(view.names[i].Text + ": " + view.dates[i].Text);
            return list;
        }
    }

    internal static Button? BackButton => Current?.backButton;

    internal static bool IsOpen => OpenView is not null;

    private protected override ServiceScreen MakeScreen() => new("achievements", SceneObject, UiLayer.Panel, () => backButton, Back);

    internal static void Open(Runtime rt)
    {
        var view = Ensure(rt, "AchievementsPanel", ServiceStyle.AchievementsOrder);
        view.SceneObject.SetActive(true);
        view.Rebuild();
    }

    internal static bool Close() => CloseOpen();

    internal static void Refresh() => OpenView?.Rebuild();

    protected override void Build(Runtime rt)
    {
        var p = ListPanel.Frame(SceneObject.Transform, "Star", ServiceStyle.Icons.Star, 130f, -180f, out heading);
        var rowSize = new Vector2(860f, 120f);
        for (int i = 0; i < RowsShown; i++)
        {
            rowBacks[i] = ListPanel.Row(p, i, -300f, rowSize, 8f, ServiceStyle.Secondary, 22f);
            var r = rowBacks[i].SceneObject.Transform;
            icons[i] = ServiceStyle.Kit.Box(r, "Icon", ServiceStyle.Icons.Lock, ServiceStyle.SoftInk);
            icons[i].RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
            names[i] = ServiceStyle.Kit.Label(r, "Name", "", 44f, ServiceStyle.Ink, bold: true, alignment: TextAlignment.Left);
            names[i].WordWrap = false;
            names[i].RectTransform.Place(new Vector2(0f, 1f), new Vector2(130f, -8f), new Vector2(460f, 60f), new Vector2(0f, 1f));
            descriptions[i] = ServiceStyle.Kit.Label(r, "Description", "", 32f, ServiceStyle.SoftInk, alignment: TextAlignment.Left);
            descriptions[i].WordWrap = false;
            descriptions[i].RectTransform.Place(new Vector2(0f, 0f), new Vector2(130f, 10f), new Vector2(700f, 46f), new Vector2(0f, 0f));
            dates[i] = ServiceStyle.Kit.Label(r, "Date", "", 34f, ServiceStyle.SoftInk, alignment: TextAlignment.Right);
            dates[i].WordWrap = false;
            dates[i].RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -12f), new Vector2(260f, 52f), new Vector2(1f, 1f));
        }

        backButton = ListPanel.BottomButton(p, "Back", 0f, 520f, ServiceStyle.Primary, Back, out backCaption);
    }

    static void Back()
    {
        Close();
        // Reached from the leaderboard, so back leads there; opened on its own it just closes.
        LeaderboardView.Reveal();
    }

    // Runs on open and after an unlock, never per frame.
    void Rebuild()
    {
        heading.Text = Localiser.Get(ServiceLabels.Achievements);
        backCaption.Text = Localiser.Get(ServiceLabels.Back);
        string locked = Localiser.Get(ServiceLabels.Locked);
        var all = GameServices.GetAchievements();
        for (int i = 0; i < RowsShown; i++)
        {
            bool used = i < all.Count;
            rowBacks[i].SceneObject.SetActive(used);
            if (!used) continue;
            var a = all[i];
            bool unlocked = a.UnlockedAt is not null;
            // Names and descriptions are the game's English; its labels say them in the chosen language.
            names[i].Text = Localiser.Translate(a.Name);
            descriptions[i].Text = Localiser.Translate(a.Description);
            dates[i].Text = unlocked ? Localiser.ShortDate(a.UnlockedAt!.Value) : locked;
            icons[i].Sprite = unlocked ? ServiceStyle.Icons.Trophy : ServiceStyle.Icons.Lock;
            icons[i].Color = unlocked ? ServiceStyle.Gold : ServiceStyle.SoftInk;
            rowBacks[i].Color = unlocked ? ServiceStyle.Primary : ServiceStyle.Secondary.WithAlpha(0.7f);
            names[i].Color = unlocked ? ServiceStyle.Ink : ServiceStyle.SoftInk;
            descriptions[i].Color = unlocked ? ServiceStyle.Ink : ServiceStyle.SoftInk;
            dates[i].Color = unlocked ? ServiceStyle.Ink : ServiceStyle.SoftInk;
        }
    }
}
