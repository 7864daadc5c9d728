/*
 * Checks that the exit prompt, the rating prompt, the Android back-key prompt, the gift screen and
 * the share screen show their texts in the language set through Localiser. A test builds a fresh
 * fixture or runtime, sets the language, brings the text up with a key, a call or the end of a
 * game, and steps frames so that it is drawn. Results are read from the alert in
 * NativeAlerts.Current and from the labels that DrawnTexts collects. Localiser and NativeAlerts
 * are static, so a test has to set its own language and not count on a default.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.Tests.UI;

/// <summary>Texts that have a label key show in the language the player picked, wherever they appear.</summary>
public class TranslatedScreensTests
{
    /// <summary>
    /// Reads the labels from the draw list, so a text counts only when its label gets that far.
    /// Repeats are kept, which lets the share test count them.
    /// </summary>
    static List<string> DrawnTexts(Runtime rt)
    {
        var drawn = new List<Graphic>();
        rt.Ui.GetDrawList(drawn);
        var texts = new List<string>();
        foreach (var g in drawn)
            if (g is TextLabel t && t.Text.Length > 0) texts.Add(t.Text);
        return texts;
    }

    [Theory]
    [InlineData("fr", "Quitter le jeu", "Voulez-vous vraiment quitter ?", "Oui", "Non")]
    [InlineData("de", "Spiel beenden", "Möchtest du das Spiel wirklich beenden?", "Ja", "Nein")]
    public void the_exit_prompt_asks_in_the_chosen_language(string code, string title, string message, string yes, string no)
    {
        using var f = new ScreensFixture();
        Assert.True(Localiser.SetLanguage(code));
        // The tap takes effect in the frame stepped next, so the alert is read only after that
        // step.
        f.Rt.ScriptedInput.TapKey(Key.Escape);
        f.Rt.Step();

        var alert = NativeAlerts.Current;
        Assert.NotNull(alert);
        Assert.Equal((title, message), (alert!.Title, alert.Message));
        // The order matters as much as the wording: Answer(0) below picks the first button, which
        // has to be the yes.
        Assert.Equal(new[] { yes, no }, alert.Buttons);
        var shown = DrawnTexts(f.Rt);
        Assert.Contains(title, shown);
        Assert.Contains(message, shown);
        Assert.DoesNotContain("Exit Game", shown);
        // Yes still quits, whatever it says.
        Assert.True(NativeAlerts.Answer(0));
        Assert.True(f.Rt.Device.QuitRequested);
    }

    [Theory]
    [InlineData("de", "Gefällt dir Somnia?", "Bewerten", "Später")]
    [InlineData("es", "¿Te gusta Somnia?", "Valorar", "Más tarde")]
    public void the_rating_prompt_asks_in_the_chosen_language(string code, string title, string rate, string later)
    {
        using var f = new ScreensFixture();
        StoreReview.StoreLink = "https://somnia.example/";
        Assert.True(Localiser.SetLanguage(code));
        Assert.True(StoreReview.RequestRating());
        f.Rt.Step();

        var alert = NativeAlerts.Current!;
        Assert.Equal(title, alert.Title);
        Assert.Contains("Somnia", alert.Message);
        // The message is a format text. A leftover {0} means the name was not filled in, which the
        // check for Somnia alone would miss if a translation spelled the name out.
        Assert.DoesNotContain("{0}", alert.Message);
        Assert.Equal(new[] { rate, later }, alert.Buttons);
        Assert.Contains(title, DrawnTexts(f.Rt));
        Assert.DoesNotContain("Enjoying Somnia?", DrawnTexts(f.Rt));
    }

    [Fact]
    public void the_back_key_handler_translates_its_default_texts_and_keeps_a_designers_own()
    {
        using var rt = new HeadlessRuntime();
        GameSetup.Install(rt);
        Localiser.SetLanguage("es");
        // Only the title is set. It must come through unchanged, while the message and the
        // buttons, left at their defaults, come out in Spanish.
        Spawn.Behaviour<AndroidBackButtonHandler>(rt, "AndroidBackButtonHandler", h => h.title = "¿Despertar?");
        rt.Step();
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();

        var alert = NativeAlerts.Current;
        Assert.NotNull(alert);
        Assert.Equal(("¿Despertar?", "¿Seguro que quieres salir?"), (alert!.Title, alert.Message));
        Assert.Equal(new[] { "Sí", "No" }, alert.Buttons);
    }

    [Fact]
    public void the_gift_screen_and_its_button_speak_the_chosen_language_and_follow_a_change()
    {
        using var f = new ScreensFixture();
        Assert.True(Localiser.SetLanguage("fr"));
        var daily = DailyRewardController.Instance!;
        // Hours, minutes, seconds: this hour is what the button shows as 01:00:00, and what the
        // clock is advanced by further down.
        daily.SetNextRewardTime(1, 0, 0);
        f.StartPlaying();
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.dailyRewardBtn), 1f, "the gift button");
        f.Rt.Step(3);
        Assert.Equal("RÉCOMPENSE DANS 01:00:00", f.Ui.dailyRewardBtnText!.Text);

        // Make the gift ready and open it.
        f.Rt.Clock.Advance(TimeSpan.FromHours(1));
        f.StepUntil(() => daily.rewardReady, 2f, "the gift is ready");
        f.Rt.Step();
        Assert.Equal("PRENEZ VOTRE CADEAU !", f.Ui.dailyRewardBtnText.Text);
        Assert.True(f.Click(f.Ui.dailyRewardBtn));
        var gift = f.Ui.rewardUI!.GetComponent<RewardUIController>()!;
        f.StepUntil(() => ScreensFixture.On(gift.closeButton), 10f, "the gift screen's close button");

        var shown = DrawnTexts(f.Rt);
        Assert.Contains("FÉLICITATIONS !", shown);
        Assert.Contains("FERMER", shown);
        Assert.DoesNotContain("CONGRATULATIONS!", shown);
        Assert.DoesNotContain("CLOSE", shown);

        // The gift screen stays open across the change, so Spanish texts one frame later show that
        // labels already on screen are rewritten too.
        Assert.True(Localiser.SetLanguage("es"));
        f.Rt.Step();
        shown = DrawnTexts(f.Rt);
        Assert.Contains("¡ENHORABUENA!", shown);
        Assert.Contains("CERRAR", shown);
    }

    [Fact]
    public void the_share_screen_is_headed_in_the_chosen_language()
    {
        using var f = new ScreensFixture();
        Assert.True(Localiser.SetLanguage("de"));
        f.StartPlaying();
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.shareUI), 3f, "the share screen");
        f.Rt.Step();

        var shown = DrawnTexts(f.Rt);
        // Two labels carry this word. Counting them catches one that is missing or left in another
        // language, where Contains would be satisfied by the other.
        Assert.Equal(2, shown.Count(t => t == "TEILEN"));
        Assert.DoesNotContain("SHARE", shown);
    }
}
