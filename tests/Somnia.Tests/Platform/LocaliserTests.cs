/*
 * Looks up labels through the static Localiser, which answers for the current runtime: creating a
 * HeadlessRuntime makes it current, and MakeCurrent switches back. Tests install either the game's
 * own table or Tiny, a two-language table with a gap, then choose a language and read labels. The
 * chosen code lives in the runtime's settings, and a missing label falls back to English, then to
 * the services' own labels, then to the key itself.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Storage;
using Somnia.Platform.Localisation;
using Somnia.UI;

namespace Somnia.Tests.Platform;

public class LocaliserTests
{
    /// <summary>
    /// Install works on a runtime, so the runtime has to exist first; the caller disposes it.
    /// </summary>
    static HeadlessRuntime WithGameLabels(HeadlessOptions? options = null)
    {
        var rt = new HeadlessRuntime(options ?? new HeadlessOptions());
        Localiser.Install(rt, Translations.Table);
        return rt;
    }

    // A table of the mechanism's own: two languages, the second missing a label.
    static readonly LabelTable Tiny = new(
        new[] { new Language("en", "English", "English"), new Language("nl", "Dutch", "Nederlands") },
        new Dictionary<string, Dictionary<string, string>>
        {
            ["en"] = new() { ["hello"] = "Hello", ["bye"] = "Bye" },
            ["nl"] = new() { ["hello"] = "Hallo" },
        });

    [Fact]
    public void every_language_labels_every_key_english_has()
    {
        using var rt = WithGameLabels();
        foreach (var language in Localiser.Languages)
            foreach (var key in typeof(LabelKeys).GetFields())
            {
                string k = (string)key.GetValue(null)!;
                Assert.True(Localiser.HasKey(k), k);
                Assert.False(string.IsNullOrWhiteSpace(Localiser.Get(k, language)), $"{language.Code}/{k}");
            }
        Assert.True(Localiser.Languages.Count >= 4);
    }

    [Fact]
    public void the_choice_is_stored_and_read_back_at_the_next_start()
    {
        // The backend outlives both runtimes, as saved settings would outlive a run of the game.
        var backend = new MemorySettingsBackend();
        using (var rt = WithGameLabels(new HeadlessOptions { SettingsBackend = backend }))
        {
            Assert.Equal("en", Localiser.Current.Code);
            using (var changes = Heard.On<Language>(h => Localiser.LanguageChanged += h, h => Localiser.LanguageChanged -= h))
            {
                Assert.True(Localiser.SetLanguage("DE"));
                // Codes match in any case, so "DE" has already chosen German. Choosing it again
                // succeeds but raises no second event.
                Assert.True(Localiser.SetLanguage("de"));
                Assert.Equal(new[] { "de" }, changes.Values.Select(l => l.Code));
            }
            Assert.Equal("Bestenliste", Localiser.Get(LabelKeys.Leaderboard));
        }

        using (WithGameLabels(new HeadlessOptions { SettingsBackend = backend }))
        {
            Assert.Equal("de", Localiser.Current.Code);
            Assert.Equal("Tippen zum Starten", Localiser.Get(LabelKeys.TapToStart));
        }
    }

    [Fact]
    public void an_unknown_language_is_refused_and_an_unknown_key_shows_as_itself()
    {
        using var rt = WithGameLabels();
        Localiser.SetLanguage("fr");

        Assert.False(Localiser.SetLanguage("xx"));
        Assert.Equal("fr", Localiser.Current.Code);
        Assert.Equal("no_such_label", Localiser.Get("no_such_label"));
        // A language the table does not offer gets the English text, even though French is
        // current.
        Assert.Equal("Leaderboard", Localiser.Get(LabelKeys.Leaderboard, new Language("it", "Italian", "Italiano")));
        Assert.True(rt.LogLines.Contains("\"xx\" is not a language"));
    }

    [Fact]
    public void a_stored_code_no_longer_offered_falls_back_to_english()
    {
        using var rt = WithGameLabels();
        // Written straight to the settings, past the check in SetLanguage, as a code saved when
        // the language was still offered would be.
        rt.Settings.SetString(Translations.LANGUAGE_KEY, "tlh");

        Assert.Equal("en", Localiser.Current.Code);
        Assert.Equal("Game over", Localiser.Get(LabelKeys.GameOver));
    }

    [Fact]
    public void the_table_is_the_installers_and_each_runtime_keeps_its_own()
    {
        using var bare = new HeadlessRuntime();
        // Nothing installed: English alone, the services' own labels, and keys as themselves.
        Assert.Equal(new[] { "en" }, Localiser.Languages.Select(l => l.Code));
        Assert.Equal("Leaderboard", Localiser.Get(ServiceLabels.Leaderboard));
        Assert.Equal("hello", Localiser.Get("hello"));

        using var tiny = new HeadlessRuntime();
        // A choice stored before the table came is read against the table once it is installed.
        tiny.Settings.SetString(Tiny.SettingsKey, "nl");
        // With no table installed English is the only language, so the stored "nl" has no effect
        // yet. It must stay in the settings for Install to find.
        Assert.Equal("en", Localiser.Current.Code);
        Localiser.Install(tiny, Tiny);
        Assert.Equal("nl", Localiser.Current.Code);
        // Tiny has no Dutch "bye", so the English text stands in for that one label.
        Assert.Equal(("Hallo", "Bye"), (Localiser.Get("hello"), Localiser.Get("bye")));
        // The services' labels still show when the table has none of them.
        Assert.Equal("Close", Localiser.Get(ServiceLabels.Close));

        // Going back to the first runtime shows that Tiny was installed for the other alone:
        // "hello" has no label here and comes back as the key.
        bare.MakeCurrent();
        Assert.Equal(("hello", "en"), (Localiser.Get("hello"), Localiser.Current.Code));
    }

    [Fact]
    public void a_text_written_in_the_default_language_is_translated_and_any_other_is_kept()
    {
        using var rt = new HeadlessRuntime();
        Localiser.Install(rt, Tiny);
        Localiser.SetLanguage("nl");

        Assert.Equal("Hallo", Localiser.Translate("Hello"));
        // No Dutch text for it: the default language's.
        Assert.Equal("Bye", Localiser.Translate("Bye"));
        // Just whole texts of the default language are recognised, so this one stays although it
        // begins with a Dutch label.
        Assert.Equal("Hallo there", Localiser.Translate("Hallo there"));
        // Matching respects case: "hello" is the key, while the English text is "Hello", so
        // nothing is translated.
        Assert.Equal("hello", Localiser.Translate("hello"));
    }

    /// <summary>
    /// The last column lists the codes that get texts. "en" and "EN" count as the same code, in
    /// line with the way SetLanguage matches.
    /// </summary>
    public static TheoryData<string, Language[], string[]> BadTables => new()
    {
        { "no languages", Array.Empty<Language>(), Array.Empty<string>() },
        { "a code twice", new[] { new Language("en", "English", "English"), new Language("EN", "English", "English") }, Array.Empty<string>() },
        { "texts of a language not listed", new[] { new Language("en", "English", "English") }, new[] { "en", "fr" } },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void a_table_that_cannot_work_is_refused(string _, Language[] languages, string[] textCodes)
    {
        // Built outside the Throws check, so an exception from making the dictionary cannot pass
        // for the constructor's refusal.
        var texts = textCodes.ToDictionary(c => c, _ => new Dictionary<string, string> { ["k"] = "v" });
        Assert.Throws<ArgumentException>(() => new LabelTable(languages, texts));
    }
}
