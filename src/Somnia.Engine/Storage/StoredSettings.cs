using Somnia.Engine.Diagnostics;

namespace Somnia.Engine.Storage;

/// <summary>
/// The persistent key/value store of the game. Each value keeps the type it was written with; reading it as
/// another type gives the default. Writes live in memory until <see cref="Save"/>. Nothing here throws
/// through the frame because of storage: failures go to the log and the values wait for the next save.
/// </summary>
public sealed class StoredSettings
{
    readonly ISettingsBackend backend;
    readonly Log log;
    readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);

    /// <summary>Loads what <paramref name="backend"/> holds; storage that cannot be read leaves the store empty.</summary>
    public StoredSettings(ISettingsBackend backend, Log log)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        this.backend = backend;
        this.log = log;
        try
        {
            foreach (var (key, value) in backend.Load()) values[key] = value;
        }
        catch (Exception e)
        {
            values.Clear();
            log.Write(LogLevel.Error, $"Could not load the stored settings, playing with defaults: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Raised on every write, with the key and the value as text (floats in round-trip form), even when the
    /// value is the same as before; and on every removal of an existing key, with null as the text.
    /// </summary>
    public event Action<string, string?>? Changed;

    /// <summary>True when the memory holds changes that storage does not have yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many keys are set.</summary>
    public int Count => values.Count;

    /// <summary>Every key, in no particular order. A live view: do not change the store while walking it.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.TryGetInt(out int i) ? i : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.TryGetFloat(out float f) ? f : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.TryGetString(out string s) ? s : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetString(string key, string value) => Set(key, SettingValue.FromString(value));

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/> with its type, for code that handles every type (dumps, editors).</summary>
    public bool TryGetValue(string key, out SettingValue value) => values.TryGetValue(key, out value);

    /// <summary>A snapshot of every entry, sorted by key (ordinal), for dumps. Allocates; not for per-frame use.</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>> GetEntries()
    {
        var entries = new List<KeyValuePair<string, SettingValue>>(values);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is missing.</summary>
    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        IsDirty = true;
        RaiseChanged(key, null);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        var removed = new string[values.Count];
        values.Keys.CopyTo(removed, 0);
        values.Clear();
        IsDirty = true;
        for (int i = 0; i < removed.Length; i++) RaiseChanged(removed[i], null);
    }

    /// <summary>
    /// Writes the store to its backend when it has changes. True when storage now holds every value. On
    /// failure the reason is in the log and the store stays dirty, so the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        bool saved;
        try
        {
            saved = backend.Save(values);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Could not save the stored settings: {e.GetType().Name}: {e.Message}");
            saved = false;
        }
        if (saved) IsDirty = false;
        return saved;
    }

    void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting the same value is not worth a disk write.
        if (!values.TryGetValue(key, out var old) || old != value)
        {
            values[key] = value;
            IsDirty = true;
        }
        if (Changed is not null) RaiseChanged(key, value.ToText());
    }

    void RaiseChanged(string key, string? valueText)
    {
        try
        {
            Changed?.Invoke(key, valueText);
        }
        catch (Exception e)
        {
            // A faulty listener must not stop a purchase halfway, between its writes.
            log.Write(LogLevel.Error, $"A listener of stored settings changes failed on \"{key}\": {e.GetType().Name}: {e.Message}");
        }
    }
}
