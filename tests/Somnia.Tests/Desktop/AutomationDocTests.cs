/*
 * Plays the script printed in docs/automation.md and compares the run's trace with the excerpt on
 * the same page. Block cuts both out of the markdown, HostRun runs the script, and Milestones
 * reduces each trace to its scenes and game events, so times, frame numbers and other kinds of
 * line may differ.
 */
using System.Text.Json;

namespace Somnia.Tests.Desktop;

/// <summary>The worked example of docs/automation.md, played headless as the page says.</summary>
public sealed class AutomationDocTests
{
    /// <summary>
    /// Must stand in the page ahead of the script's block, because the script and the excerpt are
    /// both searched for from here.
    /// </summary>
    const string Marker = "<!-- example: game-over-and-restart -->";

    [Fact]
    public void the_worked_example_plays_to_game_over_restarts_and_matches_the_page()
    {
        var page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "automation.md"));
        var script = Block(page, page.IndexOf(Marker, StringComparison.Ordinal));
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--data-dir", run.Folder, "--script", run.File("game.txt", script),
            "--trace", run.TracePath, "--frames", "6000"));
        var trace = run.Trace();
        Assert.DoesNotContain(trace, l => Type(l) == "log" && l.GetProperty("level").GetString() == "error");

        // The page's excerpt is the next block that holds trace lines: its game events and scenes
        // must be the run's, in the same order.
        int at = page.IndexOf("{\"t\":", page.IndexOf(Marker, StringComparison.Ordinal), StringComparison.Ordinal);
        // Block searches from one past the position it gets, so stepping back by one makes it find
        // this very fence: a fence at 500 is passed as 499.
        var shown = Block(page, page.LastIndexOf("```", at, StringComparison.Ordinal) - 1)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.Equal(Milestones(trace), Milestones(shown));
        Assert.Equal(new[] { "Start", "PreGameOver", "GameOver", "Start" }, Milestones(trace).Where(m => !m.StartsWith("scene")));

        var state = trace[^1];
        Assert.Equal("state", Type(state));
        Assert.Equal(2, state.GetProperty("gamesPlayed").GetInt32());
        Assert.True(state.GetProperty("isRunning").GetBoolean(), "the second game is under way when the run quits");
        // Single fails on a second report too; the second game is still running at the quit, so
        // only the first has a score to report.
        var reported = trace.Single(l => Type(l) == "event" && l.GetProperty("name").GetString() == "ScoreReported").GetProperty("value").GetString();
        Assert.Equal(reported, state.GetProperty("leaderboard")[0].GetInt32().ToString());
    }

    /// <summary>
    /// Scenes get a prefix so that the caller can filter them out and keep the bare event values.
    /// </summary>
    static List<string> Milestones(List<JsonElement> lines) => lines
        .Where(l => Type(l) == "scene" || (Type(l) == "event" && l.GetProperty("name").GetString() == "NewGameEvent"))
        .Select(l => Type(l) == "scene" ? "scene " + l.GetProperty("name").GetString() : l.GetProperty("value").GetString()!)
        .ToList();

    static string Type(JsonElement l) => l.GetProperty("type").GetString()!;

    // The text of the first fenced block after position from.
    static string Block(string page, int from)
    {
        // A failed IndexOf gives -1, which would otherwise make the search take the page's first
        // block.
        Assert.True(from >= 0, "the page lost its example");
        int open = page.IndexOf("```", from + 1, StringComparison.Ordinal);
        // Skips the rest of the fence line, such as a language tag.
        int start = page.IndexOf('\n', open) + 1;
        int close = page.IndexOf("```", start, StringComparison.Ordinal);
        return page[start..close];
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution, so the working
    /// directory does not matter.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Somnia.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Somnia.sln above " + AppContext.BaseDirectory);
    }
}
