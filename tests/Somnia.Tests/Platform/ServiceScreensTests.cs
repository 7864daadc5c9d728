/*
 * Checks the alert, video, leaderboard, achievements and toast screens by tapping points on the
 * canvas and reading what the UI draws. Services such as NativeAlerts and GameServices hold the
 * state, the views show it, and a tap on a view's button must lead back to a change in the
 * service. Tap, TapOn and DrawnTexts are the shared tools, and they reuse one draw list. Opening a
 * screen from code is followed by a Step before its contents are read, while Tap steps frames
 * itself.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>The services' screens as a player uses them: pressed through the engine's UI, not called.</summary>
public sealed class ServiceScreensTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly List<Graphic> drawn = new();

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Steps two frames after the tap, so callers can assert its outcome straight away without
    /// stepping again.
    /// </summary>
    void Tap(Vector2 canvasPoint)
    {
        // A player's tap, not a reflex one: the screen that just came up has settled.
        Somnia.Tests.Engine.UI.UiFixture.Settle(rt);
        rt.ScriptedInput.Tap(canvasPoint);
        rt.Step(2);
    }

    /// <summary>
    /// Aims at the centre of the control's Image, so the control must sit on an object that has
    /// one.
    /// </summary>
    void TapOn(Component control)
    {
        rt.Ui.GetDrawList(drawn);
        Tap(control.GetComponent<Image>()!.CanvasCenter);
    }

    /// <summary>
    /// Collects the non-empty labels from the draw list rather than from the scene, so a label
    /// counts only if the UI would draw it.
    /// </summary>
    List<string> DrawnTexts()
    {
        rt.Ui.GetDrawList(drawn);
        var texts = new List<string>();
        foreach (var g in drawn)
            if (g is TextLabel t && t.Text.Length > 0) texts.Add(t.Text);
        return texts;
    }

    [Fact]
    public void an_alert_is_a_modal_dialog_over_the_game_answered_by_its_buttons()
    {
        // A game screen with a button right under where the dialog opens.
        var game = rt.Create("GameCanvas");
        game.AddComponent<Canvas>().SortOrder = 10;
        int gamePresses = 0;
        var under = rt.Create("Under", game.Transform).AddComponent<Image>();
        // Stretched over its parent, the game button lies under the test's tap point at (60, 60)
        // as well as under the dialog.
        under.RectTransform.Stretch();
        under.SceneObject.AddComponent<Button>().onClick.AddListener(() => gamePresses++);

        // No button has index -1, so this value means the alert has not been answered.
        int answered = -1;
        NativeAlerts.ShowTwoButtonAlert("Exit Game", "Are you sure you want to exit?", "Yes", "No", i => answered = i);
        rt.Step();
        Assert.Contains("Are you sure you want to exit?", DrawnTexts());
        Assert.Contains("No", DrawnTexts());

        // This point misses the dialog's buttons. The alert must neither be answered nor let the
        // press through to the game button below.
        Tap(new Vector2(60f, 60f));
        Assert.Equal(-1, answered);
        Assert.Equal(0, gamePresses);
        Assert.NotNull(NativeAlerts.Current);

        TapOn(AlertView.ButtonFor(1)!);
        Assert.Equal(1, answered);
        Assert.Null(NativeAlerts.Current);
        Assert.DoesNotContain("Are you sure you want to exit?", DrawnTexts());

        // The same point now reaches the game button. That proves the earlier count of zero came
        // from the dialog blocking it, not from a tap that missed.
        Tap(new Vector2(60f, 60f));
        Assert.Equal(1, gamePresses);
    }

    [Fact]
    public void a_one_button_alert_shows_a_single_button()
    {
        NativeAlerts.ShowOneButtonAlert("Already Initialized", "Notification module is already initalized.");
        rt.Step();

        Assert.NotNull(AlertView.ButtonFor(0));
        Assert.Null(AlertView.ButtonFor(1));
        // No callback was given to this alert, and pressing its button must still close it.
        TapOn(AlertView.ButtonFor(0)!);
        Assert.Null(NativeAlerts.Current);
    }

    [Fact]
    public void the_video_counts_down_and_its_close_button_ends_it_without_reward()
    {
        var notices = new List<string>();
        // The events are static, so using ends both subscriptions with the test, even when an
        // assertion fails.
        using var done = Heard.On<string, string>(h => RewardedVideos.Completed += h, h => RewardedVideos.Completed -= h, notices, "completed");
        using var skipped = Heard.On<string, string>(h => RewardedVideos.Skipped += h, h => RewardedVideos.Skipped -= h, notices, "skipped");
        RewardedVideos.Initialize();
        rt.StepUntil(() => RewardedVideos.IsReady, 300);
        RewardedVideos.Show();
        rt.Step();
        Assert.Equal("5", RewardedVideoView.CountdownText);
        rt.StepSeconds(2f);
        // The countdown shows the seconds left: 5 on the first frame, and 3 after two more
        // seconds.
        Assert.Equal("3", RewardedVideoView.CountdownText);
        Assert.Contains("Advertisement", DrawnTexts());

        TapOn(RewardedVideoView.CloseButton!);
        // The whole list is compared, so this also shows that no completion was announced.
        Assert.Equal(new[] { "skipped (LocalStandIn, Default)" }, notices);
        Assert.Null(RewardedVideoView.CountdownText);
        Assert.DoesNotContain("Advertisement", DrawnTexts());
    }

    [Fact]
    public void the_leaderboard_panel_lists_the_best_scores_and_closes_with_its_button()
    {
        GameServices.Initialize();
        GameServices.ReportScore(80, "Score");
        GameServices.ReportScore(120, "Score");
        GameServices.ShowLeaderboardUI();
        rt.Step();

        Assert.Equal(new[] { "120", "80" }, LeaderboardView.ShownScores);
        GameServices.ReportScore(95, "Score");
        // No frame is stepped after the report: the open panel already places 95 between 120 and
        // 80, highest first.
        Assert.Equal(new[] { "120", "95", "80" }, LeaderboardView.ShownScores);

        TapOn(LeaderboardView.CloseButton!);
        Assert.False(GameServices.IsLeaderboardShowing);
        Assert.DoesNotContain("120", DrawnTexts());
    }

    [Fact]
    public void an_empty_leaderboard_says_so()
    {
        GameServices.Initialize();
        GameServices.ShowLeaderboardUI();
        rt.Step();

        // With no scores the list is empty rather than null, and a line of text takes its place on
        // the panel.
        Assert.Empty(LeaderboardView.ShownScores);
        Assert.Contains("No scores yet. Play a game!", DrawnTexts());
    }

    [Fact]
    public void the_achievements_panel_opens_from_the_leaderboard_and_back_leads_there()
    {
        GameServices.Initialize();
        GameServices.DefineAchievement("Sleepwalker", "Score 5 in one walk");
        GameServices.DefineAchievement("Night Stroll", "Score 15 in one walk");
        GameServices.UnlockAchievement("Sleepwalker");
        GameServices.ShowLeaderboardUI();
        rt.Step();

        // The two panels replace each other: opening achievements hides the leaderboard, and Back
        // below restores it.
        TapOn(LeaderboardView.AchievementsButton!);
        Assert.True(GameServices.IsAchievementsShowing);
        Assert.False(GameServices.IsLeaderboardShowing);
        // No game installed its labels: English, as English writes a day.
        string day = rt.Device.Now.ToString("M/d/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        // An unlocked row shows the date by the device's clock and a locked one says so. Rows keep
        // the order of definition.
        Assert.Equal(new[] { "Sleepwalker: " + day, "Night Stroll: Locked" }, AchievementsView.ShownRows);
        Assert.Contains("Score 15 in one walk", DrawnTexts());

        GameServices.UnlockAchievement("Night Stroll");
        // The open panel picks up the new unlock without a frame being stepped.
        Assert.Equal("Night Stroll: " + day, AchievementsView.ShownRows[1]);

        TapOn(AchievementsView.BackButton!);
        Assert.False(GameServices.IsAchievementsShowing);
        Assert.True(GameServices.IsLeaderboardShowing);
    }

    [Fact]
    public void an_unlock_shows_a_toast_that_takes_no_press_and_goes_after_a_while()
    {
        GameServices.Initialize();
        GameServices.UnlockAchievement("Sleepwalker");
        // Two unlocks in the same frame are shown one after the other, not on top of each other.
        GameServices.UnlockAchievement("Night Stroll");
        rt.Step();
        Assert.Equal("Sleepwalker", AchievementToastView.Showing);
        Assert.Contains("Achievement unlocked", DrawnTexts());
        // The toast does not count as an overlay, unlike a showing video, which does.
        Assert.False(MobileServices.IsOverlayOpen);

        rt.StepSeconds(AchievementToastView.ToastSeconds);
        Assert.Equal("Night Stroll", AchievementToastView.Showing);
        // The extra tenth of a second carries the clock past the end of the second toast, so the
        // check does not sit on the boundary.
        rt.StepSeconds(AchievementToastView.ToastSeconds + 0.1f);
        Assert.Null(AchievementToastView.Showing);
        Assert.DoesNotContain("Night Stroll", DrawnTexts());
    }
}
