/*
 * Exercises the score and coin managers in headless runtimes, some seeded through Stored.Ints with
 * values a previous launch would have saved. Changes go in through calls such as AddScore and
 * RemoveCoins, and the outcome is read from the properties, the settings and the static update
 * events. Heard.On takes both the subscribing and the unsubscribing delegate, so that a listener
 * is removed when the test disposes it.
 */
using Somnia.Progression;

namespace Somnia.Tests.Progression;

public class ScoreAndCoinTests
{
    [Fact]
    public void on_first_launch_the_balance_is_100_and_the_best_score_0()
    {
        using var rt = Fixture.Runtime();
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        var coins = Spawn.Started<CoinManager>(rt, "CoinManager");

        Assert.Equal(100, coins.Coins);
        Assert.Equal(0, score.HighScore);
        Assert.Equal(0, score.Score);
        Assert.False(score.HasNewHighScore);
        // The defaults live in the components only; starting up must not write them to the
        // settings.
        Assert.Equal(0, rt.Settings.Count);
    }

    [Fact]
    public void the_balance_never_wraps_and_a_negative_stored_one_counts_as_zero()
    {
        using (var rt = Fixture.Runtime(Stored.Ints((CoinManager.COINS, int.MaxValue))))
        {
            var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
            // Plain addition would wrap int.MaxValue to a negative balance; the sum has to stop at
            // the top, both in memory and in the settings.
            coins.AddCoins(1);
            Assert.Equal(int.MaxValue, coins.Coins);
            Assert.Equal(int.MaxValue, rt.Settings.GetInt(CoinManager.COINS));
            coins.RemoveCoins(int.MaxValue);
            // The balance is already zero here, so taking 30 more must leave zero and not a debt.
            coins.RemoveCoins(30);
            Assert.Equal(0, coins.Coins);
        }
        using (var rt = Fixture.Runtime(Stored.Ints((CoinManager.COINS, -500))))
        {
            var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
            Assert.Equal(0, coins.Coins);
            // The stored -500 is treated as zero before the sum, so 5 is saved and not -495.
            coins.AddCoins(5);
            Assert.Equal(5, rt.Settings.GetInt(CoinManager.COINS));
            Assert.Equal(1, rt.LogLines.Count(Somnia.Engine.Diagnostics.LogLevel.Warning));
        }
    }

    [Fact]
    public void stored_values_are_loaded_and_the_scene_can_set_the_first_balance()
    {
        using (var rt = Fixture.Runtime(Stored.Ints((ScoreManager.HIGHSCORE, 42), (CoinManager.COINS, 7))))
        {
            Assert.Equal(42, Spawn.Started<ScoreManager>(rt, "ScoreManager").HighScore);
            Assert.Equal(7, Spawn.Started<CoinManager>(rt, "CoinManager").Coins);
        }
        using (var rt = Fixture.Runtime())
        {
            // Built by hand instead of through Spawn.Started, because INITIAL_COINS has to be set
            // before the first step, when the component starts and reads it.
            var coins = rt.Create("CoinManager").AddComponent<CoinManager>();
            coins.INITIAL_COINS = 250;
            rt.Step();
            Assert.Equal(250, coins.Coins);
        }
    }

    [Fact]
    public void passing_the_best_score_raises_score_then_best_and_stores_it_without_a_flush()
    {
        using var rt = Fixture.Runtime(Stored.Ints((ScoreManager.HIGHSCORE, 4)));
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        // A score of 4 only equals the stored best; a new best has to be strictly higher.
        score.AddScore(4);
        Assert.False(score.HasNewHighScore);

        var order = new List<string>();
        // Both listeners write to one shared list, which is what makes the order across the two
        // events visible. They are attached after the first addition, so that one is not in the
        // list.
        using var scores = Heard.On<int>(h => ScoreManager.ScoreUpdated += h, h => ScoreManager.ScoreUpdated -= h, order, "score");
        using var bests = Heard.On<int>(h => ScoreManager.HighscoreUpdated += h, h => ScoreManager.HighscoreUpdated -= h, order, "best");
        score.AddScore(1);

        Assert.Equal(new[] { "score 5", "best 5" }, order);
        Assert.Equal(5, score.Score);
        Assert.Equal(5, score.HighScore);
        Assert.True(score.HasNewHighScore);
        Assert.Equal(5, rt.Settings.GetInt(ScoreManager.HIGHSCORE));
        // The new best is in the settings but not yet flushed, so beating it during play does not
        // force a save.
        Assert.True(rt.Settings.IsDirty);
    }

    [Fact]
    public void the_new_best_flag_follows_each_addition()
    {
        using var rt = Fixture.Runtime(Stored.Ints((ScoreManager.HIGHSCORE, 10)));
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        using var bests = Heard.On<int>(h => ScoreManager.HighscoreUpdated += h, h => ScoreManager.HighscoreUpdated -= h);

        score.AddScore(2);
        Assert.False(score.HasNewHighScore);
        Assert.Empty(bests.Values);

        // The score goes from 2 to 11, past the stored 10; the next point makes 12, and each raise
        // is announced as a best of its own.
        score.AddScore(9);
        Assert.True(score.HasNewHighScore);
        score.AddScore(1);
        Assert.True(score.HasNewHighScore);
        Assert.Equal(new[] { 11, 12 }, bests.Values);

        // Level with the best it just set: no longer above it.
        score.AddScore(0);
        Assert.False(score.HasNewHighScore);

        // A new game keeps the best and clears the rest, quietly.
        score.Reset();
        Assert.Equal((0, 12, false), (score.Score, score.HighScore, score.HasNewHighScore));
        Assert.Equal(new[] { 11, 12 }, bests.Values);
    }

    [Fact]
    public void the_comparison_reads_the_best_score_after_the_listeners_ran()
    {
        using var rt = Fixture.Runtime();
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        // A leaderboard answer that arrives while the score is announced.
        Action<int> leaderboard = s => score.UpdateHighScore(s + 100);
        ScoreManager.ScoreUpdated += leaderboard;
        // Unsubscribed in a finally block so that a failing AddScore does not leave the handler on
        // the static event.
        try { score.AddScore(3); }
        finally { ScoreManager.ScoreUpdated -= leaderboard; }

        Assert.Equal(103, score.HighScore);
        Assert.False(score.HasNewHighScore);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    public void an_equal_or_lower_best_score_changes_nothing(int offered)
    {
        using var rt = Fixture.Runtime(Stored.Ints((ScoreManager.HIGHSCORE, 10)));
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        using var bests = Heard.On<int>(h => ScoreManager.HighscoreUpdated += h, h => ScoreManager.HighscoreUpdated -= h);

        score.UpdateHighScore(offered);

        Assert.Equal(10, score.HighScore);
        Assert.Empty(bests.Values);
        // Not even the unchanged value is written back, so there is nothing to save.
        Assert.False(rt.Settings.IsDirty);
    }

    [Fact]
    public void coins_added_and_spent_are_stored_and_announced_once_each()
    {
        using var rt = Fixture.Runtime();
        var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
        using var heard = Heard.On<int>(h => CoinManager.CoinsUpdated += h, h => CoinManager.CoinsUpdated -= h);

        coins.AddCoins(25);
        Assert.Equal(125, coins.Coins);
        Assert.Equal(125, rt.Settings.GetInt(CoinManager.COINS));
        Assert.Equal(new[] { 125 }, heard.Values);

        coins.RemoveCoins(30);
        Assert.Equal(95, rt.Settings.GetInt(CoinManager.COINS));
        Assert.Equal(new[] { 125, 95 }, heard.Values);
        Assert.True(rt.Settings.IsDirty);
    }

    [Fact]
    public void a_collected_coin_is_only_counted()
    {
        using var rt = Fixture.Runtime();
        var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
        using var heard = Heard.On<int>(h => CoinManager.CoinsUpdated += h, h => CoinManager.CoinsUpdated -= h);

        coins.CoinCollected();
        coins.CoinCollected();

        Assert.Equal(2, coins.coinsCollectedTotal);
        // Collecting raises only the running total; the balance, its event and its stored key move
        // only through AddCoins and RemoveCoins.
        Assert.Equal(100, coins.Coins);
        Assert.Empty(heard.Values);
        Assert.False(rt.Settings.HasKey(CoinManager.COINS));
    }

    [Fact]
    public void the_trace_reports_each_change_by_name_and_value()
    {
        using var rt = Fixture.Runtime();
        var score = Spawn.Started<ScoreManager>(rt, "ScoreManager");
        var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
        using var trace = Heard.Trace(rt);

        score.AddScore(1);
        // Adding zero still announces the score, which gives the second ScoreUpdated entry, but
        // the best does not rise and stays silent. CoinCollected adds no entry.
        score.AddScore(0);
        coins.AddCoins(5);
        coins.CoinCollected();

        Assert.Equal(new[] { ("ScoreUpdated", "1"), ("HighscoreUpdated", "1"), ("ScoreUpdated", "1"), ("CoinsUpdated", "105") }, trace.Values);
    }

}
