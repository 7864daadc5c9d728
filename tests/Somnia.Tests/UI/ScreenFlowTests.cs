/*
 * Drives the UIManager of a running headless game through its screens and checks what is shown,
 * when, and what gets stored. Each test builds its own ScreensFixture, presses buttons by object
 * or name, steps frames or seconds, and reads the result from the scene objects, the settings or
 * the recorded events. Delays are measured in game time: StepUntil returns the moment its
 * condition first holds, and the tests compare that with an earlier reading of Time. FakeShare and
 * a stub store scene replace the parts whose own behaviour is not under test.
 */
using System.Text;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Effects;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.UI;

namespace Somnia.Tests.UI;

public class ScreenFlowTests
{
    /// <summary>
    /// The position in this array is the position of the letter in a column string, so adding or
    /// moving an element means editing every column below. The entries are getters, not objects,
    /// because each fixture has its own UIManager.
    /// </summary>
    static readonly (string Name, Func<UIManager, SceneObject?> Get)[] Elements =
    {
        ("mainCanvas", u => u.mainCanvas),
        ("settingsCanvas", u => u.settingsCanvas),
        ("header", u => u.header),
        ("title", u => u.title),
        ("score", u => u.score?.SceneObject),
        ("tapToStart", u => u.tapToStart),
        ("tapToContinue", u => u.tapToContinue),
        ("characterSelectBtn", u => u.characterSelectBtn),
        ("menuSettingsBtn", u => u.menuSettingsBtn),
        ("menuButtons", u => u.menuButtons),
        ("dailyRewardBtn", u => u.dailyRewardBtn),
        ("leaderboardBtn", u => u.leaderboardBtn),
        ("continueLostGame", u => u.continueLostGame),
        ("continueByCoinsBtn", u => u.continueByCoinsBtn),
        ("continueByAdsBtn", u => u.continueByAdsBtn),
        ("watchForCoinsBtn", u => u.watchForCoinsBtn),
        ("watchForDoubleCoinsBtn", u => u.watchForDoubleCoinsBtn),
    };

    // One letter per element above: + shown, - hidden, . left as it was. The game runs with premium
    // features on, a video ready and no coins collected, so the coins video is offered and the
    // double-coins button is left alone.
    [Theory]
    [InlineData("Reset", "+----------+-----")]
    // The title's prompt waits for the title to take taps (still refused five frames in).
    [InlineData("ShowStartUI", "+-++.-.++........")]
    [InlineData("ShowGameUI", "..+.+----........")]
    [InlineData("ShowResumeUI", "....+.+..........")]
    [InlineData("ShowGameOverUI", ".-+-+-...++.-..+.")]
    public void each_operation_switches_the_elements_of_its_column(string operation, string column)
    {
        using var f = new ScreensFixture();
        f.Rt.Step(5);
        // The operation is looked up by its name as text, so renaming a method of UIManager breaks
        // this test at run time and not at compile time.
        var method = typeof(UIManager).GetMethod(operation)!;
        // Both starting states are needed to tell the letters apart. From all shown, '+' and '.'
        // look the same, and from all hidden, '-' and '.' do; only an element that was really left
        // alone passes both rounds.
        foreach (bool before in new[] { true, false })
        {
            foreach (var (_, get) in Elements) get(f.Ui)!.SetActive(before);
            method.Invoke(f.Ui, null);
            for (int i = 0; i < Elements.Length; i++)
            {
                // A '.' expects the state set just before the call, so the same column serves both
                // rounds. For "Reset", the letters at 0 and 11 are '+': mainCanvas and
                // leaderboardBtn end shown, and the rest end hidden.
                bool expected = column[i] switch { '+' => true, '-' => false, _ => before };
                Assert.True(expected == Elements[i].Get(f.Ui)!.ActiveSelf, $"{operation} from all {(before ? "shown" : "hidden")}: {Elements[i].Name}");
            }
        }
    }

    [Fact]
    public void the_scene_opens_on_the_title_screen()
    {
        using var f = new ScreensFixture();
        var shown = new List<string>();
        f.Ui.GetVisibleElements(shown);
        // The list is compared in order, and the prompt is missing from it because the title does
        // not take taps yet.
        Assert.Equal(new[] { "mainCanvas", "header", "title", "characterSelectBtn", "menuSettingsBtn", "leaderboardBtn" }, shown);
        // "Tap to start" shows once the title takes taps.
        f.PastStartRefusal();
        f.Ui.GetVisibleElements(shown);
        Assert.Equal(new[] { "mainCanvas", "header", "title", "tapToStart", "characterSelectBtn", "menuSettingsBtn", "leaderboardBtn" }, shown);
        Assert.Same(f.Ui.mainCanvas!.Transform, f.Ui.targetCanvas);
        Assert.NotNull(f.Ui.scoreAnimator);
        Assert.NotNull(f.Ui.dailyRewardAnimator);
    }

    [Fact]
    public void a_start_is_refused_for_the_first_1_9_seconds()
    {
        using var f = new ScreensFixture();
        using var events = Heard.GameEvents();
        // Steps up to the one-second mark of game time, allowing for whatever time the fixture has
        // already used.
        f.StepSeconds(1.0 - f.Time);
        // No prompt yet, and a start asked for anyway is refused.
        Assert.False(f.Click(f.Ui.tapToStart));
        // Called directly because the hidden prompt cannot be clicked. This shows that the refusal
        // sits in StartGame itself and does not rest on the button being out of sight.
        f.Ui.StartGame();
        f.Rt.Step();
        Assert.Empty(events.Values);
        Assert.False(ScreensFixture.On(f.Ui.tapToStart));
        Assert.False(f.Ui.title!.GetComponent<AnimationController>()!.GetBool("StartGame"));

        // Two seconds is just past the 1.9 second refusal, so the same click that failed above
        // must now work.
        f.StepSeconds(2.0 - f.Time);
        var pc = f.Ui.pc!;
        // Both components are switched off by hand first; otherwise the checks after the click
        // would pass even if the start had not turned them on.
        pc.audioSrc!.Enabled = false;
        pc.inertiaIK!.Enabled = false;
        Assert.True(f.Click(f.Ui.tapToStart));
        Assert.Equal(new[] { GameEvent.Start }, events.Values);
        Assert.True(f.Ui.title!.GetComponent<AnimationController>()!.GetBool("StartGame"));
        Assert.True(pc.audioSrc.Enabled);
        Assert.True(pc.inertiaIK.Enabled);
        Assert.False(ScreensFixture.On(f.Ui.tapToStart));
        Assert.True(ScreensFixture.On(f.Ui.score!.SceneObject));
    }

    [Fact]
    public void the_title_leaves_two_seconds_after_the_start()
    {
        using var f = new ScreensFixture();
        f.StartPlaying();
        double started = f.Time;
        f.StepSeconds(1.9);
        Assert.True(ScreensFixture.On(f.Ui.title));
        // The title was still there at 1.9 seconds, so the wait covers only the short rest of the
        // delay, and the range below leaves room for it to end on a whole frame.
        double gone = f.StepUntil(() => !ScreensFixture.On(f.Ui.title), 1f, "the title is hidden");
        Assert.InRange(gone - started, 1.95, 2.05);
    }

    [Fact]
    public void game_over_shows_its_screen_half_a_second_later_and_the_share_screen_0_6_seconds_after_that()
    {
        using var f = new ScreensFixture();
        var share = new FakeShare();
        // The fake and an empty, hidden object take the places of the controller and its screen
        // before the game starts, so the timing can be watched without a real share screen.
        f.Ui.shareUIController = share;
        f.Ui.shareUI = f.Rt.Create("shareUI", f.Ui.mainCanvas!.Transform);
        f.Ui.shareUI.SetActive(false);
        f.StartPlaying();

        f.Ui.EndGame();
        double over = f.Time;
        // The flag is set by the call itself, while the menu buttons are still hidden: the end of
        // the game and the appearance of its screen are two separate moments.
        Assert.True(f.Ui.gameEnded);
        Assert.False(ScreensFixture.On(f.Ui.menuButtons));
        double screen = f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 1f, "the game-over screen");
        Assert.InRange(screen - over, 0.49, 0.52);
        double shared = f.StepUntil(() => ScreensFixture.On(f.Ui.shareUI), 1f, "the share screen");
        // The second delay is counted from the moment the game-over screen appeared, not from
        // EndGame, so the share screen comes about 1.1 seconds after the game ended.
        Assert.InRange(shared - screen, 0.59, 0.62);
        // One game over must take its share material exactly once.
        Assert.Equal(1, share.Taken);
    }

    /// <summary>
    /// Each case has a single reason to keep the share screen away: first sharing is disabled with
    /// premium on, then premium is off with sharing allowed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void the_share_screen_stays_away_when_sharing_or_premium_features_are_off(bool premium, bool sharingDisabled)
    {
        using var f = new ScreensFixture(premium: premium);
        var share = new FakeShare { SharingDisabled = sharingDisabled };
        f.Ui.shareUIController = share;
        f.Ui.shareUI = f.Rt.Create("shareUI", f.Ui.mainCanvas!.Transform);
        f.Ui.shareUI.SetActive(false);
        f.StartPlaying();
        f.Ui.EndGame();
        // Two seconds is well past the 1.1 seconds after which the share screen would otherwise
        // have come up.
        f.StepSeconds(2);
        Assert.True(ScreensFixture.On(f.Ui.menuButtons));
        Assert.False(ScreensFixture.On(f.Ui.shareUI));
        Assert.Equal(0, share.Taken);
    }

    [Fact]
    public void restart_stops_the_music_at_once_and_reloads_the_scene_0_2_seconds_later()
    {
        using var f = new ScreensFixture();
        f.StartPlaying();
        var sound = SoundManager.Instance!;
        Assert.Equal(PlayingState.Playing, sound.musicState);
        // A total other than zero, so that the check after the press proves it was cleared.
        CoinManager.Instance!.coinsCollectedTotal = 4;
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 1f, "the game-over screen");

        var old = f.Ui;
        // The reloaded scene has the same name as the old one, so the load count is what tells
        // that a reload happened.
        int loads = f.Rt.Scenes.LoadCount;
        // Calls made before the press are dropped, which leaves the count below to the restart
        // alone.
        f.Rt.Recorder.Clear();
        Assert.True(f.Click("restartGameBtn"));
        double pressed = f.Time;
        Assert.Equal(1, f.Rt.Recorder.CountOf("background", Somnia.Engine.Audio.AudioCallKind.Stop));
        // The restart stops the sound source only. The manager's state still reads Playing, so
        // code that needs to know whether music is audible at this moment cannot go by musicState.
        Assert.Equal(PlayingState.Playing, sound.musicState);
        Assert.Equal(0, CoinManager.Instance.coinsCollectedTotal);
        double reloaded = f.StepUntil(() => f.Rt.Scenes.LoadCount > loads, 1f, "the scene reloads");
        Assert.InRange(reloaded - pressed, 0.19, 0.22);
        f.Rt.Step();
        // The fixture's Ui now leads to the new scene's manager, so a reference taken before a
        // reload must not be used after it.
        Assert.NotSame(old, f.Ui);
        Assert.True(ScreensFixture.On(f.Ui.title));
    }

    /// <summary>
    /// The cases cover a wait under a day, one over a day and none at all. In the second, 25 hours
    /// become one day and one hour, written "1d 01:00:00".
    /// </summary>
    [Theory]
    [InlineData(1, 5, 9, "REWARD IN 01:05:09", false)]
    [InlineData(25, 0, 0, "REWARD IN 1d 01:00:00", false)]
    [InlineData(0, 0, 0, "GRAB YOUR REWARD!", true)]
    public void the_daily_gift_button_shows_the_time_left_or_the_gift(int hours, int minutes, int seconds, string caption, bool ready)
    {
        using var f = new ScreensFixture();
        var daily = DailyRewardController.Instance!;
        // A gift is never due more than one period away: a long wait needs a long period.
        daily.rewardIntervalHours = Math.Max(daily.rewardIntervalHours, hours + 1);
        daily.SetNextRewardTime(hours, minutes, seconds);
        // Deliberately wrong for the two cases with time left: the last check expects false there,
        // so showing the button must work the flag out again from the time.
        daily.rewardReady = true;
        f.StartPlaying();
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.dailyRewardBtn), 1f, "the gift button");
        f.Rt.Step(3);
        Assert.Equal(caption, f.Ui.dailyRewardBtnText!.Text);
        Assert.Equal(ready, ScreensFixture.On(f.Ui.dailyRewardBtnGloss));
        Assert.Equal(ready ? "Active" : "Idle", f.Ui.dailyRewardAnimator!.CurrentStateName);
        Assert.Equal(ready, daily.rewardReady);
    }

    [Fact]
    public void a_gift_that_becomes_ready_switches_the_button_over_without_flipping_back()
    {
        using var f = new ScreensFixture();
        var daily = DailyRewardController.Instance!;
        // Only two seconds are left, so the button first appears in its waiting state and can be
        // watched changing over.
        daily.SetNextRewardTime(0, 0, 2);
        f.StartPlaying();
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.dailyRewardBtn), 1f, "the gift button");
        f.Rt.Step(2);
        Assert.Equal("REWARD IN 00:00:02", f.Ui.dailyRewardBtnText!.Text);
        // Moves the clock three seconds on in one go, past the two that were left, so the gift
        // falls due while the button is already on screen.
        f.Rt.Clock.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 30; i++)
        {
            f.Rt.Step();
            // The first two frames may still be changing over. From the third on, each frame is
            // checked, so a single frame back in "Idle" fails the test.
            if (i > 1) Assert.Equal("Active", f.Ui.dailyRewardAnimator!.CurrentStateName);
        }
        Assert.Equal("GRAB YOUR REWARD!", f.Ui.dailyRewardBtnText.Text);
    }

    [Fact]
    public void with_the_daily_gift_disabled_its_button_stays_hidden_and_its_caption_unwritten()
    {
        using var f = new ScreensFixture();
        DailyRewardController.Instance!.disable = true;
        // Version goes up when a label is rewritten. Comparing it also catches a caption that was
        // written with the same text, which comparing the text would miss.
        int version = f.Ui.dailyRewardBtnText!.Version;
        f.StartPlaying();
        f.Ui.EndGame();
        // Long enough for the game-over screen, which comes after half a second, to have set up
        // its buttons.
        f.StepSeconds(1.5);
        Assert.True(ScreensFixture.On(f.Ui.menuButtons));
        Assert.False(ScreensFixture.On(f.Ui.dailyRewardBtn));
        Assert.Equal(version, f.Ui.dailyRewardBtnText.Version);
    }

    [Fact]
    public void the_camera_effects_switch_turns_both_effects_and_its_faces()
    {
        using var f = new ScreensFixture();
        var cam = f.Rt.Rendering.MainCamera!;
        var tilt = cam.GetComponent<TiltShiftEffect>()!;
        var bloom = cam.GetComponent<BloomEffect>()!;
        Assert.True(tilt.Enabled && bloom.Enabled);
        f.Click(f.Ui.menuSettingsBtn);
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.camFXOnBtn));
        Assert.False(ScreensFixture.On(f.Ui.camFXOffBtn));

        // The face on show names the present state, and pressing it switches to the other: the On
        // face turns the effects off, and the Off face turns them on.
        Assert.True(f.Click(f.Ui.camFXOnBtn));
        f.Rt.Step();
        Assert.False(f.Ui.fxMan!.camFX);
        Assert.False(tilt.Enabled || bloom.Enabled);
        Assert.True(ScreensFixture.On(f.Ui.camFXOffBtn));
        Assert.False(ScreensFixture.On(f.Ui.camFXOnBtn));

        Assert.True(f.Click(f.Ui.camFXOffBtn));
        f.Rt.Step();
        Assert.True(f.Ui.fxMan.camFX);
        Assert.True(tilt.Enabled && bloom.Enabled);
        Assert.True(ScreensFixture.On(f.Ui.camFXOnBtn));
    }

    [Fact]
    public void a_scene_whose_switch_starts_off_opens_without_the_camera_effects()
    {
        // The field is changed on the loaded scene and no button is pressed, so the effects have
        // to follow the stored value and not a click.
        using var f = new ScreensFixture(afterLoad: rt => rt.FindFirst<FXManager>()!.camFX = false);
        var cam = f.Rt.Rendering.MainCamera!;
        Assert.False(cam.GetComponent<TiltShiftEffect>()!.Enabled);
        Assert.False(cam.GetComponent<BloomEffect>()!.Enabled);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void the_sound_and_music_switches_store_their_choice_and_show_the_matching_face(string which)
    {
        using var f = new ScreensFixture();
        bool sound = which == "sound";
        // The two switches share one test, so key, faces and constants are all chosen by the same
        // flag. The faces are local functions because they are read again after each press.
        string key = sound ? SoundManager.MUTE_PREF_KEY : SoundManager.MUSIC_PREF_KEY;
        SceneObject OnFace() => sound ? f.Ui.soundOnBtn! : f.Ui.musicOnBtn!;
        SceneObject OffFace() => sound ? f.Ui.soundOffBtn! : f.Ui.musicOffBtn!;

        Assert.True(f.Click(f.Ui.menuSettingsBtn));
        f.Rt.Step();
        Assert.False(ScreensFixture.On(f.Ui.mainCanvas));
        Assert.True(ScreensFixture.On(OnFace()));
        Assert.False(ScreensFixture.On(OffFace()));
        // Opening the settings screen must not write the default into the settings; the key first
        // exists after a press.
        Assert.False(f.Rt.Settings.HasKey(key));

        Assert.True(f.Click(OnFace()));
        f.Rt.Step();
        Assert.Equal(sound ? SoundManager.MUTED : SoundManager.MUSIC_OFF, f.Rt.Settings.GetInt(key, -1));
        // Only the sound switch has this further effect to check: it mutes the manager's own audio
        // source as well as storing the choice.
        if (sound) Assert.True(SoundManager.Instance!.audioSource!.Mute);
        Assert.False(ScreensFixture.On(OnFace()));
        Assert.True(ScreensFixture.On(OffFace()));

        Assert.True(f.Click(OffFace()));
        f.Rt.Step();
        Assert.Equal(sound ? SoundManager.UN_MUTED : SoundManager.MUSIC_ON, f.Rt.Settings.GetInt(key, -1));
        if (sound) Assert.False(SoundManager.Instance!.audioSource!.Mute);
        Assert.True(ScreensFixture.On(OnFace()));

        Assert.True(f.Click("hideSettingsUIBtn"));
        // No frame is stepped between the click and these checks, so the two canvases must change
        // places within the click itself.
        Assert.True(ScreensFixture.On(f.Ui.mainCanvas));
        Assert.False(ScreensFixture.On(f.Ui.settingsCanvas));
    }

    [Fact]
    public void stored_switches_show_on_the_settings_screen_of_a_new_scene()
    {
        // The values are stored before the scene loads, as if left by an earlier session, so the
        // faces must come from the settings and not from a press.
        using var f = new ScreensFixture(beforeLoad: rt =>
        {
            rt.Settings.SetInt(SoundManager.MUTE_PREF_KEY, SoundManager.MUTED);
            rt.Settings.SetInt(SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_OFF);
        });
        f.Click(f.Ui.menuSettingsBtn);
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.soundOffBtn));
        Assert.False(ScreensFixture.On(f.Ui.soundOnBtn));
        Assert.True(ScreensFixture.On(f.Ui.musicOffBtn));
        Assert.False(ScreensFixture.On(f.Ui.musicOnBtn));
    }

    [Fact]
    public void the_language_screen_switches_every_fixed_label_and_returns_to_settings()
    {
        using var f = new ScreensFixture();
        f.PastStartRefusal();
        // The label is found while the title shows and kept for the whole test. The last check
        // reads this same object, so a language change must reach labels that already exist, even
        // on a canvas hidden at the time.
        var prompt = f.Ui.tapToStart!.GetComponentInChildren<LocalisedText>()!.GetComponent<TextLabel>()!;
        Assert.Equal("Tap to start", prompt.Text);
        f.Click(f.Ui.menuSettingsBtn);
        Assert.True(f.Click("showLanguageSettingsUIBtn"));
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.languageSettingsCanvas));
        Assert.True(f.Click("setLanguageFrBtn"));
        f.Rt.Step();
        Assert.Equal("fr", Localiser.Current.Code);
        // The choice is stored as well as applied, and the check mark must move from the English
        // button to the French one.
        Assert.Equal("fr", f.Rt.Settings.GetString(Translations.LANGUAGE_KEY, ""));
        Assert.True(f.Rt.FindByName("setLanguageFrBtn")!.Transform.Find("check")!.SceneObject.ActiveSelf);
        Assert.False(f.Rt.FindByName("setLanguageEnBtn")!.Transform.Find("check")!.SceneObject.ActiveSelf);

        Assert.True(f.Click("hideLanguageSettingsUIBtn"));
        Assert.False(ScreensFixture.On(f.Ui.languageSettingsCanvas));
        Assert.True(ScreensFixture.On(f.Ui.settingsCanvas));
        Assert.True(f.Click("hideSettingsUIBtn"));
        Assert.Equal("Touchez pour commencer", prompt.Text);
    }

    [Fact]
    public void the_hud_rewrites_a_label_only_when_its_value_changes()
    {
        using var f = new ScreensFixture();
        f.StartPlaying();
        // Two frames let the labels take their first values, so those writes do not count in the
        // versions read next.
        f.Rt.Step(2);
        int score = f.Ui.score!.Version, best = f.Ui.bestScore!.Version, gold = f.Ui.gold!.Version;
        f.Rt.Step(30);
        // Thirty frames with nothing changing must cause no rewrite at all.
        Assert.Equal((score, best, gold), (f.Ui.score.Version, f.Ui.bestScore.Version, f.Ui.gold.Version));

        ScoreManager.Instance!.AddScore(1);
        CoinManager.Instance!.AddCoins(5);
        f.Rt.Step(10);
        Assert.Equal("1", f.Ui.score.Text);
        Assert.Equal(ScoreManager.Instance.HighScore.ToString(), f.Ui.bestScore.Text);
        Assert.Equal(CoinManager.Instance.Coins.ToString(), f.Ui.gold.Text);
        // Ten frames have passed since the change, yet the version is up by exactly one: the label
        // was written once for the new value and then left alone.
        Assert.Equal(score + 1, f.Ui.score.Version);
        Assert.Equal(gold + 1, f.Ui.gold.Version);
        Assert.Equal("NewScore", f.Ui.scoreAnimator!.CurrentStateName);
    }

    [Fact]
    public void premium_features_off_hide_the_leaderboard_and_the_coins_video()
    {
        using var f = new ScreensFixture(premium: false);
        Assert.False(f.Ui.IsPremiumFeaturesEnabled());
        Assert.False(ScreensFixture.On(f.Ui.leaderboardBtn));
        f.StartPlaying();
        // Coins must have been collected for the double-coins button to be offered; with none, the
        // game-over column above leaves it alone.
        CoinManager.Instance!.coinsCollectedTotal = 2;
        f.Ui.EndGame();
        f.StepSeconds(1.5);
        Assert.False(ScreensFixture.On(f.Ui.watchForCoinsBtn));
        // The double-coins button does not need the services to show; its press then shows nothing.
        Assert.True(ScreensFixture.On(f.Ui.watchForDoubleCoinsBtn));
        // ActiveSelf is the button's own switch, so the button itself is off and not merely under
        // a hidden parent.
        Assert.False(f.Ui.leaderboardBtn!.ActiveSelf);
    }

    [Fact]
    public void the_leaderboard_button_signs_in_first_and_opens_the_board_then()
    {
        using var f = new ScreensFixture();
        Assert.True(f.Click(f.Ui.leaderboardBtn));
        f.Rt.Step();
        // The first press may only sign in, in which case the board needs a second one. If the
        // board is already open, that second press is skipped.
        if (!GameServices.IsLeaderboardShowing)
        {
            Assert.True(GameServices.IsInitialized);
            Assert.True(f.Click(f.Ui.leaderboardBtn));
        }
        Assert.True(GameServices.IsLeaderboardShowing);
        // GameServices is reached through static members, so the board is closed here and not left
        // open behind the test.
        GameServices.CloseLeaderboardUI();
    }

    [Fact]
    public void the_character_store_button_marks_the_store_and_leaves_for_it_behind_the_loading_screen()
    {
        // A scene with a single object is registered under the store's name. Finding "store"
        // afterwards proves that this scene opened, without building the real one.
        using var f = new ScreensFixture(afterLoad: rt => rt.Scenes.Register("CharacterSelection", b => b.Create("store")));
        var loading = LevelLoading.Find(f.Rt)!;
        Assert.True(f.Click(f.Ui.characterSelectBtn));
        Assert.True(CharacterManager.Instance!.inStore);
        // The loading screen is up before any frame has passed, and it goes one step after the new
        // scene has become active.
        Assert.True(loading.loadingScreen!.ActiveSelf);
        Assert.True(f.Rt.StepUntil(() => f.Rt.Scenes.ActiveScene == "CharacterSelection", 10));
        Assert.NotNull(f.Rt.FindByName("store"));
        f.Rt.Step();
        Assert.False(loading.loadingScreen.ActiveSelf);
        Assert.Equal("100%", loading.progressText!.Text);
    }

    [Fact]
    public void a_store_that_cannot_open_is_named_in_the_log_and_the_game_stays()
    {
        // With the name unregistered, the press has nowhere to go, which is how the failing path
        // is reached.
        using var f = new ScreensFixture(afterLoad: rt => rt.Scenes.Unregister("CharacterSelection"));
        Assert.False(f.Rt.Scenes.Has("CharacterSelection"));
        Assert.True(f.Click(f.Ui.characterSelectBtn));
        f.Rt.Step(3);
        Assert.Equal("Main", f.Rt.Scenes.ActiveScene);
        // The mark set by a successful press must not remain after a failed one, or the game would
        // go on as if the player were in the store.
        Assert.False(CharacterManager.Instance!.inStore);
        Assert.False(LevelLoading.Find(f.Rt)!.loadingScreen!.ActiveSelf);
        Assert.True(f.Rt.LogLines.Contains("'CharacterSelection'", LogLevel.Error));
    }

    [Fact]
    public void the_trace_state_lists_the_elements_on_screen()
    {
        using var f = new ScreensFixture();
        Assert.Contains("ui", TraceState.Names);
        Assert.Contains("screen", TraceState.Names);
        f.PastStartRefusal();
        Assert.Equal(new[] { "mainCanvas", "header", "title", "tapToStart", "characterSelectBtn", "menuSettingsBtn", "leaderboardBtn" }, TraceUi(f));
        f.StartPlaying();
        // Stepped past the two seconds the title takes to leave after a start, so the title is
        // missing from the list below.
        f.StepSeconds(2.2);
        Assert.Equal(new[] { "mainCanvas", "header", "score", "leaderboardBtn" }, TraceUi(f));
        // Ended by hand, ahead of the using, so that the names can still be looked at afterwards.
        f.Rt.Dispose();
        // The fields went with their runtime.
        Assert.Empty(TraceState.Names);
    }

    static string[] TraceUi(ScreensFixture f)
    {
        var buffer = new MemoryStream();
        // The writer buffers, so it has to be disposed before the stream is read; otherwise the
        // JSON could be cut short and fail to parse.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            TraceState.WriteFields(w, f.Rt.Log);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray()));
        return doc.RootElement.GetProperty("ui").EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    /// <summary>
    /// Counts how often the share material is taken and does nothing else; SharingDisabled can be
    /// set by the test.
    /// </summary>
    sealed class FakeShare : IShareScreen
    {
        public bool SharingDisabled { get; set; }
        public int Taken;
        public void TakeMaterial() => Taken++;
    }
}
