/*
 * Drives the splash and the loading screen frame by frame in a headless runtime and checks what a
 * player would see on each frame. The splash tests open the scene through `Splash`; those that
 * follow it into "Main" pass the runtime to `Watch`, which steps it and returns frame numbers to
 * compare. The loading tests use `TwoScenes` instead, whose near-empty scenes let a load finish in
 * a few frames. Every test makes and disposes its own runtime, and a scene change or a flag set by
 * a load shows only after the runtime has been stepped, unless the test reads it straight after
 * the call.
 */
using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Scenes;
using Somnia.UI;
using Somnia.World;

namespace Somnia.Tests.UI;

public class SplashAndLoadingTests
{
    /// <summary>The game's scenes, opened on the splash (as a plain start does).</summary>
    static HeadlessRuntime Splash(string? sceneToLoad = null)
    {
        var rt = new HeadlessRuntime();
        GameSetup.Install(rt);
        // Registered after `Install`, under the same name, so this splash takes the place of the
        // one the game set up; in the other order the custom target would be lost.
        if (sceneToLoad is not null) rt.Scenes.Register(SplashScene.Name, new SplashScene(sceneToLoad));
        rt.Scenes.LoadNow(SplashScene.Name);
        return rt;
    }

    sealed class Moments
    {
        /// <summary>
        /// -1 means not seen yet. `Watch` fills a field only while it is negative, so each keeps
        /// the first frame on which its moment was noticed.
        /// </summary>
        public long Sound = -1, Hover = -1, Morph = -1, Effect = -1, Logo = -1, FadeOut = -1, Main = -1;
    }

    /// <summary>Steps the splash until "Main" is live, noting the frame of each moment of the sequence.</summary>
    static Moments Watch(HeadlessRuntime rt, Action? eachFrame = null)
    {
        var m = new Moments();
        var ghost = rt.FindByName("Ghost")!;
        var ghostAnim = ghost.GetComponent<AnimationController>()!;
        var load = rt.FindFirst<LoadScene>()!;
        // The limit of 400 frames leaves room for the 240 of the wait and ends the loop when
        // "Main" never comes; `Main` then stays -1 for the caller to check.
        for (int i = 0; i < 400 && m.Main < 0; i++)
        {
            eachFrame?.Invoke();
            rt.Step();
            long f = rt.FrameCount;
            // Checked before the splash's own objects are read, since the switch to "Main" ends
            // the sequence they belong to.
            if (rt.Scenes.ActiveScene == MainScene.Name) { m.Main = f; break; }
            if (m.Sound < 0 && ghost.GetComponent<AudioSource>()!.Enabled) m.Sound = f;
            if (m.Hover < 0 && ghostAnim.GetBool(CallEvent.MoveParameter)) m.Hover = f;
            if (m.Morph < 0 && ghostAnim.GetBool(CallEvent.MorphParameter)) m.Morph = f;
            if (m.Effect < 0 && load.FX!.ActiveSelf) m.Effect = f;
            if (m.Logo < 0 && load.spriteAnim!.GetBool(LoadScene.FadeInParameter)) m.Logo = f;
            if (m.FadeOut < 0 && load.anim!.GetBool(LoadScene.FadeOutParameter)) m.FadeOut = f;
        }
        return m;
    }

    [Fact]
    public void the_splash_plays_its_ghost_then_the_logo_then_fades_out_into_main_after_its_wait()
    {
        using var rt = Splash();
        Assert.Equal(SplashScene.Name, rt.Scenes.ActiveScene);
        var m = Watch(rt);
        Assert.True(m.Main > 0, "Main never came");
        // The comparisons are strict, so two moments noticed on the same frame fail as well as two
        // in the wrong order.
        Assert.True(0 < m.Sound && m.Sound < m.Hover && m.Hover < m.Morph && m.Morph < m.Effect && m.Effect < m.Logo && m.Logo < m.FadeOut && m.FadeOut < m.Main,
            $"sound {m.Sound}, hover {m.Hover}, morph {m.Morph}, effect {m.Effect}, logo {m.Logo}, fade out {m.FadeOut}, main {m.Main}");
        // The timer's four seconds at 60 frames a second, then a background load of a few frames.
        Assert.InRange(m.FadeOut, 240, 241);
        Assert.InRange(m.Main - m.FadeOut, 1, 5);
        Assert.Equal(0, rt.LogLines.Count(LogLevel.Error));
        Assert.Equal(0, rt.LogLines.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("key")]
    public void a_press_skips_the_rest_of_the_wait_but_only_once_the_next_scene_is_made(string how)
    {
        using var rt = Splash();
        var input = rt.ScriptedInput;
        // Held back by hand: the content of "Main" may already be made by another test in the process.
        bool made = false;
        rt.FindFirst<SplashSkip>()!.ready = () => made;
        rt.StepSeconds(0.5f);
        // The press comes half a second in, while `ready` still answers false, and is not repeated
        // later.
        if (how == "tap") input.Tap(new System.Numerics.Vector2(540f, 960f));
        else input.TapKey(Key.Space);
        // Thirty more frames bring the splash to about one second, far short of its four, so a
        // fade seen here could only come from the press.
        rt.Step(30);
        var load = rt.FindFirst<LoadScene>()!;
        Assert.False(load.anim!.GetBool(LoadScene.FadeOutParameter));
        Assert.Equal(SplashScene.Name, rt.Scenes.ActiveScene);

        made = true;
        long at = rt.FrameCount;
        // Watching starts late, so moments already past are noted on its first frame; only
        // `FadeOut` and `Main` mean anything here. The fade within two frames, with no new input,
        // shows that the early press was remembered.
        var m = Watch(rt);
        Assert.InRange(m.FadeOut, at + 1, at + 2);
        Assert.True(m.Main > 0 && m.Main < 240, $"Main came at frame {m.Main}");
        // The timer's own call was dropped: nothing loads a second time.
        rt.StepSeconds(SplashScene.WaitTime);
        Assert.Equal(1, rt.LogLines.Entries.Count(e => e.Text.Contains("LOD Applied", StringComparison.Ordinal)));
    }

    [Fact]
    public void a_splash_told_to_load_a_scene_the_game_has_not_stays_and_says_which()
    {
        using var rt = Splash("Nowhere");
        rt.StepSeconds(SplashScene.WaitTime + 1f);
        Assert.Equal(SplashScene.Name, rt.Scenes.ActiveScene);
        // The fade must not start either, or the player would be left looking at a covered splash.
        Assert.False(rt.FindFirst<LoadScene>()!.anim!.GetBool(LoadScene.FadeOutParameter));
        Assert.True(rt.LogLines.Contains("\"Nowhere\"", LogLevel.Error));
    }

    [Fact]
    public void each_load_call_fades_and_starts_a_load_of_its_own()
    {
        using var rt = Splash();
        rt.Step();
        var load = rt.FindFirst<LoadScene>()!;
        load.Load();
        // Kept before the second call, which puts a new operation in the same property.
        var first = load.Operation;
        Assert.True(load.anim!.GetBool(LoadScene.FadeOutParameter));
        load.Load();
        Assert.NotNull(first);
        Assert.NotSame(first, load.Operation);
        Assert.Equal(MainScene.Name, load.Operation!.SceneName);
        // Ten frames are far fewer than the timer's 240, so the direct calls must have brought
        // "Main".
        Assert.True(rt.StepUntil(() => rt.Scenes.ActiveScene == MainScene.Name, 10));
    }

    [Fact]
    public void the_ghosts_cues_set_its_parameters_in_their_odd_sense_and_hand_over_to_the_splash()
    {
        using var rt = Splash();
        rt.Step();
        var events = rt.FindFirst<CallEvent>()!;
        var anim = events.ghostAnim!;
        var load = events.ls!;
        events.MoveStop();
        Assert.True(anim.GetBool("Move"));
        events.MoveGo();
        Assert.False(anim.GetBool("Move"));
        // Sets Move again so that the next check can see `Morph` clear it as well as set its own
        // flag.
        events.MoveStop();
        events.Morph();
        Assert.Equal((false, true), (anim.GetBool("Move"), anim.GetBool("Morph")));
        Assert.False(load.FX!.ActiveSelf);
        events.GhostVanishFX();
        Assert.True(load.FX.ActiveSelf);
        events.GhostVanish();
        Assert.True(load.spriteAnim!.GetBool("FadeIn"));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.456f, "45%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0.3f, "30%")]
    public void progress_shows_in_whole_percent_truncated(float progress, string caption)
    {
        // Truncating keeps "100%" for a finished load: 0.999 gives 99, where rounding would give
        // 100, and 0.456 gives 45, not 46.
        Assert.Equal(caption, LevelLoading.PercentText(progress));
        using var rt = new HeadlessRuntime();
        rt.Scenes.Register("screen", b => LoadingScreenBuilder.Build(b));
        rt.Scenes.LoadNow("screen");
        var loading = rt.FindFirst<LevelLoading>()!;
        loading.UpdateProgressUI(progress);
        Assert.Equal(caption, loading.progressText!.Text);
        // Only the caption is cut to whole percent; the bar keeps the exact fraction.
        Assert.Equal(progress, loading.loadingBar!.Value);
    }

    /// <summary>Two small scenes, each with a loading screen: "A" to start in, "B" to load.</summary>
    static HeadlessRuntime TwoScenes()
    {
        var rt = new HeadlessRuntime();
        // The objects "a" and "b" are markers: finding one by name tells which scene is live. Both
        // scenes build a loading screen, so a switch puts the surviving copy beside a new one.
        rt.Scenes.Register("A", b => { b.Create("a"); LoadingScreenBuilder.Build(b); });
        rt.Scenes.Register("B", b => { b.Create("b"); LoadingScreenBuilder.Build(b); });
        rt.Scenes.LoadNow("A");
        rt.Step();
        return rt;
    }

    [Fact]
    public void the_loading_screen_shows_over_the_load_survives_it_and_hides_with_100_percent_as_one_copy()
    {
        using var rt = TwoScenes();
        var loading = LevelLoading.Find(rt)!;
        loading.LoadLevel("B");
        var screen = loading.loadingScreen!;
        Assert.True(screen.ActiveSelf);
        Assert.Equal("0%", loading.progressText!.Text);
        var seen = new List<string>();
        // The cap of 20 frames stops a screen that never hides from hanging the test; the list
        // comparison then fails.
        while (screen.ActiveSelf && seen.Count < 20)
        {
            rt.Step();
            seen.Add(loading.progressText.Text + (rt.FindByName("b") is null ? "" : " B"));
        }
        // The bar climbs while "A" shows; "B" replaces it at the end of the third frame, and B's first
        // frame shows the finished load and hides the screen, which has survived the switch.
        Assert.Equal(new[] { "0%", "30%", "60% B", "100% B" }, seen);
        Assert.False(loading.IsDestroyed);
        var all = new List<LevelLoading>();
        // Inactive objects are included because a hidden duplicate would count as a second copy
        // too.
        rt.FindAll(all, includeInactive: true);
        Assert.Same(loading, Assert.Single(all));
        Assert.Null(loading.Operation);
    }

    [Fact]
    public void a_second_load_takes_over_the_screen_and_an_unknown_scene_leaves_it_down()
    {
        using var rt = TwoScenes();
        var loading = LevelLoading.Find(rt)!;
        loading.LoadLevel("B");
        rt.Step();
        // Asked for one frame into the load of "B", before that scene has replaced "A".
        loading.LoadLevel("A");
        Assert.True(rt.StepUntil(() => !loading.loadingScreen!.ActiveSelf, 10));
        Assert.NotNull(rt.FindByName("a"));
        Assert.Null(rt.FindByName("b"));

        loading.LoadLevel("Nowhere");
        Assert.False(loading.loadingScreen!.ActiveSelf);
        rt.Step(3);
        Assert.NotNull(rt.FindByName("a"));
        Assert.True(rt.LogLines.Contains("'Nowhere'", LogLevel.Error));
    }

    [Fact]
    public void every_hint_is_drawn_about_as_often_shown_verbatim_and_its_number_logged()
    {
        using var rt = TwoScenes();
        var loading = LevelLoading.Find(rt)!;
        // Six slots let the hint number, 1 to 5, serve as the index; slot 0 stays empty.
        var counts = new int[6];
        for (int i = 0; i < 1000; i++)
        {
            loading.ShowRandomHint();
            int n = loading.HintNumber;
            Assert.InRange(n, 1, 5);
            Assert.Equal(LevelLoading.Hints[n - 1], loading.hintText!.Text);
            counts[n]++;
        }
        // An even draw gives 1000 / 5 = 200 for each hint with a standard deviation near 12.6, so
        // a margin of 50 is about four deviations.
        for (int n = 1; n <= 5; n++) Assert.InRange(counts[n], 150, 250);
        Assert.Equal("Hint: Tap the screen to effect the beams.", LevelLoading.Hints[0]);
        Assert.Equal("Hint: Think quick! React quicker to Beams that move upward", LevelLoading.Hints[4]);
        Assert.True(rt.LogLines.Entries.Count(e => e.Level == LogLevel.Debug && e.Text is "1" or "2" or "3" or "4" or "5") >= 1000);
    }
}
