using System.Text.Json;

namespace Somnia.Tests.Desktop;

/// <summary>Three scripted games in the game scene, headless, then a restart of the program on the same data.</summary>
public sealed class ThreeGamesTests
{
    // Game one walks with the autopilot for a while, game two longer, game three only briefly; each
    // then falls, lets the continue offer run out, and restarts from the game-over screen.
    const string Script = """
        2.5 start
        2.6 autopilot on
        22 autopilot off
        @GameOver#1+2 click restartGameBtn
        @GameOver#1+5 start
        @GameOver#1+5.1 autopilot on
        @GameOver#1+45 autopilot off
        @GameOver#2+4 answer 1
        @GameOver#2+5 click restartGameBtn
        @GameOver#2+8 start
        @GameOver#2+8.1 autopilot on
        @GameOver#2+15 autopilot off
        @GameOver#3+6 quit
        """;

    [Fact]
    public void three_games_fill_the_leaderboard_and_the_rating_prompt_follows_only_the_second_and_a_restart_keeps_both()
    {
        using var run = new HostRun();
        // The desktop asks for a rating only with a page to rate on.
        run.File("links.json", """{ "webPage": "https://somnia.example/" }""");
        string[] args = { "--headless", "--scene", "Main", "--data-dir", run.Folder, "--trace", run.TracePath };
        Assert.Equal(0, run.Run([.. args, "--frames", "30000", "--script", run.File("games.txt", Script)]));
        var trace = run.Trace();
        Assert.DoesNotContain(trace, l => Is(l, "log") && l.GetProperty("level").GetString() == "error");

        var overs = Times(trace, l => Event(l, "NewGameEvent") && l.GetProperty("value").GetString() == "GameOver");
        Assert.Equal(3, overs.Count);
        var reported = trace.Where(l => Event(l, "ScoreReported")).Select(l => long.Parse(l.GetProperty("value").GetString()!)).ToList();
        Assert.Equal(3, reported.Count);
        Assert.True(reported.Distinct().Count() > 1, "the games end with different scores: " + string.Join(", ", reported));

        var state = trace[^1];
        Assert.Equal(reported.OrderByDescending(s => s), Board(state));
        Assert.Equal(3, state.GetProperty("gamesPlayed").GetInt32());

        // The prompt: three seconds after the second game over, never after the first or the third.
        var prompts = Times(trace, l => Is(l, "alert") && l.GetProperty("title").GetString() == "Enjoying Somnia?");
        var requested = Times(trace, l => Event(l, "RatingRequested"));
        Assert.Single(prompts);
        Assert.Equal(prompts, requested);
        Assert.Equal(overs[1] + 3.0, prompts[0], 1);

        // The program again, on the same data: the entries and the count are still there.
        Assert.Equal(0, run.Run([.. args, "--frames", "10"]));
        var again = run.Trace()[^1];
        Assert.Equal(reported.OrderByDescending(s => s), Board(again));
        Assert.Equal(3, again.GetProperty("gamesPlayed").GetInt32());
        Assert.Equal(3, again.GetProperty("settings").GetProperty("TARNU_GAMES_PLAYED").GetInt32());
    }

    static bool Is(JsonElement l, string type) => l.GetProperty("type").GetString() == type;

    static bool Event(JsonElement l, string name) => Is(l, "event") && l.GetProperty("name").GetString() == name;

    static List<double> Times(List<JsonElement> trace, Func<JsonElement, bool> which) =>
        trace.Where(which).Select(l => l.GetProperty("t").GetDouble()).ToList();

    static IEnumerable<long> Board(JsonElement state) => state.GetProperty("leaderboard").EnumerateArray().Select(e => e.GetInt64());
}
