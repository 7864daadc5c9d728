using System.Globalization;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Localisation;

/// <summary>
/// Fixed labels in the chosen language, from the table whoever puts the game into the runtime installs
/// (<see cref="Install"/>). The choice is kept in the stored settings under the table's <see cref="LabelTable.SettingsKey"/>;
/// a label missing from a language falls back to the table's default language, then to the services'
/// own English (<see cref="ServiceLabels"/>), and an unknown key shows as itself (and is logged once)
/// rather than as an empty label.
/// </summary>
public static class Localiser
{
    public const string DefaultLanguageCode = "en";

    static readonly RuntimeSlot<LabelTable> tables = new();
    static readonly RuntimeSlot<Choice> state = new(Load);
    // Each runtime's log hears of a missing key once.
    static readonly RuntimeSlot<HashSet<string>> reportedMissing = new(static _ => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Raised after the language changed, with the new one.</summary>
    public static event Action<Language>? LanguageChanged
    {
        add => languageChangedHandlers.Add(value);
        remove => languageChangedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<Language>> languageChangedHandlers = new();

    /// <summary>Makes <paramref name="table"/> the labels of <paramref name="rt"/>; the stored choice of language is read again against it.</summary>
    public static void Install(Runtime rt, LabelTable table)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(table);
        tables.Set(rt, table);
        state.Set(rt, null);
    }

    /// <summary>The current runtime's table (<see cref="LabelTable.Empty"/> until one is installed).</summary>
    public static LabelTable Table => tables.Get() ?? LabelTable.Empty;

    /// <summary>Every language offered, the default first.</summary>
    public static IReadOnlyList<Language> Languages => Table.Languages;

    /// <summary>The language in use (the default when no runtime runs).</summary>
    public static Language Current => state.Get()?.Language ?? Table.Default;

    /// <summary>The culture of the language in use, for dates and numbers (the invariant one where the system knows none).</summary>
    public static CultureInfo Culture => CultureOf(Current);

    /// <summary>The culture of <paramref name="language"/>, or the invariant one where the system knows none.</summary>
    public static CultureInfo CultureOf(Language language)
    {
        try { return CultureInfo.GetCultureInfo(language.Code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>A day in the short form of the language in use (31/12/2026, 31.12.2026, 12/31/2026).</summary>
    public static string ShortDate(DateTime date) => date.ToString("d", Culture);

    /// <summary>The language with this code, or null.</summary>
    public static Language? Find(string? code) => Table.Find(code);

    /// <summary>Switches to the language with this code and stores the choice. False (with a warning) for a code not offered.</summary>
    public static bool SetLanguage(string code)
    {
        var language = Find(code);
        if (language is null)
        {
            Log.Warning($"\"{code}\" is not a language the game offers; the language stays {Current.EnglishName}.");
            return false;
        }
        var s = state.Get();
        if (s is null) return false;
        var rt = Runtime.Current!;
        rt.Settings.SetString(Table.SettingsKey, language.Code);
        // A choice made on a menu should survive a crash a minute later.
        rt.Settings.Save();
        if (ReferenceEquals(s.Language, language)) return true;
        s.Language = language;
        Log.Info($"Language set to {language.EnglishName}.");
        languageChangedHandlers.Of(rt)?.Invoke(language);
        return true;
    }

    /// <summary>The label for <paramref name="key"/> in the current language. Allocates nothing.</summary>
    public static string Get(string key) => Get(key, Current);

    /// <summary>The label for <paramref name="key"/> in <paramref name="language"/>, falling back to the default language, the services' English, then the key.</summary>
    public static string Get(string key, Language language)
    {
        var table = Table;
        if (table.TryGet(language.Code, key, out var text)) return text;
        if (table.TryGet(table.Default.Code, key, out text)) return text;
        if (ServiceLabels.Defaults.TryGetValue(key, out text)) return text;
        if (reportedMissing.Get()?.Add(key) ?? true) Log.Warning($"No label has the key \"{key}\".");
        return key;
    }

    /// <summary>True when the key has a label in the default language (every key does that has one anywhere).</summary>
    public static bool HasKey(string key) => Table.TryGet(Table.Default.Code, key, out _);

    /// <summary>
    /// <paramref name="text"/> in the current language when it is one of the table's labels written in the
    /// default language (a scene setting left at its default); any other text is shown as written.
    /// </summary>
    public static string Translate(string text) =>
        Table.TryKeyOf(text, out var key) ? Get(key) : text;

    static Choice Load(Runtime rt)
    {
        var table = tables.Of(rt) ?? LabelTable.Empty;
        string stored = rt.Settings.GetString(table.SettingsKey, "");
        var language = table.Find(stored);
        if (language is null && stored.Length > 0)
            Log.Warning($"The stored language \"{stored}\" is not offered; using {table.Default.EnglishName}.");
        return new Choice { Language = language ?? table.Default };
    }

    sealed class Choice
    {
        public required Language Language;
    }
}
