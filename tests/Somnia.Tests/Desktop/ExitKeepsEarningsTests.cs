using System.Text.Json;

namespace Somnia.Tests.Desktop;

/// <summary>Coins credited while the game closes reach the settings file: a relaunch reads them.</summary>
public sealed class ExitKeepsEarningsTests
{
    static JsonElement LastState(HostRun run) => run.Trace().Last(l => l.GetProperty("type").GetString() == "state");

    static int StoredCoins(HostRun run)
    {
        // A second launch on the same data folder: its closing state shows what it read.
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "2", "--data-dir", run.Folder, "--trace", run.TracePath));
        var state = LastState(run);
        return state.GetProperty("settings").TryGetProperty("COINS", out var coins) ? coins.GetInt32() : 100;
    }

    [Theory]
    [InlineData("@GameOver+1.6 quit")]
    // The back key leaves a gift that is still counting alone; the window closing is the way out then.
    [InlineData("@GameOver+1.6 key Escape\n@GameOver+1.7 quit")]
    public void an_exit_during_the_gift_presentation_keeps_the_gift(string exit)
    {
        using var run = new HostRun();
        // Nobody taps: the first bridge ends the game at score 0. The gift is ready on a first
        // launch; the exit comes while its box still swells.
        var script = "2.5 start\n@GameOver+1 click dailyRewardBtn\n" + exit + "\n";
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "3600", "--data-dir", run.Folder,
            "--trace", run.TracePath, "--script", run.File("script.txt", script)));
        var state = LastState(run);
        Assert.True(state.GetProperty("settings").TryGetProperty("TARNU_NEXT_DAILY_REWARD_TIME", out _), "the gift timer restarted");
        int traced = state.GetProperty("settings").TryGetProperty("COINS", out var c) ? c.GetInt32() : 100;
        var gift = run.Trace().Where(l => l.GetProperty("type").GetString() == "setting" && l.GetProperty("key").GetString() == "COINS").ToList();

        // The gift was paid before the state line, which says what the file holds.
        int stored = StoredCoins(run);
        Assert.True(stored >= 120, $"the gift was lost at exit: {stored} coins after the relaunch");
        Assert.Equal(stored, traced);
        Assert.Equal(stored, state.GetProperty("coins").GetInt32());
        Assert.NotEmpty(gift);
    }
}
