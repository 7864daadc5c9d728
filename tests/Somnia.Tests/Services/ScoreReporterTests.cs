/*
 * Checks how scores reach the platform's game services: ScoreReporter sends the score at game over
 * and reconciles the stored best with the leaderboard at sign-in, and AchievementUnlocker unlocks
 * achievements as the score changes. Both fixtures run a headless runtime with a trace of the
 * reported events. Sign-in is noticed on a later frame than GameServices.Initialize, so the
 * reporter tests step the runtime before they look at its effect.
 */
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.Tests.Services;

public sealed class ScoreReporterTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly Heard<(string Name, string Value)> traced;

    public ScoreReporterTests() => traced = Heard.Trace(rt);

    public void Dispose()
    {
        traced.Dispose();
        rt.Dispose();
    }

    ScoreManager Scores(int storedBest)
    {
        // The stored best goes in before the manager is spawned, so the manager starts out with
        // it.
        rt.Settings.SetInt(ScoreManager.HIGHSCORE, storedBest);
        return Spawn.Behaviour<ScoreManager>(rt, "ScoreManager");
    }

    /// <summary>
    /// Scores come highest first, as the 120 and 80 case below shows, and the array is empty until
    /// something is reported.
    /// </summary>
    static long[] Board() => GameServices.GetTopScores("Score").Select(e => e.Score).ToArray();

    [Fact]
    public void game_over_reports_the_games_score_even_below_the_best()
    {
        var scores = Scores(90);
        var reporter = Spawn.Behaviour<ScoreReporter>(rt, "ScoreReporter");
        GameServices.Initialize();
        rt.Step(3);
        scores.AddScore(37);

        // Neither of these events ends a game for the reporter, so the board stays empty until
        // GameOver.
        reporter.OnNewGameEvent(GameEvent.PreGameOver);
        reporter.OnNewGameEvent(GameEvent.Start);
        Assert.Empty(Board());

        reporter.OnNewGameEvent(GameEvent.GameOver);
        Assert.Equal(new long[] { 37 }, Board());
        Assert.Contains(("ScoreReported", "37"), traced.Values);

        reporter.disable = true;
        reporter.OnNewGameEvent(GameEvent.GameOver);
        Assert.Single(Board());
    }

    /// <summary>
    /// A higher leaderboard entry raises the local best (80 becomes 120). A higher local best is
    /// reported and joins the older entry (120 beside 80). Equal scores change nothing. An entry of
    /// -1 means the player has none, and then the local best of 55 is kept but not sent.
    /// </summary>
    [Theory]
    [InlineData(80, 120, 120, new long[] { 120 })]
    [InlineData(120, 80, 120, new long[] { 120, 80 })]
    [InlineData(100, 100, 100, new long[] { 100 })]
    [InlineData(55, -1, 55, new long[0])]
    public void sign_in_makes_the_best_score_and_the_leaderboard_agree(int storedBest, int entry, int bestAfter, long[] boardAfter)
    {
        var scores = Scores(storedBest);
        Spawn.Behaviour<ScoreReporter>(rt, "ScoreReporter");
        GameServices.Initialize();
        // Reported before the sign-in notice arrives on the next frame, as an earlier session would have.
        if (entry >= 0) GameServices.ReportScore(entry, "Score");
        // Forgets the setup's own report. A leftover ScoreReported of 100 would fail the 100 and
        // 100 case, which expects none.
        traced.Clear();
        rt.Step(3);

        Assert.Equal(bestAfter, scores.HighScore);
        // The best must be right in the stored settings too, not just in the running manager.
        Assert.Equal(bestAfter, rt.Settings.GetInt(ScoreManager.HIGHSCORE, 0));
        Assert.Equal(boardAfter, Board());
        // A report is expected when the local best beats an existing entry: true for 120 over 80,
        // but false for 55, where there is no entry to beat.
        Assert.Equal(storedBest > entry && entry >= 0, traced.Values.Contains(("ScoreReported", storedBest.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void a_disabled_reporter_leaves_the_best_score_alone_at_sign_in()
    {
        var scores = Scores(10);
        Spawn.Behaviour<ScoreReporter>(rt, "ScoreReporter", r => r.disable = true);
        GameServices.Initialize();
        GameServices.ReportScore(500, "Score");
        rt.Step(3);
        Assert.Equal(10, scores.HighScore);
    }
}

public sealed class AchievementUnlockerTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly Heard<(string Name, string Value)> traced;
    readonly ScoreManager scores;

    public AchievementUnlockerTests()
    {
        traced = Heard.Trace(rt);
        scores = Spawn.Behaviour<ScoreManager>(rt, "ScoreManager");
        GameServices.Initialize();
        // The list holds the special cases: A and B share the value 10, and the last entry has no
        // name.
        Spawn.Behaviour<AchievementUnlocker>(rt, "AchievementUnlocker", u => u.achievements = new[]
        {
            new ScoreAchievement("A", 10, "ten"), new ScoreAchievement("B", 10), new ScoreAchievement("C", 20), new ScoreAchievement("", 5),
        });
    }

    public void Dispose()
    {
        traced.Dispose();
        rt.Dispose();
    }

    /// <summary>The achievements the trace reported unlocked, in order.</summary>
    IEnumerable<string> Unlocked() => traced.Values.Where(e => e.Name == "AchievementUnlocked").Select(e => e.Value);

    /// <summary>
    /// At 5 the nameless entry matches and nothing unlocks. At 10 A comes before B and takes the
    /// match. The score then goes 19, 21, so 20 is never hit and C stays locked. After the reset,
    /// 10 matches A again without a second unlock, and 20 is hit exactly and unlocks C.
    /// </summary>
    [Fact]
    public void the_first_exact_match_unlocks_and_a_jump_past_a_value_unlocks_nothing()
    {
        scores.AddScore(5);
        scores.AddScore(5);
        Assert.Equal(new[] { "A" }, Unlocked());
        Assert.False(GameServices.IsAchievementUnlocked("B"));
        Assert.Equal("A", AchievementToastView.Showing);

        scores.AddScore(9);
        scores.AddScore(2);
        Assert.Equal(21, scores.Score);
        Assert.False(GameServices.IsAchievementUnlocked("C"));

        scores.Reset();
        scores.AddScore(10);
        scores.AddScore(10);
        Assert.Equal(new[] { "A", "C" }, Unlocked());
        Assert.Equal(new[] { "A", "C" }, GameServices.UnlockedAchievementNames());
    }

    [Fact]
    public void the_services_list_every_achievement_locked_or_unlocked()
    {
        scores.AddScore(10);
        var all = GameServices.GetAchievements();
        // The nameless entry is left out, and the others keep the order in which they were
        // configured.
        Assert.Equal(new[] { "A", "B", "C" }, all.Select(a => a.Name));
        Assert.Equal("ten", all[0].Description);
        // No step is taken after the unlock, so the device clock still shows the time that was
        // recorded.
        Assert.Equal(rt.Device.Now, all[0].UnlockedAt);
        Assert.Null(all[1].UnlockedAt);
    }

    [Fact]
    public void a_disabled_unlocker_unlocks_nothing()
    {
        // Set after the spawn, so the flag must be read when the score changes and not just at
        // start-up.
        AchievementUnlocker.Instance!.disable = true;
        scores.AddScore(10);
        Assert.Empty(GameServices.UnlockedAchievementNames());
    }
}
