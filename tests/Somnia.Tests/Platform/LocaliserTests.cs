using Somnia.Engine.Core;
using Somnia.Engine.Storage;
using Somnia.Platform.Localisation;

namespace Somnia.Tests.Platform;

public class LocaliserTests
{
    [Fact]
    public void every_language_labels_every_key_english_has()
    {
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
        var backend = new MemorySettingsBackend();
        using (var rt = new HeadlessRuntime(new HeadlessOptions { SettingsBackend = backend }))
        {
            Assert.Equal("en", Localiser.Current.Code);
            using (var changes = Heard.On<Language>(h => Localiser.LanguageChanged += h, h => Localiser.LanguageChanged -= h))
            {
                Assert.True(Localiser.SetLanguage("DE"));
                Assert.True(Localiser.SetLanguage("de"));
                Assert.Equal(new[] { "de" }, changes.Values.Select(l => l.Code));
            }
            Assert.Equal("Bestenliste", Localiser.Get(LabelKeys.Leaderboard));
        }

        using (new HeadlessRuntime(new HeadlessOptions { SettingsBackend = backend }))
        {
            Assert.Equal("de", Localiser.Current.Code);
            Assert.Equal("Tippen zum Starten", Localiser.Get(LabelKeys.TapToStart));
        }
    }

    [Fact]
    public void an_unknown_language_is_refused_and_an_unknown_key_shows_as_itself()
    {
        using var rt = new HeadlessRuntime();
        Localiser.SetLanguage("fr");

        Assert.False(Localiser.SetLanguage("xx"));
        Assert.Equal("fr", Localiser.Current.Code);
        Assert.Equal("no_such_label", Localiser.Get("no_such_label"));
        Assert.Equal("Leaderboard", Localiser.Get(LabelKeys.Leaderboard, new Language("it", "Italian", "Italiano")));
        Assert.True(rt.LogLines.Contains("\"xx\" is not a language"));
    }

    [Fact]
    public void a_stored_code_no_longer_offered_falls_back_to_english()
    {
        using var rt = new HeadlessRuntime();
        rt.Settings.SetString(Localiser.LANGUAGE_KEY, "tlh");

        Assert.Equal("en", Localiser.Current.Code);
        Assert.Equal("Game over", Localiser.Get(LabelKeys.GameOver));
    }
}
