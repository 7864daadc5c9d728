/*
 * Damages the six JSON files of a data folder in one way at a time and checks that a scripted
 * headless run survives it. Each string in Kinds becomes one test case: Plant puts that damage in
 * the place of every name in Files, the host plays the TwoGames script, and the trace it wrote is
 * searched for warnings. The planting has to come before the run, because the same folder is then
 * handed over as the data folder. Afterwards the folder itself is inspected for the copies kept
 * aside and for the games counted in the new settings.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Somnia.Tests.Desktop;

/// <summary>
/// Every file the game reads, each replaced by something hostile: the game starts, plays two games to
/// game over and restarts, says so in one line per file and keeps the bad one aside.
/// </summary>
public sealed class HostileFilesTests
{
    // Two games to game over: the second game over asks for a rating, which reads the store-review file.
    const string TwoGames = """
        2.5 click tapToStart
        @GameOver+2 click restartGameBtn
        @GameOver+5 start
        @GameOver#2+4 answer 1
        @GameOver#2+5 click restartGameBtn
        @GameOver#2+8 start
        @GameOver#2+9 quit
        """;

    /// <summary>
    /// These names are also the keys of LoneSurrogate, so a name added here needs an entry there,
    /// or the lookup in Plant throws.
    /// </summary>
    static readonly string[] Files = ["settings.json", "game_services.json", "store_review.json", "notifications.json", "sharing.json", "push.json"];

    // A lone surrogate where each file holds a string.
    static readonly Dictionary<string, string> LoneSurrogate = new()
    {
        ["settings.json"] = """{ "version": 1, "entries": [ { "key": "\ud800", "type": "int", "value": 1 } ] }""",
        ["game_services.json"] = """{ "version": 1, "leaderboards": { "Score": [ { "player": "\ud800", "score": 5, "date": "2026-01-01T00:00:00" } ] } }""",
        ["store_review.json"] = """{ "version": 1, "rated": false, "shown": [ "\ud800" ] }""",
        ["notifications.json"] = """{ "version": 1, "pending": [ { "id": "\ud800", "trigger": "2026-01-01T00:00:00Z" } ] }""",
        ["sharing.json"] = """{ "uploadUrl": "\ud800" }""",
        ["push.json"] = """{ "appId": "\ud800" }""",
    };

    /// <summary>
    /// Each string must match a case in Plant exactly: the switch has no default, so an unknown
    /// kind would plant nothing.
    /// </summary>
    public static TheoryData<string> Kinds => ["duplicate key", "lone surrogate", "named pipe", "link to /dev/zero", "folder", "huge file", "cut short"];

    static void Plant(string kind, string path, string name)
    {
        switch (kind)
        {
            // In the settings file the repetition is two entries both keyed COINS, which is still
            // well-formed JSON; in the others one object names its "version" property twice.
            case "duplicate key":
                File.WriteAllText(path, name == "settings.json"
                    ? """{ "version": 1, "entries": [ { "key": "COINS", "type": "int", "value": 7 }, { "key": "COINS", "type": "int", "value": 9 } ] }"""
                    : """{ "version": 1, "version": 1 }""");
                break;
            case "lone surrogate":
                File.WriteAllText(path, LoneSurrogate[name]);
                break;
            // Opening a pipe for reading blocks until somebody writes to it, so a reader that just
            // opens the path would hang here.
            case "named pipe":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            // The device never reaches an end, so reading the whole file would go on without
            // limit.
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // The file inside matters: a folder that is not empty cannot be removed by a plain,
            // non-recursive delete.
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            // 3L << 30 is 3,221,225,472 bytes, more than an int can count. The L is needed, since
            // 3 << 30 in int arithmetic comes out negative.
            case "huge file":
                // Sparse: it claims 3 GB and costs nothing.
                using (var f = File.Create(path)) f.SetLength(3L << 30);
                break;
            case "cut short":
                File.WriteAllText(path, """{ "version": 1, "entr""");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void the_game_plays_on_with_one_line_for_each_bad_file_and_keeps_it_aside(string kind)
    {
        using var run = new HostRun();
        // All six files are bad in the same run, so trouble with one must not keep the others from
        // being reported.
        foreach (var name in Files) Plant(kind, Path.Combine(run.Folder, name), name);
        var script = run.File("script.txt", TwoGames);

        int code = run.Run("--headless", "--scene", "Main", "--frames", "20000", "--data-dir", run.Folder, "--script", script, "--trace", run.TracePath);

        Assert.True(code == 0, $"{kind}: exit {code}\n{run.Err}");
        var trace = run.Trace();
        // The tap and the two later "start" lines make three starts, but the script quits during
        // the third game, which leaves two game overs.
        Assert.Equal(3, trace.Count(l => Is(l, "event") && l.GetProperty("value").GetString() == "Start"));
        Assert.Equal(2, trace.Count(l => Is(l, "event") && l.GetProperty("value").GetString() == "GameOver"));
        var warnings = trace.Where(l => Is(l, "log") && l.GetProperty("level").GetString() is "warning" or "error")
            .Select(l => l.GetProperty("text").GetString()!).ToList();
        foreach (var name in Files)
        {
            string path = Path.Combine(run.Folder, name);
            // The path must be followed by a space or a colon, so the name of a kept copy, path +
            // ".damaged-...", does not count as a mention of the file itself.
            var lines = warnings.Where(w => w.Contains(path + " ", StringComparison.Ordinal) || w.Contains(path + ":", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"{kind} in {name}: {lines.Count} lines\n{string.Join("\n", warnings)}");
            // A bad entry in a good settings file is dropped alone, the rest of the file kept.
            bool entryOnly = name == "settings.json" && kind is "duplicate key" or "lone surrogate";
            // The file stays in place in these two cases, so there is no kept copy to look for.
            if (entryOnly)
            {
                Assert.Contains("could not be read, left out", lines[0]);
                continue;
            }
            Assert.Contains("Kept as " + path + ".damaged-", lines[0]);
            Assert.NotEmpty(Directory.GetFileSystemEntries(run.Folder, name + ".damaged-*"));
            // What is there now, if anything, is a plain file the game wrote.
            Assert.False(Directory.Exists(path), $"{kind} in {name}: a folder is still there");
            if (File.Exists(path)) Assert.Null(new FileInfo(path).LinkTarget);
        }
        // Three starts give a count of 3. Single also throws if the entry is missing or stored
        // twice, so this shows that saving worked after the damage.
        Assert.Equal(3, JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Folder, "settings.json"))).RootElement
            .GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("key").GetString() == "TARNU_GAMES_PLAYED").GetProperty("value").GetInt32());
    }

    static bool Is(JsonElement line, string type) => line.GetProperty("type").GetString() == type;
}
