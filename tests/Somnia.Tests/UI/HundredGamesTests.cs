using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;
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
        var objects = new List<int>();
        for (int game = 1; game <= 100; game++)
        {
            var ui = f.Ui;
            f.PastStartRefusal();
            Assert.True(ScreensFixture.On(ui.tapToStart), $"game {game} opens on the title");
            pool.Add(CoinManager.Instance!.SceneObject.Transform.ChildCount);
            objects.Add(f.Rt.Objects.Count);
            f.StartPlaying();
            // Nobody taps: the path breaks under the walker, and an offered continue runs out.
            f.StepUntil(() => ScreensFixture.On(ui.menuButtons), 240f, $"game {game} ends");
            f.StepUntil(() => !ui.displayingCoinTotal, 20f, $"game {game} counts its coins");
            // The rating request comes once a game is over; the player says no before restarting.
            if (NativeAlerts.Current is { } rating) NativeAlerts.Answer(rating.Buttons.Count - 1);
            Assert.True(f.Click(ui.menuButtons!.Transform.FindDeep("restartGameBtn")!.SceneObject), $"game {game} restarts");
            f.StepUntil(() => !ReferenceEquals(UIManager._uiManager, ui) && UIManager._uiManager is not null, 2f, $"game {game} reloads");
            f.Rt.Step();
        }
        output.WriteLine($"coin pool at the title of games 1, 2, 50, 100: {pool[0]}, {pool[1]}, {pool[49]}, {pool[99]}; objects {objects[0]}, {objects[99]}");
        var errors = f.Rt.LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        // The coin pool survives the reloads but each preparation tops it up to one game's worth
        // (3 x initialPath, less what the new path takes at once) and destroys the rest, so neither
        // the pool nor the scene grows from game to game.
        int perGame = 3 * f.Game.initialPath;
        for (int i = 0; i < pool.Count; i++) Assert.True(pool[i] <= perGame, $"game {i + 1}: pool {pool[i]} over {perGame}");
        // Games differ in the mix of segments on their path and in their pools, so the count spreads
        // with the seed's draws; what must not happen is a climb from the first games to the last.
        double first = objects.Take(10).Average(), last = objects.Skip(objects.Count - 10).Average();
        Assert.True(last - first <= perGame / 2.0, $"objects {first:F0} on average over the first ten games, {last:F0} over the last ten (spread {objects.Min()} to {objects.Max()})");
    }
}
