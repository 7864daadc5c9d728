
/*
 * Walks the shots ScreenTour takes in another language beside the English ones, pairing screens by
 * position and labels by path, and collects labels whose text is still the English one. SameInBoth
 * and SameWord excuse a match when the translation table itself gives both languages the same
 * text. Two further tests check how a date is written on two panels and which phrases the English
 * tour must contain.
 */
namespace Somnia.Tests.UI;

/// <summary>Every screen in every language: no label stays in English where the game has words of its own for it.</summary>
public class EveryLabelTranslatedTests
{
    public static TheoryData<string> OtherLanguages => new() { "fr", "de", "es" };

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void no_screen_shows_a_label_in_english_where_a_translation_is_expected(string code)
    {
        var english = ScreenTour.In("en");
        var other = ScreenTour.In(code);
        // The loop below pairs shots by index, so both tours must name the same screens in the
        // same order.
        Assert.Equal(english.Select(s => s.Screen), other.Select(s => s.Screen));
        var language = Somnia.UI.Translations.Table.Find(code) ?? throw new InvalidOperationException(code);

        var faults = new List<string>();
        for (int i = 0; i < english.Count; i++)
        {
            // Labels may share a path, and ToDictionary throws on a repeated key, so the first
            // text stands for the whole group.
            var englishTexts = english[i].Texts.GroupBy(t => t.Path).ToDictionary(g => g.Key, g => g.First().Text);
            foreach (var label in other[i].Texts)
            {
                if (!englishTexts.TryGetValue(label.Path, out var before) || before != label.Text) continue;
                if (!ScreenTour.NeedsTranslation(label.Text) || SameInBoth(label.Text, code)) continue;
                faults.Add($"{other[i].Screen}: {label.Path} says \"{label.Text}\"");
            }
        }
        Assert.True(faults.Count == 0, $"English left in {language.EnglishName}:\n" + string.Join("\n", faults));
    }

    // A word the language writes as English does ("Score" in French, "OK", "Auto"): the table says so;
    // a text of such words and figures ("Version 1.0.0") too.
    static bool SameInBoth(string text, string code) =>
        SameWord(text, code) || text.Split(' ').All(w => !ScreenTour.NeedsTranslation(w) || SameWord(w, code));

    /// <summary>
    /// Looks the text up as written, then in lower case: "OK" is tried first, then "ok". A text
    /// with no key is not excused and stays a fault.
    /// </summary>
    static bool SameWord(string text, string code)
    {
        var table = Somnia.UI.Translations.Table;
        if (!table.TryKeyOf(text, out var key) && !table.TryKeyOf(text.ToLowerInvariant(), out key)) return false;
        // A key without an English entry yields null here, which matches no translated string.
        return table.TryGet(code, key, out var translated) && string.Equals(translated, table.TryGet("en", key, out var en) ? en : null, StringComparison.Ordinal);
    }

    /// <summary>
    /// Day 15 cannot pass for a month, so a swapped order shows; the one-digit month shows the
    /// padding, 01 or 1.
    /// </summary>
    [Theory]
    [InlineData("en", "1/15/2026")]
    [InlineData("fr", "15/01/2026")]
    [InlineData("de", "15.01.2026")]
    [InlineData("es", "15/1/2026")]
    public void dates_on_the_panels_are_written_as_the_language_writes_them(string code, string expected)
    {
        var shots = ScreenTour.In(code);
        // Single throws unless exactly one screen has the name and one label path has the ending.
        string Date(string screen, string path) => shots.Single(s => s.Screen == screen).Texts.Single(t => t.Path.EndsWith(path, StringComparison.Ordinal)).Text;
        Assert.Equal(expected, Date("leaderboard", "Row0/Date"));
        Assert.Equal(expected, Date("achievements", "Row0/Date"));
    }

    [Fact]
    public void the_tour_sees_the_screens_it_names()
    {
        // A tour that saw nothing would pass the test above.
        var en = ScreenTour.In("en");
        // The separator keeps a phrase from matching across two neighbouring labels.
        string Say(string screen) => string.Join(" | ", en.Single(s => s.Screen == screen).Texts.Select(t => t.Text));
        Assert.Contains("Settings", Say("settings"));
        Assert.Contains("Achievements", Say("achievements"));
        Assert.Contains("Score 5 in one walk", Say("achievements"));
        Assert.Contains("Exit Game", Say("exit prompt"));
        Assert.Contains("Continue?", Say("continue offer"));
        Assert.Contains("SHARE", Say("share"));
        Assert.Contains("Game over", Say("game over"));
        Assert.Contains("Reward in", Say("rewarded video"));
        Assert.Contains("CONGRATULATIONS!", Say("gift"));
        Assert.Contains("Select", Say("store"));
        Assert.Contains("Hint:", Say("loading"));
        Assert.Contains("Version ", Say("about"));
        Assert.Contains("More games", Say("about"));
        Assert.Contains("No browser here", Say("about, no opener"));
    }
}
