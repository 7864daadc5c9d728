using Somnia.Engine.Diagnostics;
using Somnia.Progression;
using Somnia.UI;
using Xunit.Abstractions;

namespace Somnia.Tests.UI;

public class HundredGamesTests(ITestOutputHelper output)
{
    [Fact]
    public void a_hundred_games_from_title_to_game_over_to_restart_leave_no_error()
    {
        using var f = new ScreensFixture();
        var pool = new List<int>();
        for (int game = 1; game <= 100; game++)
        {
            var ui = f.Ui;
            Assert.True(ScreensFixture.On(ui.tapToStart), $"game {game} opens on the title");
            pool.Add(CoinManager.Instance!.SceneObject.Transform.ChildCount);
            f.StartPlaying();
            // Nobody taps: the path breaks under the walker, and an offered continue runs out.
            f.StepUntil(() => ScreensFixture.On(ui.menuButtons), 240f, $"game {game} ends");
            f.StepUntil(() => !ui.displayingCoinTotal, 20f, $"game {game} counts its coins");
            Assert.True(f.Click(ui.menuButtons!.Transform.FindDeep("restartGameBtn")!.SceneObject), $"game {game} restarts");
            f.StepUntil(() => !ReferenceEquals(UIManager._uiManager, ui) && UIManager._uiManager is not null, 2f, $"game {game} reloads");
            f.Rt.Step();
        }
        output.WriteLine($"coin pool at the title of games 1, 2, 50, 100: {pool[0]}, {pool[1]}, {pool[49]}, {pool[99]}");
        var errors = f.Rt.LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        // The coin pool lives under the coin manager, survives the reloads, and each preparation adds
        // 3 x initialPath coins to it, less those the new path takes at once.
        int perGame = 3 * f.Game.initialPath;
        Assert.True(pool[^1] > pool[0] + 50 * perGame / 2, $"pool {pool[0]} then {pool[^1]}");
        for (int i = 1; i < pool.Count; i++) Assert.True(pool[i] - pool[i - 1] <= perGame, $"pool grew from {pool[i - 1]} to {pool[i]}");
    }
}
