/*
 * Loads the main scene headless and plays to the first bridge to check when the tap hint shows and
 * when it goes for good. The first test launches the scene twice over one settings store, so what
 * the first run learns is there for the second. The other test needs no scene and reads the hint's
 * text in each listed language.
 */
using Somnia.Engine.Storage;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Tests.Game;
using Somnia.UI;

namespace Somnia.Tests.UI;

public class FirstGameHintTests
{
    [Fact]
    public void The_first_game_shows_the_hint_when_the_first_bridge_needs_a_tap_until_a_bridge_is_swung()
    {
        var settings = new MemorySettingsBackend();
        using (var rt = Worlds.LoadMain(settings))
        {
            var hint = rt.FindFirst<FirstGameHint>()!;
            var line = hint.hint!;
            var pc = Worlds.Game(rt).playerController!;
            Assert.False(line.ActiveSelf);
            Worlds.Start(rt);
            // A fall ends the wait too, so the next assert can tell a late hint from a missing
            // one.
            Assert.True(rt.StepUntil(() => line.ActiveInHierarchy || pc.playerFell, 60 * 20), "no hint before the first bridge");
            Assert.True(line.ActiveInHierarchy, "the walker fell without a hint");
            Assert.True(pc.NextBridgeNeedsTap());
            Assert.Equal("Tap to swing the bridge", line.GetComponent<TextLabel>()!.Text);

            rt.ScriptedInput.Tap();
            rt.Step(2);
            Assert.False(line.ActiveSelf);
            Assert.True(hint.Learnt);
            rt.StepSeconds(3f);
            Assert.False(line.ActiveSelf);
        }
        // Learnt once, for good: the next launch never shows it.
        using (var rt = Worlds.LoadMain(settings))
        {
            var line = rt.FindFirst<FirstGameHint>()!.hint!;
            Worlds.Start(rt);
            var pc = Worlds.Game(rt).playerController!;
            // The result is ignored: the wait may end by a fall or by the step limit, and both are
            // fine as long as no hint shows.
            rt.StepUntil(() => line.ActiveInHierarchy || pc.playerFell, 60 * 20);
            Assert.False(line.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Every_language_of_the_language_screen_has_the_hint()
    {
        var english = Localiser.Get(LabelKeys.SwingHint, Localiser.Languages[0]);
        foreach (var language in Localiser.Languages)
        {
            var text = Localiser.Get(LabelKeys.SwingHint, language);
            Assert.False(string.IsNullOrWhiteSpace(text));
            // Text equal to the first language's means no translation of its own.
            if (language.Code != "en") Assert.NotEqual(english, text);
        }
    }
}
