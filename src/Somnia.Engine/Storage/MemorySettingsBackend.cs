namespace Somnia.Engine.Storage;

/// <summary>Settings storage that lives in memory: for tests, and for runs that must leave no trace on disk.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    Dictionary<string, SettingValue> stored = new(StringComparer.Ordinal);

    /// <summary>Empty storage.</summary>
    public MemorySettingsBackend() { }

    /// <summary>Storage that already holds <paramref name="entries"/>, as if a previous run had saved them.</summary>
    public MemorySettingsBackend(IEnumerable<KeyValuePair<string, SettingValue>> entries)
    {
        foreach (var (key, value) in entries) stored[key] = value;
    }

    /// <summary>What a fresh <see cref="Load"/> would give: the entries of the last successful save.</summary>
    public IReadOnlyDictionary<string, SettingValue> Stored => stored;

    /// <summary>How many saves succeeded.</summary>
    public int SaveCount { get; private set; }

    /// <summary>When true, saves fail (return false) and leave <see cref="Stored"/> as it was, like a full disk.</summary>
    public bool FailSaves { get; set; }

    /// <inheritdoc/>
    public IReadOnlyDictionary<string, SettingValue> Load() => new Dictionary<string, SettingValue>(stored, StringComparer.Ordinal);

    /// <inheritdoc/>
    public bool Save(IReadOnlyDictionary<string, SettingValue> entries)
    {
        if (FailSaves) return false;
        // A copy: the caller keeps changing its own dictionary after the save.
        var copy = new Dictionary<string, SettingValue>(entries.Count, StringComparer.Ordinal);
        foreach (var (key, value) in entries) copy[key] = value;
        stored = copy;
        SaveCount++;
        return true;
    }
}
