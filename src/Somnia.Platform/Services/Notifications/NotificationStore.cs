/*
 * Holds a runtime's notification state in memory and mirrors it as one JSON document. Construction
 * loads the file at once, so the lists and counters are filled before a caller sees them. After
 * that, callers change the public lists and fields directly and call Save themselves, since
 * nothing here saves on its own. Save and the Read methods are two halves of one format, so a key
 * changed in one must change in the other. Both lists run from oldest to newest, and trimming
 * relies on that order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// The local notifications of one runtime: pending, delivered, the badge, kept in the file
/// "notifications.json" of the services' store and rewritten after every change.
/// </summary>
internal sealed class NotificationStore
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Applied here on loading only; Save writes whatever Delivered holds.
    /// </summary>
    public const int DeliveredKept = 50;

    /// <summary>
    /// The most notifications that wait at once, as on a phone (which keeps 64): far more than the game
    /// ever schedules. A file that holds more keeps the newest.
    /// </summary>
    public const int PendingKept = 64;

    /// <summary>The largest notifications file read: a damaged one may hold thousands of entries, of which the newest are kept.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    readonly ServiceFile file;

    public NotificationStore(IServiceStore store)
    {
        file = new ServiceFile(store, FileName, "notifications file", "Starting with no notifications.", MaxBytes);
        // Read fills the lists as it goes and can throw halfway, so the second callback clears
        // everything back to the starting values rather than leaving half a file in memory.
        file.Load(Read, () =>
        {
            Pending.Clear();
            Delivered.Clear();
            NextId = 1;
            Badge = 0;
        });
    }

    /// <summary>
    /// Not part of the file: Save does not write it and Read does not set it.
    /// </summary>
    public bool Initialized;
    /// <summary>
    /// Index 0 counts as the oldest, so new entries belong at the end.
    /// </summary>
    public readonly List<NotificationEntry> Pending = new();
    public readonly List<DeliveredNotification> Delivered = new();
    public long NextId = 1;
    public int Badge;

    /// <summary>
    /// Compares ids by exact characters, case included, and returns -1 when none matches.
    /// </summary>
    public int IndexOf(string id)
    {
        for (int i = 0; i < Pending.Count; i++)
            if (string.Equals(Pending[i].Id, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Drops the oldest pending notifications over <see cref="PendingKept"/>, with a warning.</summary>
    public void TrimPending()
    {
        // With 66 pending, over is 2 and the entries at 0 and 1 go. The caller still has to save.
        int over = Pending.Count - PendingKept;
        if (over <= 0) return;
        Pending.RemoveRange(0, over);
        WarnDropped(over);
    }

    static void WarnDropped(int over)
    {
        // ReadPending calls this even when it dropped nothing.
        if (over <= 0) return;
        Log.Warning(over == 1
            ? $"More than {PendingKept} notifications were pending: the oldest was dropped."
            : $"More than {PendingKept} notifications were pending: the {over} oldest were dropped.");
    }

    /// <summary>
    /// Counts up until the id is not among the pending ones; delivered ids are not checked. With
    /// NextId at 5 and "local-5" pending, it returns "local-6" and leaves NextId at 7. The new
    /// count lasts beyond this run only once Save is called.
    /// </summary>
    public string NewId()
    {
        string id;
        do id = "local-" + (NextId++).ToString(CultureInfo.InvariantCulture);
        while (IndexOf(id) >= 0);
        return id;
    }

    public void Save()
    {
        var pending = new JsonArray();
        foreach (var e in Pending)
        {
            var o = ContentNode(e.Content);
            o.Insert(0, "id", e.Id);
            o["trigger"] = ServiceJson.UtcText(e.TriggerUtcTicks);
            // Stored by name and read back case-sensitively, so renaming an enum member makes
            // existing files unreadable.
            o["repeat"] = e.Repeat.ToString();
            pending.Add(o);
        }
        var delivered = new JsonArray();
        foreach (var d in Delivered)
        {
            var o = ContentNode(d.Content);
            o.Insert(0, "id", d.Id);
            o["deliveredAt"] = ServiceJson.LocalText(d.DeliveredAt);
            o["dueAt"] = ServiceJson.LocalText(d.FellDueAt);
            delivered.Add(o);
        }
        var root = new JsonObject
        {
            ["version"] = 1,
            ["nextId"] = NextId,
            ["badge"] = Badge,
            ["pending"] = pending,
            ["delivered"] = delivered,
        };
        file.Save(root);
    }

    void Read(JsonElement element)
    {
        var root = ServiceJson.Object(element);
        // A file without a version counts as version 1.
        long version = ServiceJson.WholeOr(root, "version", 1);
        if (version != 1) throw new FormatException($"Version {version} is not one this game reads.");
        NextId = Math.Max(1, ServiceJson.WholeOr(root, "nextId", 1));
        // Clamped while still a long, so 3000000000 becomes 2147483647 instead of wrapping to a
        // negative number in the cast.
        Badge = (int)Math.Clamp(ServiceJson.WholeOr(root, "badge", 0), 0, int.MaxValue);
        ReadPending(element);
        // The newest delivered ones only, as the list is kept.
        if (List(element, "delivered") is { } delivered)
        {
            // With 53 entries, skip is 3 and the first three are passed over without being
            // checked.
            int skip = Math.Max(0, delivered.GetArrayLength() - DeliveredKept), i = 0;
            foreach (var n in delivered.EnumerateArray())
            {
                if (i++ < skip) continue;
                if (n.ValueKind != JsonValueKind.Object) throw new FormatException("A delivered notification must be an object.");
                var o = JsonObject.Create(n)!;
                var at = ServiceJson.LocalTime(o, "deliveredAt");
                // An entry without "dueAt" is taken to have fallen due when it was delivered.
                Delivered.Add(new DeliveredNotification(ServiceJson.Text(o, "id"), ReadContent(o), at, o["dueAt"] is null ? at : ServiceJson.LocalTime(o, "dueAt")));
            }
        }
    }

    // A damaged file may list thousands: only the ids are read of all of them, and only the newest
    // PendingKept are built. An id listed twice keeps its first place and its last content.
    void ReadPending(JsonElement root)
    {
        if (List(root, "pending") is not { } list) return;
        var order = new List<string>();
        // Position of each id's last entry. For ids a, b, a, order is a, b while lastAt gives a 2
        // and b 1.
        var lastAt = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var n in list.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Object) throw new FormatException("A pending notification must be an object.");
            if (!n.TryGetProperty("id", out var idNode) || idNode.ValueKind != JsonValueKind.String) throw new FormatException("\"id\" must be a string.");
            string id = idNode.GetString()!;
            if (id.Length == 0) throw new FormatException("A pending notification has an empty identifier.");
            if (!lastAt.ContainsKey(id)) order.Add(id);
            lastAt[id] = i++;
        }
        int dropped = Math.Max(0, order.Count - PendingKept);
        // Maps a position in the file to the id to build from it, so the second pass can pick its
        // entries by counting.
        var wanted = new Dictionary<int, string>();
        for (int k = dropped; k < order.Count; k++) wanted[lastAt[order[k]]] = order[k];
        var built = new Dictionary<string, NotificationEntry>(StringComparer.Ordinal);
        i = 0;
        foreach (var n in list.EnumerateArray())
        {
            // The counter must advance for every element, wanted or not, to match the positions of
            // the first pass.
            if (wanted.TryGetValue(i++, out var id)) built[id] = ReadPendingEntry(id, JsonObject.Create(n)!);
        }
        // Goes by order, not by file position, so a repeated id stays where it was first listed.
        for (int k = dropped; k < order.Count; k++) Pending.Add(built[order[k]]);
        WarnDropped(dropped);
    }

    static NotificationEntry ReadPendingEntry(string id, JsonObject o)
    {
        string repeatText = ServiceJson.TextOr(o, "repeat", nameof(NotificationRepeat.None));
        // TryParse also accepts numbers, such as "99", so IsDefined is needed to refuse values
        // that name no member.
        if (!Enum.TryParse<NotificationRepeat>(repeatText, ignoreCase: false, out var repeat) || !Enum.IsDefined(repeat))
            throw new FormatException($"\"{repeatText}\" is not a repeat kind.");
        return new NotificationEntry(id, ReadContent(o), ServiceJson.UtcTicks(o, "trigger"), repeat);
    }

    /// <summary>
    /// A missing or null list gives null, which callers treat as empty; any other kind that is not
    /// an array throws.
    /// </summary>
    static JsonElement? List(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list) || list.ValueKind == JsonValueKind.Null) return null;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be a list.");
        return list;
    }

    /// <summary>
    /// Its keys must match those ReadContent looks up. This badge belongs to the one notification,
    /// apart from the badge at the root.
    /// </summary>
    static JsonObject ContentNode(NotificationContent c)
    {
        var info = new JsonObject();
        foreach (var pair in c.UserInfo) info[pair.Key] = ServiceJson.ToNode(pair.Value);
        return new JsonObject
        {
            ["title"] = c.Title,
            ["subtitle"] = c.Subtitle,
            ["body"] = c.Body,
            ["badge"] = c.Badge,
            ["category"] = c.CategoryId,
            ["userInfo"] = info,
        };
    }

    static NotificationContent ReadContent(JsonObject o)
    {
        var info = new Dictionary<string, object>(StringComparer.Ordinal);
        // Missing or null user info leaves the dictionary empty; only another kind of value is an
        // error.
        if (o["userInfo"] is JsonObject ui)
        {
            foreach (var pair in ui) info[pair.Key] = ServiceJson.FromNode(pair.Value);
        }
        else if (o["userInfo"] is not null) throw new FormatException("\"userInfo\" must be an object.");
        long badge = ServiceJson.WholeOr(o, "badge", 0);
        return new NotificationContent
        {
            Title = ServiceJson.TextOr(o, "title", ""),
            Subtitle = ServiceJson.TextOr(o, "subtitle", ""),
            Body = ServiceJson.TextOr(o, "body", ""),
            Badge = (int)Math.Clamp(badge, 0, int.MaxValue),
            CategoryId = ServiceJson.TextOr(o, "category", ""),
            UserInfo = info,
        };
    }
}
