/*
 * Converts between plain values and JSON nodes, and reads typed fields out of a service file's
 * root object. On the way out, ToNode passes a value through Normalise, which narrows it to a
 * string, bool, long or double; FromNode brings back the same four types. The field readers throw
 * FormatException on a wrong type instead of guessing, and when they run inside the read callback
 * of ServiceFile.Load, that exception makes the whole file count as damaged. The variants ending
 * in "Or" accept an absent field but stay just as strict about a present one.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Somnia.Platform.Services;

/// <summary>JSON helpers shared by the services' files.</summary>
public static class ServiceJson
{
    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    /// <summary>Writes a string-keyed dictionary as compact JSON, keys in the dictionary's order.</summary>
    public static string Write(IDictionary<string, object>? values)
    {
        // A null dictionary still gives a valid empty object, "{}".
        var o = new JsonObject();
        if (values is not null)
        {
            foreach (var pair in values) o[pair.Key] = ToNode(pair.Value);
        }
        return o.ToJsonString();
    }

    internal static string WriteIndented(JsonNode node) => node.ToJsonString(indented);

    /// <summary>Booleans, strings, whole numbers (as long) and other numbers (as double); anything else becomes its text.</summary>
    internal static object Normalise(object? value) => value switch
    {
        null => "",
        bool or string or long or double => value,
        int or short or byte or sbyte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        ulong u => u <= long.MaxValue ? (long)u : (double)u,
        float f => (double)f,
        decimal d => (double)d,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// The cast in the last arm relies on Normalise leaving nothing but a string once bool, long
    /// and double are taken. JSON has no number for NaN or infinity, so these are written as text
    /// and come back from FromNode as strings.
    /// </summary>
    internal static JsonNode? ToNode(object? value) => Normalise(value) switch
    {
        bool b => JsonValue.Create(b),
        long l => JsonValue.Create(l),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture)),
        var other => JsonValue.Create((string)other),
    };

    internal static object FromNode(JsonNode? node)
    {
        // A JSON null arrives here as a null node and is rejected too; ToNode writes null as ""
        // instead.
        if (node is not JsonValue v) throw new FormatException("A user-info value must be a string, a number or a boolean.");
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: return v.GetValue<string>();
            case JsonValueKind.Number:
                // Long is tried first to keep large whole numbers exact: parsed text 5 gives a
                // long, 2.5 a double. A double 5.0 is written as 5, so it returns as a long.
                if (v.TryGetValue(out long l)) return l;
                return v.GetValue<double>();
            default: throw new FormatException("A user-info value must be a string, a number or a boolean.");
        }
    }

    internal static string Text(JsonObject o, string name)
    {
        if (o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        throw new FormatException($"\"{name}\" must be a string.");
    }

    /// <summary>
    /// The fallback covers an absent field or a JSON null; a number or list under the name still
    /// throws through Text.
    /// </summary>
    internal static string TextOr(JsonObject o, string name, string fallback) =>
        o[name] is null ? fallback : Text(o, name);

    internal static long Whole(JsonObject o, string name)
    {
        // Nothing is rounded or clipped: 3.5 and numbers beyond the range of long fail.
        if (o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long l)) return l;
        throw new FormatException($"\"{name}\" must be a whole number.");
    }

    internal static long WholeOr(JsonObject o, string name, long fallback) =>
        o[name] is null ? fallback : Whole(o, name);

    /// <summary>A universal time as round-trip text ("2026-01-15T16:00:00.0000000Z").</summary>
    internal static string UtcText(long utcTicks) =>
        new DateTime(utcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    internal static long UtcTicks(JsonObject o, string name)
    {
        string text = Text(o, name);
        // An offset in the text is converted and a missing one is read as UTC, so
        // "2026-01-15T18:00:00+02:00" and "2026-01-15T16:00:00" give the same ticks.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            throw new FormatException($"\"{name}\" is not a date and time: \"{text}\".");
        return t.Ticks;
    }

    // Local times are written without an offset, as the device showed them.
    const string LocalFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>A local time as text to the second ("2026-01-15T16:00:00").</summary>
    internal static string LocalText(DateTime local) => local.ToString(LocalFormat, CultureInfo.InvariantCulture);

    /// <summary>The local time of field <paramref name="name"/>, written by <see cref="LocalText"/>.</summary>
    internal static DateTime LocalTime(JsonObject o, string name)
    {
        string text = Text(o, name);
        if (!DateTime.TryParseExact(text, LocalFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            throw new FormatException($"\"{name}\" is not a local date and time: \"{text}\".");
        // Parsing leaves the kind unspecified; this labels the time as local without shifting the
        // clock reading.
        return DateTime.SpecifyKind(t, DateTimeKind.Local);
    }

    /// <summary>A service file's root as an object to read with the helpers above.</summary>
    internal static JsonObject Object(JsonElement root) =>
        JsonObject.Create(root) ?? throw new FormatException("It does not hold a JSON object.");

    internal static JsonArray ArrayOr(JsonObject o, string name)
    {
        var n = o[name];
        // This new list is not attached to the object, so adding to it does not change what the
        // object holds.
        if (n is null) return new JsonArray();
        return n as JsonArray ?? throw new FormatException($"\"{name}\" must be a list.");
    }
}
