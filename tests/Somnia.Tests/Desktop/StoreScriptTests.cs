/*
 * Plays the character store by script in headless runs and checks what they leave behind. Each
 * test writes a script into the folder of a HostRun, runs the game to its quit action, then reads
 * the trace, whose last line is the closing state. The purchase test also reads settings.json, to
 * show that the result was stored and not only held in memory.
 */
using System.Text.Json;

namespace Somnia.Tests.Desktop;

public sealed class StoreScriptTests
{
    /// <summary>
    /// Each trace line is a JSON object with a "type" property, and the filter keeps their order,
    /// which the scene check relies on.
    /// </summary>
    static IEnumerable<JsonElement> OfType(List<JsonElement> trace, string type) => trace.Where(l => l.GetProperty("type").GetString() == type);

    [Fact]
    public void from_a_fresh_start_a_script_buys_and_chooses_the_second_character_to_the_right_and_the_game_wears_it()
    {
        using var run = new HostRun();
        // The first three steps run at fixed times, while the last two wait for events, so a
        // purchase that fails never reaches quit and the run goes on to its 1200 frames. Clicks
        // find their target by name, so selectButon must stay as spelled.
        var script = run.File("store.txt", """
            0.5 click characterSelectBtn
            1.2 drag 700 900 440 900 0.5
            2.4 click unlockButton
            @CharacterUnlocked+0.6 click selectButon
            @CharacterSelected+1 quit
            """);
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "1200", "--data-dir", run.Folder, "--trace", run.TracePath, "--script", script));
        var trace = run.Trace();

        // The second "Main" shows that choosing a character leads back out of the store.
        Assert.Equal(["Main", "CharacterSelection", "Main"], OfType(trace, "scene").Select(s => s.GetProperty("name").GetString()));
        var events = OfType(trace, "event").Select(e => (e.GetProperty("name").GetString(), e.GetProperty("value").GetString())).ToList();
        Assert.Contains(("CharacterUnlocked", "2"), events);
        Assert.Contains(("CharacterSelected", "2"), events);
        Assert.DoesNotContain(OfType(trace, "log"), l => l.GetProperty("level").GetString() == "error");

        var state = trace[^1];
        Assert.Equal("Main", state.GetProperty("scene").GetString());
        Assert.Equal(2, state.GetProperty("characterIndex").GetInt32());
        Assert.Contains("characterSelectBtn", state.GetProperty("ui").EnumerateArray().Select(e => e.GetString()));

        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Folder, "settings.json")));
        // Entries of other types are dropped first, because GetInt32 throws on a value that is not
        // a number.
        var entries = stored.RootElement.GetProperty("entries").EnumerateArray()
            .Where(e => e.GetProperty("type").GetString() == "int").ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetInt32());
        Assert.Equal(2, entries["TARNU_CURRENT_CHARACTER"]);
        Assert.Equal(1, entries["MIDNIGHT"]);
        Assert.Equal(0, entries["COINS"]);
    }

    [Fact]
    public void the_store_opened_on_its_own_traces_the_middle_character_and_what_it_shows()
    {
        using var run = new HostRun();
        var script = run.File("keys.txt", """
            0.3 key Right
            0.9 quit
            """);
        Assert.Equal(0, run.Run("--headless", "--scene", "CharacterSelection", "--frames", "300", "--data-dir", run.Folder, "--trace", run.TracePath, "--script", script));
        var state = run.Trace()[^1];
        Assert.Equal("CharacterSelection", state.GetProperty("scene").GetString());
        Assert.Equal(1, state.GetProperty("characterIndex").GetInt32());
        // The whole list is compared in order, so an extra visible element fails the test as much
        // as a missing one.
        Assert.Equal(["totalCoins", "characterPriceText", "characterPriceImg", "unlockButton"], state.GetProperty("ui").EnumerateArray().Select(e => e.GetString()));
    }
}
