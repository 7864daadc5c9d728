using Somnia.Engine.Storage;

namespace Somnia.Tests.TestKit;

/// <summary>Stored settings as a previous run of the game left them, and what a run left behind.</summary>
static class Stored
{
    /// <summary>An in-memory store that already holds these whole numbers, as if saved by an earlier run.</summary>
    public static MemorySettingsBackend Ints(params (string Key, int Value)[] ints)
    {
        var entries = new List<KeyValuePair<string, SettingValue>>(ints.Length);
        foreach (var (k, v) in ints) entries.Add(new(k, SettingValue.FromInt(v)));
        return new MemorySettingsBackend(entries);
    }

    /// <summary>The whole number saved under <paramref name="key"/>; null when nothing of that type was saved.</summary>
    public static int? Int(MemorySettingsBackend backend, string key) =>
        backend.Stored.TryGetValue(key, out var value) && value.TryGetInt(out int i) ? i : null;
}
