namespace Somnia.Platform.Localisation;

/// <summary>
/// A game's labels: the languages it offers (the first is the default, the one every other falls
/// back to) and, per language code, its texts by key. Installed into a runtime with
/// <see cref="Localiser.Install"/>.
/// </summary>
public sealed class LabelTable
{
    readonly Language[] languages;
    readonly Dictionary<string, Dictionary<string, string>> texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> keyOfDefaultText;

    /// <summary>A table of <paramref name="languages"/> (default first) with <paramref name="texts"/>: language code, then key, then text.</summary>
    public LabelTable(IEnumerable<Language> languages, IReadOnlyDictionary<string, Dictionary<string, string>> texts)
    {
        ArgumentNullException.ThrowIfNull(languages);
        ArgumentNullException.ThrowIfNull(texts);
        this.languages = languages.ToArray();
        if (this.languages.Length == 0) throw new ArgumentException("A label table needs at least one language.", nameof(languages));
        var codes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in this.languages)
            if (!codes.Add(l.Code)) throw new ArgumentException($"The language \"{l.Code}\" is listed twice.", nameof(languages));
        foreach (var (code, labels) in texts)
        {
            if (!codes.Contains(code)) throw new ArgumentException($"Texts for \"{code}\", which is not a listed language.", nameof(texts));
            this.texts[code] = new Dictionary<string, string>(labels, StringComparer.Ordinal);
        }
        keyOfDefaultText = BuildReverse();
    }

    /// <summary>The stored-settings key the chosen language's code is kept under (each game names its own).</summary>
    public string SettingsKey { get; init; } = "LANGUAGE";

    /// <summary>A table with English alone and no texts: what a runtime has until a game installs its own.</summary>
    public static readonly LabelTable Empty = new(new[] { new Language("en", "English", "English") }, new Dictionary<string, Dictionary<string, string>>());

    /// <summary>Every language offered, the default first.</summary>
    public IReadOnlyList<Language> Languages => languages;

    /// <summary>The language every other falls back to.</summary>
    public Language Default => languages[0];

    /// <summary>The language with this code (any case, spaces trimmed), or null.</summary>
    public Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        foreach (var l in languages)
            if (string.Equals(l.Code, code.Trim(), StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The text under <paramref name="key"/> in the language with <paramref name="code"/>, without falling back.</summary>
    public bool TryGet(string code, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        return texts.TryGetValue(code, out var labels) && labels.TryGetValue(key, out text);
    }

    /// <summary>The key whose text in the default language is <paramref name="text"/>, if any (the first such key).</summary>
    public bool TryKeyOf(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        return keyOfDefaultText.TryGetValue(text, out key);
    }

    Dictionary<string, string> BuildReverse()
    {
        var reverse = new Dictionary<string, string>(StringComparer.Ordinal);
        if (texts.TryGetValue(Default.Code, out var labels))
            foreach (var (key, text) in labels) reverse.TryAdd(text, key);
        return reverse;
    }
}
