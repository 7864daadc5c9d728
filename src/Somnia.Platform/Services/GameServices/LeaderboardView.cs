/*
 * Shows one board's rows from GameServices in a fixed set of row widgets that are made once and
 * then refilled. Open chooses the board and shows the panel, Refresh redraws it after a score
 * report, and both end in Rebuild, which copies the current data and language into the labels. The
 * panel can also step aside for the achievements panel: ShowAchievements hides it and marks it
 * hidden, and Reveal, called by that panel's back button, brings it back.
 */
using System.Globalization;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The leaderboard panel: the kept rows of one leaderboard (rank, score, date) and a close button,
/// over a backdrop that takes every press. Lives on one canvas kept across scene loads.
/// </summary>
public sealed class LeaderboardView : ServiceView<LeaderboardView>
{
    /// <summary>
    /// Kept after the panel closes, which is why OpenBoard checks that the panel is open before
    /// giving it out.
    /// </summary>
    string board = GameServices.DefaultLeaderboard;
    /// <summary>
    /// Tells a panel that stepped aside for the achievements from one that was closed or never
    /// shown, so Reveal brings back only the former. Open and Reveal clear it.
    /// </summary>
    bool hidden;
    TextLabel heading = null!;
    TextLabel boardName = null!;
    TextLabel empty = null!;
    TextLabel closeCaption = null!;
    TextLabel achievementsCaption = null!;
    /// <summary>
    /// This and the three label arrays share one index: element i of each belongs to row i. Their
    /// length is the store's row limit, so a board cannot have more rows than there are widgets.
    /// </summary>
    readonly Image[] rowBacks = new Image[GameServicesStore.RowsKept];
    readonly TextLabel[] ranks = new TextLabel[GameServicesStore.RowsKept];
    readonly TextLabel[] scores = new TextLabel[GameServicesStore.RowsKept];
    readonly TextLabel[] dates = new TextLabel[GameServicesStore.RowsKept];
    Button achievementsButton = null!;
    Button closeButton = null!;

    /// <summary>The leaderboard on the open panel, or null when closed.</summary>
    public static string? OpenBoard => OpenView is { } view ? view.board : null;

    /// <summary>The score texts of the rows shown, best first; for tests and automation.</summary>
    public static IReadOnlyList<string> ShownScores
    {
        get
        {
            var list = new List<string>();
            // Rows keep their own active flag and text after the panel closes, so a closed panel
            // has to be ruled out first.
            if (OpenView is not { } view) return list;
            for (int i = 0; i < view.scores.Length; i++)
                if (view.rowBacks[i].SceneObject.ActiveSelf) list.Add(view.scores[i].Text);
            return list;
        }
    }

    internal static Button? CloseButton => Current?.closeButton;

    internal static Button? AchievementsButton => Current?.achievementsButton;

    internal static bool IsOpen => OpenView is not null;

    /// <summary>
    /// The button is passed as a lambda that reads the field when called, so the screen can be made
    /// before Build has assigned closeButton.
    /// </summary>
    private protected override ServiceScreen MakeScreen() => new("leaderboard", SceneObject, UiLayer.Panel, () => closeButton, static () => Close());

    internal static void Open(Runtime rt, string leaderboardName)
    {
        var view = Ensure(rt, "Leaderboard", ServiceStyle.LeaderboardOrder);
        // Must be set before Rebuild, which reads the board from this field.
        view.board = leaderboardName;
        // Drops an earlier step aside, so a later back from the achievements does not reveal a
        // panel that was closed in the meantime.
        view.hidden = false;
        view.SceneObject.SetActive(true);
        view.Rebuild();
    }

    internal static bool Close() => CloseOpen();

    /// <summary>Shows the panel again after the achievements panel covered it.</summary>
    internal static void Reveal()
    {
        // Uses Current because a hidden panel's face is inactive, so OpenView would give null
        // here.
        if (Current is { hidden: true } view)
        {
            view.hidden = false;
            view.SceneObject.SetActive(true);
            // Refresh skips the panel while it is hidden, so scores reported meanwhile are picked
            // up here.
            view.Rebuild();
        }
    }

    // The achievements panel takes the leaderboard's place; back brings the leaderboard again.
    static void ShowAchievements()
    {
        if (OpenView is not { } view) return;
        // Hiding the object also takes its screen down through OnDisable, before the achievements
        // panel puts up its own.
        view.SceneObject.SetActive(false);
        view.hidden = true;
        GameServices.ShowAchievementsUI();
    }

    /// <summary>
    /// Does nothing when the panel is closed or hidden; Open and Reveal rebuild it anyway when it
    /// next shows.
    /// </summary>
    internal static void Refresh() => OpenView?.Rebuild();

    protected override void Build(Runtime rt)
    {
        var p = ListPanel.Frame(SceneObject.Transform, "Trophy", ServiceStyle.Icons.Trophy, 140f, -185f, out heading);
        boardName = ServiceStyle.Kit.Label(p, "Board", "", 40f, ServiceStyle.SoftInk);
        boardName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(860f, 60f), new Vector2(0.5f, 1f));

        const float rowHeight = 84f;
        var rowSize = new Vector2(840f, rowHeight);
        for (int i = 0; i < rowBacks.Length; i++)
        {
            // The top row stands out in the primary colour and the rest alternate in strength: row
            // 1 gets 0.6, row 2 gets 0.9, row 3 gets 0.6.
            var shade = i == 0 ? ServiceStyle.Primary : ServiceStyle.Secondary.WithAlpha(i % 2 == 0 ? 0.9f : 0.6f);
            rowBacks[i] = ListPanel.Row(p, i, -360f, rowSize, 6f, shade, 20f);
            var r = rowBacks[i].SceneObject.Transform;
            // Written once and not touched by Rebuild, because row i holds rank i + 1 whatever the
            // board.
            ranks[i] = ServiceStyle.Kit.Label(r, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 44f, ServiceStyle.Gold, bold: true);
            ranks[i].RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(90f, rowHeight), new Vector2(0f, 0.5f));
            scores[i] = ServiceStyle.Kit.Label(r, "Score", "", 46f, ServiceStyle.Ink, bold: true, alignment: TextAlignment.Left);
            scores[i].RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(320f, rowHeight), new Vector2(0f, 0.5f));
            dates[i] = ServiceStyle.Kit.Label(r, "Date", "", 36f, ServiceStyle.SoftInk, alignment: TextAlignment.Right);
            dates[i].RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(360f, rowHeight), new Vector2(1f, 0.5f));
        }
        empty = ServiceStyle.Kit.Label(p, "Empty", "", 46f, ServiceStyle.SoftInk);
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 200f));

        achievementsButton = ListPanel.BottomButton(p, "Achievements", -215f, 410f, ServiceStyle.Secondary, ShowAchievements, out achievementsCaption);
        achievementsCaption.FontSize = 46f;
        closeButton = ListPanel.BottomButton(p, "Close", 215f, 410f, ServiceStyle.Primary, () => Close(), out closeCaption);
    }

    // Runs on open and after a report, never per frame.
    void Rebuild()
    {
        // Captions are fetched on each rebuild rather than in Build, so a language change shows
        // the next time the panel is rebuilt.
        heading.Text = Localiser.Get(ServiceLabels.Leaderboard);
        closeCaption.Text = Localiser.Get(ServiceLabels.Close);
        achievementsCaption.Text = Localiser.Get(ServiceLabels.Achievements);
        empty.Text = Localiser.Get(ServiceLabels.NoScoresYet);
        boardName.Text = Localiser.Translate(board);
        var rows = GameServices.GetTopScores(board);
        for (int i = 0; i < rowBacks.Length; i++)
        {
            bool used = i < rows.Count;
            // With three kept rows, rows 0 to 2 show and rows 3 to 9 are switched off. Those keep
            // their old text, which is why ShownScores checks the active flag.
            rowBacks[i].SceneObject.SetActive(used);
            if (!used) continue;
            scores[i].Text = rows[i].Score.ToString(CultureInfo.InvariantCulture);
            string date = Localiser.ShortDate(rows[i].Date);
            // The local player's own rows show the date alone; others read "name · date". The
            // comparison uses the present name, so rows stored under an earlier name show that
            // name.
            dates[i].Text = rows[i].PlayerName == GameServices.LocalPlayerName ? date : rows[i].PlayerName + " · " + date;
        }
        // An unknown board also gives an empty list, so it shows the same message as one without
        // scores.
        empty.SceneObject.SetActive(rows.Count == 0);
    }
}
