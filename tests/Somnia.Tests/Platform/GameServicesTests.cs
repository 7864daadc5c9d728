/*
 * Runs the static game services over a temporary folder, covering scores, sign-in, achievements
 * and the leaderboard panel. Launch stands for a start of the game: it disposes the previous
 * runtime, attaches a new one to the same folder and initialises the services, so calling it twice
 * in a test shows what survives a restart. Because the services are static, each test attaches its
 * own runtime before using them.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public sealed class GameServicesTests : IDisposable
{
    readonly TempServiceFolder folder = new();
    HeadlessRuntime? rt;

    public void Dispose()
    {
        rt?.Dispose();
        folder.Dispose();
    }

    HeadlessRuntime Launch()
    {
        rt?.Dispose();
        rt = folder.Attach(new HeadlessRuntime());
        GameServices.Initialize();
        return rt;
    }

    static long? LoadBest(HeadlessRuntime run, string board)
    {
        // -1 would mean the callback never ran, while null means it ran and found no entry; the
        // callback is expected within the one step below.
        long? best = -1;
        GameServices.LoadLocalUserScore(board, (_, entry) => best = entry?.Score);
        run.Step();
        return best;
    }

    [Fact]
    public void the_players_entry_is_the_best_reported_score_and_survives_a_restart()
    {
        var run = Launch();
        Assert.Null(LoadBest(run, "Score"));

        GameServices.ReportScore(37, "Score");
        GameServices.ReportScore(120, "Score");
        GameServices.ReportScore(80, "Score");
        GameServices.ReportScore(5, "Other");
        Assert.Equal(120, LoadBest(run, "Score"));

        run = Launch();
        Assert.Equal(120, LoadBest(run, "Score"));
        // The table keeps each report, best first, although the player's own entry is only the
        // 120.
        Assert.Equal(new long[] { 120, 80, 37 }, Array.ConvertAll(GameServices.GetTopScores("Score").ToArray(), e => e.Score));
        Assert.Equal(5, LoadBest(run, "Other"));
    }

    [Fact]
    public void the_table_keeps_only_the_best_rows()
    {
        Launch();
        // Scores rise from 1, so the five lowest fall out: the top row is RowsKept + 5 and the
        // last is 6.
        for (int s = 1; s <= GameServicesStore.RowsKept + 5; s++) GameServices.ReportScore(s, "Score");

        var top = GameServices.GetTopScores("Score");
        Assert.Equal(GameServicesStore.RowsKept, top.Count);
        Assert.Equal(GameServicesStore.RowsKept + 5, top[0].Score);
        Assert.Equal(1, top[0].Rank);
        Assert.Equal(6, top[^1].Score);
    }

    [Fact]
    public void sign_in_is_announced_on_the_next_frame_and_reports_need_it()
    {
        // Attached without Launch, so that Initialize has not run yet and the report must be
        // refused.
        rt = folder.Attach(new HeadlessRuntime());
        var reported = new List<bool>();
        GameServices.ReportScore(10, "Score", reported.Add);
        rt.Step();
        Assert.Equal(new[] { false }, reported);
        Assert.False(GameServices.ShowLeaderboardUI());

        using (var signIns = Heard.On(h => GameServices.UserAuthenticated += h, h => GameServices.UserAuthenticated -= h))
        {
            GameServices.Initialize();
            // A repeated call before the step must not announce the sign-in twice.
            GameServices.Initialize();
            Assert.Equal(0, signIns.Count);
            rt.Step();
            Assert.Equal(1, signIns.Count);
        }
        // The score refused before sign-in was not held back and filed afterwards.
        Assert.Empty(GameServices.GetTopScores("Score"));
    }

    [Fact]
    public void an_achievement_unlocks_once_and_stays_unlocked()
    {
        Launch();
        using (var unlocked = Heard.On<string>(h => GameServices.AchievementUnlocked += h, h => GameServices.AchievementUnlocked -= h))
        {
            GameServices.UnlockAchievement("Score10");
            GameServices.UnlockAchievement("Score10");
            Assert.Equal(new[] { "Score10" }, unlocked.Values);
        }

        Launch();
        Assert.True(GameServices.IsAchievementUnlocked("Score10"));
        Assert.False(GameServices.IsAchievementUnlocked("Score20"));
    }

    [Fact]
    public void the_leaderboard_panel_opens_on_the_default_board_and_closes()
    {
        Launch();
        Assert.True(GameServices.ShowLeaderboardUI());
        Assert.True(GameServices.IsLeaderboardShowing);
        Assert.Equal("Score", LeaderboardView.OpenBoard);

        Assert.True(GameServices.CloseLeaderboardUI());
        Assert.False(GameServices.IsLeaderboardShowing);
        // With no panel open, closing returns false.
        Assert.False(GameServices.CloseLeaderboardUI());
    }
}
