/*
 * Plays the main scene step by step to check that first-game hints come early enough and stop once
 * learnt. One test taps by hand and loads the game twice on the same settings; another lets the
 * autopilot walk and times each kind of beam. Their waits also end when the walker falls, so the
 * state is asserted afterwards. The last test only reads the translation table.
 */
using Somnia.Engine.Storage;
using Somnia.Engine.UI;
using Somnia.Tests.Game;
using Somnia.UI;
using Somnia.World;

namespace Somnia.Tests.UI;

public class FirstGameHintTests
{
    [Fact]
    public void The_first_bridge_is_taught_well_before_it_needs_a_tap_until_a_bridge_is_swung()
    {
        // Both loads share this backend, so what the first game stores is what the second one
        // reads.
        var settings = new MemorySettingsBackend();
        using (var rt = Worlds.LoadMain(settings))
        {
            var hint = rt.FindFirst<FirstGameHint>()!;
            var line = hint.hint!;
            var pc = Worlds.Game(rt).playerController!;
            Assert.False(line.ActiveSelf);
            Worlds.Start(rt);
            Assert.True(rt.StepUntil(() => line.ActiveInHierarchy || pc.playerFell, 60 * 20), "no hint before the first bridge");
            Assert.True(line.ActiveInHierarchy, "the walker fell without a hint");
            Assert.Equal(FirstGameHint.Kind.Bridge, hint.Showing);
            Assert.Equal("Tap to swing the bridge", line.GetComponent<TextLabel>()!.Text);
            double shown = rt.Time;
            Assert.True(rt.StepUntil(() => pc.NextBridgeNeedsTap() || pc.playerFell, 60 * 20));
            Assert.True(rt.Time - shown >= 2.0, $"the hint came only {rt.Time - shown:0.00} s before the tap was needed");
            Assert.True(line.ActiveInHierarchy);

            // The tap comes once the bridge needs it; two steps later the line must be hidden, and
            // three seconds on another kind may show, but not Bridge.
            rt.ScriptedInput.Tap();
            rt.Step(2);
            Assert.False(line.ActiveSelf);
            Assert.True(hint.Learnt);
            rt.StepSeconds(3f);
            Assert.NotEqual(FirstGameHint.Kind.Bridge, hint.Showing);
        }
        // Learnt once, for good: the next launch never shows it.
        using (var rt = Worlds.LoadMain(settings))
        {
            var hint = rt.FindFirst<FirstGameHint>()!;
            Worlds.Start(rt);
            var pc = Worlds.Game(rt).playerController!;
            // The result is ignored: no hint, a hint of another kind or a fall may end the wait,
            // and only Bridge fails.
            rt.StepUntil(() => hint.Showing is not null || pc.playerFell, 60 * 20);
            Assert.NotEqual(FirstGameHint.Kind.Bridge, hint.Showing);
        }
    }

    [Fact]
    public void Every_kind_of_moving_beam_is_taught_at_least_two_seconds_before_the_walker_reaches_it()
    {
        using var rt = Worlds.LoadMain();
        var hint = rt.FindFirst<FirstGameHint>()!;
        var gm = Worlds.Game(rt);
        var pc = gm.playerController!;
        // The autopilot does the tapping, so the walker can get as far as all three kinds; a
        // non-null answer to the command fails here.
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        Worlds.Start(rt);
        var shownAt = new Dictionary<FirstGameHint.Kind, double>();
        var lead = new Dictionary<FirstGameHint.Kind, double>();
        var kinds = new[] { FirstGameHint.Kind.Slider, FirstGameHint.Kind.Riser, FirstGameHint.Kind.Pit };
        // The condition doubles as a sampler: each check records times before deciding whether to
        // stop.
        rt.StepUntil(() =>
        {
            foreach (var k in kinds)
                if (hint.Teaches(k) && !shownAt.ContainsKey(k)) shownAt[k] = rt.Time;
            // The first beam of a kind the walker stands on: the tap it needed lies behind.
            var plane = pc.Transform.Parent?.SceneObject.GetComponent<PlaneController>();
            if (plane is not null)
            {
                // The pit flag is tested first, so a beam with both flags counts as Pit, and one
                // with neither as Slider.
                var k = plane.pitFall ? FirstGameHint.Kind.Pit : plane.movingByYAxis ? FirstGameHint.Kind.Riser : FirstGameHint.Kind.Slider;
                // Only the first beam of a kind counts. Taught at 12.0 and stood on at 15.5 gives
                // 3.5 seconds; a kind not yet taught gives 0 and fails below.
                if (!lead.ContainsKey(k)) lead[k] = shownAt.TryGetValue(k, out var at) ? rt.Time - at : 0;
            }
            return pc.playerFell || lead.Count == kinds.Length;
        }, 60 * 60 * 10);
        // Checked first, so a fall is not reported as a kind never met.
        Assert.False(pc.playerFell);
        foreach (var k in kinds)
        {
            Assert.True(lead.TryGetValue(k, out var seconds), $"the walker met no {k}");
            Assert.True(seconds >= 2.0, $"the {k} hint came {seconds:0.00} s before the walker was on its beam");
            Assert.True(hint.Passed(k), $"{k} not stored as passed");
        }
    }

    [Fact]
    public void Every_language_has_every_hint()
    {
        // A new hint's key has to be added here to be checked in every language.
        foreach (var key in new[] { LabelKeys.SwingHint, LabelKeys.TurntableHint, LabelKeys.SliderHint, LabelKeys.RiserHint, LabelKeys.PitHint, LabelKeys.Paused, LabelKeys.Resume, LabelKeys.Quit, LabelKeys.NewBest, LabelKeys.EffectsOffAtLow })
        {
            foreach (var language in Translations.Table.Languages)
            {
                Assert.True(Translations.Table.TryGet(language.Code, key, out var text), $"{key} in {language.Code}");
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} in {language.Code}");
            }
        }
    }
}
