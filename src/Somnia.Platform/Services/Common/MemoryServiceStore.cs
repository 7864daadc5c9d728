/*
 * Holds each text in a dictionary and hands it out as UTF-8 bytes, so ServiceFile applies the same
 * size limit, parsing and set-aside steps as it does to files in a folder.
 */
using System.Text;
using Somnia.Engine.Storage;

namespace Somnia.Platform.Services;

/// <summary>Keeps the services' files in memory: the default when no data folder is set, and what tests use.</summary>
public sealed class MemoryServiceStore : IServiceStore
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Files => files;

    public FileRead Read(string name, int maxBytes)
    {
        if (!files.TryGetValue(name, out var text)) return FileRead.Missing;
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit counts encoded bytes, not characters: "éé" is 4 bytes, so a maxBytes of 3
        // refuses it.
        return bytes.Length > maxBytes ? FileRead.Refused(SafeFile.TooLarge(bytes.Length, maxBytes)) : FileRead.Of(bytes);
    }

    public bool Write(string name, string text)
    {
        files[name] = text;
        return true;
    }

    public string MoveAside(string name)
    {
        if (!files.Remove(name, out var text)) return "There was nothing to keep.";
        string aside = name + ".damaged";
        // A second damaged text under the same name replaces the first one kept.
        files[aside] = text;
        return $"Kept as {aside}.";
    }

    public string Describe(string name) => name;
}
