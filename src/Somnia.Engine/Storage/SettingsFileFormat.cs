using System.Globalization;
using System.Buffers.Binary;
using System.Text.Json;

namespace Somnia.Engine.Storage;

/// <summary>
/// The settings file, a JSON document:
/// <code>
/// { "version": 1, "entries": [ { "key": "COINS", "type": "int", "value": 100 }, ... ] }
/// </code>
/// Types are "int" (a JSON integer), "float" (a JSON number in shortest round-trip form, or the strings
/// "NaN", "Infinity", "-Infinity") and "string". A key or string that is not well-formed UTF-16 (a lone
/// surrogate) cannot be carried by JSON text, so it is written as "key16"/"value16": base64 of its UTF-16LE
/// code units. Entries are sorted by key so that files compare well. Reading forgives a bad entry (a
/// wrong type, a missing key, a repeated key): it is left out and named, and the rest is kept.
/// </summary>
static class SettingsFileFormat
{
    const int Version = 1;

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> entries)
    {
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var (key, _) in entries) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("entries");
            foreach (string key in keys)
            {
                var value = entries[key];
                writer.WriteStartObject();
                WriteText(writer, "key", key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        value.TryGetInt(out int i);
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", i);
                        break;
                    case SettingKind.Float:
                        value.TryGetFloat(out float f);
                        writer.WriteString("type", "float");
                        writer.WritePropertyName("value");
                        // JSON has no NaN or infinities; finite values go as "R" text, which reads back bit for bit.
                        if (float.IsFinite(f)) writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                        else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        value.TryGetString(out string s);
                        writer.WriteString("type", "string");
                        WriteText(writer, "value", s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="FormatException">The bytes are not a settings file of this version.</exception>
    /// <param name="bytes">The file's contents.</param>
    /// <param name="dropped">Receives one line for each entry that was left out; null drops them silently.</param>
    public static Dictionary<string, SettingValue> Read(ReadOnlyMemory<byte> bytes, List<string>? dropped = null)
    {
        // Editors on Windows like to add a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return ReadRoot(document.RootElement, dropped);
        }
        catch (JsonException e)
        {
            throw new FormatException("it is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // A string that is not valid UTF-8, or a property of the wrong JSON type.
            throw new FormatException(e.Message, e);
        }
    }

    static Dictionary<string, SettingValue> ReadRoot(JsonElement root, List<string>? dropped)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v) || v != Version)
            throw new FormatException("missing or unknown version");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no entries list");

        var entries = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            try
            {
                var (key, value) = ReadEntry(entry, index);
                if (!entries.TryAdd(key, value)) throw new FormatException($"entry {index} repeats the key \"{key}\"");
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                // A string that is not valid UTF-8 surfaces here as an InvalidOperationException.
                dropped?.Add(e is FormatException ? e.Message : $"entry {index}: {e.Message.TrimEnd('.')}");
            }
            index++;
        }
        return entries;
    }

    static (string, SettingValue) ReadEntry(JsonElement entry, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {index} is not an object");
        string key = ReadText(entry, "key", $"entry {index}");
        string who = $"entry {index} (\"{key}\")";
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new FormatException($"{who} has no type");
        var value = type.GetString() switch
        {
            "int" => SettingValue.FromInt(ReadInt(entry, who)),
            "float" => SettingValue.FromFloat(ReadFloat(entry, who)),
            "string" => SettingValue.FromString(ReadText(entry, "value", who)),
            var other => throw new FormatException($"{who} has the unknown type \"{other}\""),
        };
        return (key, value);
    }

    static int ReadInt(JsonElement entry, string who)
    {
        if (entry.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
            return i;
        throw new FormatException($"{who} has no 32-bit integer value");
    }

    static float ReadFloat(JsonElement entry, string who)
    {
        if (entry.TryGetProperty("value", out var value))
        {
            if (value.ValueKind == JsonValueKind.Number
                && float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                return f;
            if (value.ValueKind == JsonValueKind.String)
            {
                switch (value.GetString())
                {
                    case "NaN": return float.NaN;
                    case "Infinity": return float.PositiveInfinity;
                    case "-Infinity": return float.NegativeInfinity;
                }
            }
        }
        throw new FormatException($"{who} has no float value");
    }

    static void WriteText(Utf8JsonWriter writer, string name, string text)
    {
        if (IsWellFormed(text))
        {
            writer.WriteString(name, text);
        }
        else
        {
            var units = new byte[text.Length * 2];
            for (int i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(units.AsSpan(i * 2), text[i]);
            writer.WriteString(name + "16", Convert.ToBase64String(units));
        }
    }

    static string ReadText(JsonElement entry, string name, string who)
    {
        if (entry.TryGetProperty(name, out var plain) && plain.ValueKind == JsonValueKind.String)
            return plain.GetString()!;
        if (entry.TryGetProperty(name + "16", out var coded) && coded.ValueKind == JsonValueKind.String)
        {
            byte[] units;
            try { units = Convert.FromBase64String(coded.GetString()!); }
            catch (FormatException) { throw new FormatException($"{who} has a {name}16 that is not base64"); }
            if (units.Length % 2 != 0) throw new FormatException($"{who} has an odd-length {name}16");
            var chars = new char[units.Length / 2];
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(units.AsSpan(i * 2));
            return new string(chars);
        }
        throw new FormatException($"{who} has no {name}");
    }

    static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
