using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;

namespace Somnia.Platform.Localisation;

/// <summary>
/// The screens' fixed labels in the chosen language. The choice is kept in the stored settings under
/// <see cref="LANGUAGE_KEY"/>; a label missing from a language falls back to English, and an unknown
/// key shows as itself (and is logged once) rather than as an empty label.
/// </summary>
public static class Localiser
{
    /// <summary>Stored-settings key of the chosen language's code.</summary>
    public const string LANGUAGE_KEY = "SOMNIA_LANGUAGE";

    public const string DefaultLanguageCode = "en";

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

    /// <summary>Every language offered, English first.</summary>
    public static IReadOnlyList<Language> Languages => Translations.Languages;

    /// <summary>The language in use (English when no runtime runs).</summary>
    public static Language Current => state.Get()?.Language ?? Translations.Languages[0];

    /// <summary>The language with this code, or null.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        foreach (var l in Translations.Languages)
            if (string.Equals(l.Code, code.Trim(), StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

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
        rt.Settings.SetString(LANGUAGE_KEY, language.Code);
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

    /// <summary>The label for <paramref name="key"/> in <paramref name="language"/>, falling back to English, then to the key.</summary>
    public static string Get(string key, Language language)
    {
        if (Translations.Table.TryGetValue(language.Code, out var table) && table.TryGetValue(key, out var text)) return text;
        if (Translations.Table[DefaultLanguageCode].TryGetValue(key, out text)) return text;
        if (reportedMissing.Get()?.Add(key) ?? true) Log.Warning($"No label has the key \"{key}\".");
        return key;
    }

    /// <summary>True when the key has a label in English (every key does that has one anywhere).</summary>
    public static bool HasKey(string key) => Translations.Table[DefaultLanguageCode].ContainsKey(key);

    static Choice Load(Runtime rt)
    {
        string stored = rt.Settings.GetString(LANGUAGE_KEY, "");
        var language = Find(stored);
        if (language is null && stored.Length > 0)
            Log.Warning($"The stored language \"{stored}\" is not offered; using English.");
        return new Choice { Language = language ?? Translations.Languages[0] };
    }

    sealed class Choice
    {
        public required Language Language;
    }
}
