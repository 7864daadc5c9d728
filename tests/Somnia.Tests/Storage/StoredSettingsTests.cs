/*
 * Checks the typed key/value store StoredSettings against in-memory backends and one that throws.
 * The test framework builds a new instance of this class for each test, so the log sink and the
 * backend fields start empty every time. A test opens a store, writes to its memory, and calls
 * Save to pass the values on to the backend. Opening a second store on the same backend stands for
 * a later run of the game.
 */
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;

namespace Somnia.Tests.Storage;

public class StoredSettingsTests
{
    readonly MemoryLogSink logged = new();
    readonly MemorySettingsBackend backend = new();

    /// <summary>
    /// Each call builds a new store, so a second Open() on the shared backend knows only what was
    /// saved, not what the first store still holds in memory.
    /// </summary>
    StoredSettings Open(ISettingsBackend? from = null) => new(from ?? backend, new Log(logged));

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void a_value_reads_back_only_as_the_type_it_was_written_with(string writtenAs)
    {
        var settings = Open();
        // The key and the number stay the same and only the type differs. After the "float" case,
        // for instance, GetFloat gives 7 while GetInt falls back to -1 and GetString to "none":
        // nothing is converted.
        switch (writtenAs)
        {
            case "int": settings.SetInt("K", 7); break;
            case "float": settings.SetFloat("K", 7f); break;
            default: settings.SetString("K", "7"); break;
        }

        Assert.True(settings.HasKey("K"));
        Assert.Equal(writtenAs == "int" ? 7 : -1, settings.GetInt("K", -1));
        Assert.Equal(writtenAs == "float" ? 7f : -1f, settings.GetFloat("K", -1f));
        Assert.Equal(writtenAs == "string" ? "7" : "none", settings.GetString("K", "none"));
    }

    [Fact]
    public void missing_keys_give_the_defaults()
    {
        var settings = Open();

        Assert.False(settings.HasKey("COINS"));
        Assert.Equal(0, settings.GetInt("COINS"));
        Assert.Equal(100, settings.GetInt("COINS", 100));
        Assert.Equal(0f, settings.GetFloat("X"));
        Assert.Equal("", settings.GetString("X"));
    }

    [Fact]
    public void a_write_replaces_a_value_of_another_type()
    {
        var settings = Open();
        settings.SetString("K", "text");
        settings.SetInt("K", 3);

        Assert.Equal(3, settings.GetInt("K"));
        // The old text must be gone, not hidden behind the number: one key holds one value of one
        // type.
        Assert.Equal("", settings.GetString("K"));
        Assert.True(settings.TryGetValue("K", out var value));
        Assert.Equal(SettingKind.Int, value.Kind);
    }

    [Fact]
    public void writes_stay_in_memory_until_saved_and_a_later_run_reads_them()
    {
        var settings = Open();
        settings.SetInt("HIGHSCORE", 42);
        // This number is far outside the range of an int, so it is kept as text and has to come
        // back character for character.
        settings.SetString("TARNU_NEXT_DAILY_REWARD_TIME", "-8584036012854775808");

        Assert.True(settings.IsDirty);
        Assert.Empty(backend.Stored);
        // A second store opened before Save finds nothing, which shows that the two writes exist
        // only in the first store's memory.
        Assert.Empty(Open().Keys);

        Assert.True(settings.Save());
        Assert.False(settings.IsDirty);
        var nextRun = Open();
        Assert.Equal(42, nextRun.GetInt("HIGHSCORE"));
        Assert.Equal("-8584036012854775808", nextRun.GetString("TARNU_NEXT_DAILY_REWARD_TIME"));
        Assert.False(nextRun.IsDirty);
    }

    [Fact]
    public void only_real_changes_make_the_store_dirty()
    {
        // The values are seeded through the backend, not written with the setters, so the store
        // starts clean and any dirty flag comes from the steps below.
        var settings = Open(new MemorySettingsBackend([new("COINS", SettingValue.FromInt(100)), new("F", SettingValue.FromFloat(0f))]));

        settings.SetInt("COINS", 100);
        settings.DeleteKey("never there");
        Assert.False(settings.IsDirty);
        // Same number, other type; and -0 is not 0 for a float.
        settings.SetFloat("COINS", 100f);
        Assert.True(settings.IsDirty);
        // Saving clears the flag again; without it the last assertion would pass on the COINS
        // change alone.
        Assert.True(settings.Save());
        settings.SetFloat("F", -0f);
        Assert.True(settings.IsDirty);
    }

    [Fact]
    public void save_with_nothing_changed_does_not_touch_storage()
    {
        var settings = Open();
        settings.SetInt("A", 1);
        settings.Save();
        settings.Save();
        settings.SetInt("A", 1);
        settings.Save();

        // Of the three Save calls only the first has a change to store. The second follows no
        // write, and the third follows a write of the value already held.
        Assert.Equal(1, backend.SaveCount);
    }

    [Fact]
    public void every_write_and_every_removal_is_reported_with_the_value_as_text()
    {
        var settings = Open(new MemorySettingsBackend([new("OLD", SettingValue.FromInt(1))]));
        using var heard = Heard.On<string, string?>(h => settings.Changed += h, h => settings.Changed -= h);
        var seen = heard.Values;

        settings.SetInt("COINS", -5);
        // Writing an equal value again is still reported, although such a write does not make the
        // store dirty.
        settings.SetInt("COINS", -5);
        settings.SetFloat("Ratio", 0.1f);
        settings.SetString("Name", "");
        settings.DeleteKey("Name");
        // The key is already gone, so this second removal reports nothing. That is why exactly
        // five entries precede those of DeleteAll.
        settings.DeleteKey("Name");
        settings.DeleteAll();

        Assert.Equal(
            [("COINS", "-5"), ("COINS", "-5"), ("Ratio", "0.1"), ("Name", ""), ("Name", null)],
            seen.Take(5));
        // DeleteAll reports one removal per remaining key in no promised order, so the keys are
        // sorted before comparing. "Name" was deleted earlier and must not appear again.
        Assert.Equal(["COINS", "OLD", "Ratio"], seen.Skip(5).Select(s => s.Item1).Order(StringComparer.Ordinal));
        Assert.All(seen.Skip(5), s => Assert.Null(s.Item2));
        Assert.Equal(0, settings.Count);
    }

    [Fact]
    public void a_failing_listener_is_logged_and_the_write_still_happens()
    {
        var settings = Open();
        // The handler throws inside SetInt. The store has to catch that, log it as an error and
        // return normally, or the next line would fail the test.
        settings.Changed += (_, _) => throw new InvalidOperationException("trace disk full");

        settings.SetInt("TARNU_CURRENT_CHARACTER", 2);

        Assert.Equal(2, settings.GetInt("TARNU_CURRENT_CHARACTER"));
        Assert.True(logged.Contains("trace disk full", LogLevel.Error));
    }

    [Fact]
    public void a_failed_save_keeps_the_values_dirty_for_the_next_try()
    {
        var settings = Open();
        // Here the backend refuses by returning false; the case of a backend that throws has its
        // own test.
        backend.FailSaves = true;
        settings.SetInt("COINS", 250);

        Assert.False(settings.Save());
        Assert.True(settings.IsDirty);
        Assert.Equal(250, settings.GetInt("COINS"));
        Assert.Empty(backend.Stored);

        backend.FailSaves = false;
        Assert.True(settings.Save());
        Assert.Equal(250, Open().GetInt("COINS"));
    }

    [Fact]
    public void a_backend_that_throws_is_an_error_in_the_log_never_an_exception()
    {
        var broken = new ThrowingBackend();

        // Load throws while the store is being opened. The store must still come up, usable from
        // memory, so that play can go on without stored values.
        var settings = Open(broken);
        settings.SetInt("COINS", 1);
        bool saved = settings.Save();

        Assert.False(saved);
        Assert.True(settings.IsDirty);
        Assert.Equal(1, settings.GetInt("COINS"));
        Assert.True(logged.Contains("cannot load", LogLevel.Error));
        Assert.True(logged.Contains("cannot save", LogLevel.Error));
    }

    [Fact]
    public void entries_list_every_key_with_its_type_sorted_by_key()
    {
        var settings = Open();
        settings.SetString("b", "x");
        settings.SetInt("B", 1);
        settings.SetFloat("a", 2.5f);

        var entries = settings.GetEntries();

        // The order is ordinal: upper-case "B" comes before "a" and "b". A sort that ignores case
        // would put "a" first.
        Assert.Equal(["B", "a", "b"], entries.Select(e => e.Key));
        Assert.Equal([SettingKind.Int, SettingKind.Float, SettingKind.String], entries.Select(e => e.Value.Kind));
        Assert.Equal(["int 1", "float 2.5", "string \"x\""], entries.Select(e => e.Value.ToString()));
    }

    sealed class ThrowingBackend : ISettingsBackend
    {
        public IReadOnlyDictionary<string, SettingValue> Load() => throw new IOException("cannot load");

        public bool Save(IReadOnlyDictionary<string, SettingValue> entries) => throw new IOException("cannot save");
    }
}
