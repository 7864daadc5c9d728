namespace Somnia.Platform.Services;

/// <summary>Keeps the services' files in memory: the default when no data folder is set, and what tests use.</summary>
public sealed class MemoryServiceStore : IServiceStore
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Files => files;

    public string? Read(string name) => files.TryGetValue(name, out var text) ? text : null;

    public bool Write(string name, string text)
    {
        files[name] = text;
        return true;
    }

    public string MoveAside(string name)
    {
        if (!files.Remove(name, out var text)) return "There was nothing to keep.";
        string aside = name + ".damaged";
        files[aside] = text;
        return $"Kept as {aside}.";
    }
}
