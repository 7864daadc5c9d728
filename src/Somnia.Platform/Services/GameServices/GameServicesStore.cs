/*
 * Holds the signed-in flag, score tables and unlock times that GameServices works on, and turns
 * the tables into JSON and back. The constructor loads the file through Read, which passes each
 * stored row to Add, so loaded and reported scores obey the same order and limit. Changing a table
 * does not write it: the caller calls Save afterwards, as GameServices does when Add returns true
 * or an achievement is new.
 */
using System.Text.Json.Nodes;

namespace Somnia.Platform.Services;

/// <summary>
/// The local leaderboards and achievements of one runtime, kept in the file "game_services.json" of
/// the services' store and rewritten after every change.
/// </summary>
internal sealed class GameServicesStore
{
    public const string FileName = "game_services.json";

    /// <summary>Rows kept per leaderboard.</summary>
    public const int RowsKept = 10;

    readonly ServiceFile file;

    public GameServicesStore(IServiceStore store)
    {
        file = new ServiceFile(store, FileName, "leaderboard file", "Starting with empty leaderboards.");
        // The field initialisers have run by now, so Read can fill both tables. The second
        // callback empties both, since Read may throw with some entries already added.
        file.Load(root => Read(ServiceJson.Object(root)), () =>
        {
            Boards.Clear();
            Achievements.Clear();
        });
    }

    /// <summary>
    /// Not written by Save, so a newly made store starts signed out whatever its file holds.
    /// </summary>
    public bool SignedIn;
    /// <summary>
    /// Each list runs from highest score to lowest with at most RowsKept rows; callers take index
    /// plus one as the rank. Keys are ordinal, so "Score" and "score" are two boards.
    /// </summary>
    public readonly Dictionary<string, List<Row>> Boards = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DateTime> Achievements = new(StringComparer.Ordinal);

    public sealed record Row(string Player, long Score, DateTime Date);

    /// <summary>Adds a reported score; false when it did not make the kept rows.</summary>
    public bool Add(string board, Row row)
    {
        if (!Boards.TryGetValue(board, out var rows)) Boards[board] = rows = new List<Row>();
        // Ties keep the earlier report ahead.
        int at = rows.Count;
        while (at > 0 && rows[at - 1].Score < row.Score) at--;
        // Reached with a full table whose last score is at least the new one; the caller then has
        // nothing to save.
        if (at >= RowsKept) return false;
        rows.Insert(at, row);
        if (rows.Count > RowsKept) rows.RemoveRange(RowsKept, rows.Count - RowsKept);
        return true;
    }

    void Read(JsonObject root)
    {
        long version = ServiceJson.WholeOr(root, "version", 1);
        if (version != 1) throw new FormatException($"Version {version} is not one this game reads.");
        if (root["leaderboards"] is JsonObject boards)
        {
            foreach (var pair in boards)
            {
                var rows = pair.Value as JsonArray ?? throw new FormatException($"Leaderboard \"{pair.Key}\" must be a list.");
                foreach (var n in rows)
                {
                    var o = n as JsonObject ?? throw new FormatException($"A row of leaderboard \"{pair.Key}\" must be an object.");
                    Add(pair.Key, new Row(ServiceJson.TextOr(o, "player", ""), ServiceJson.Whole(o, "score"), ServiceJson.LocalTime(o, "date")));
                }
            }
        }
        else if (root["leaderboards"] is not null) throw new FormatException("\"leaderboards\" must be an object.");
        if (root["achievements"] is JsonObject achievements)
        {
            foreach (var pair in achievements)
            {
                // LocalTime reads a named member, so the bare value is wrapped in an object. It is
                // cloned because a JsonNode can have only one parent, and this one already belongs
                // to the file's tree.
                var o = new JsonObject { ["date"] = pair.Value?.DeepClone() };
                Achievements[pair.Key] = ServiceJson.LocalTime(o, "date");
            }
        }
        else if (root["achievements"] is not null) throw new FormatException("\"achievements\" must be an object.");
    }

    public void Save()
    {
        var boards = new JsonObject();
        foreach (var pair in Boards)
        {
            var rows = new JsonArray();
            // Rows go out in table order, so reading them back through Add leaves ties as they
            // were.
            foreach (var r in pair.Value)
                rows.Add(new JsonObject { ["player"] = r.Player, ["score"] = r.Score, ["date"] = ServiceJson.LocalText(r.Date) });
            boards[pair.Key] = rows;
        }
        var achievements = new JsonObject();
        foreach (var pair in Achievements) achievements[pair.Key] = ServiceJson.LocalText(pair.Value);
        var root = new JsonObject { ["version"] = 1, ["leaderboards"] = boards, ["achievements"] = achievements };
        file.Save(root);
    }
}
